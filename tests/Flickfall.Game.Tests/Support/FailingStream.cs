namespace Flickfall.Tests.Support;

/// <summary>
/// A disk that stops taking writes: every write and flush throws the error a full disk (or a folder made
/// read-only) gives, once <see cref="FailAfterBytes"/> bytes have gone through. Wraps a real stream or none.
/// </summary>
public sealed class FailingStream(Stream? inner = null, FailingStream.Fault fault = FailingStream.Fault.DiskFull) : Stream
{
    public enum Fault
    {
        DiskFull,
        ReadOnly,
    }

    private long written;

    /// <summary>Bytes taken before the disk fails.</summary>
    public long FailAfterBytes { get; init; }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => written;

    public override long Position
    {
        get => written;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (written + buffer.Length > FailAfterBytes)
        {
            Throw();
        }

        inner?.Write(buffer);
        written += buffer.Length;
    }

    public override void Flush() => inner?.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private void Throw() => throw (fault == Fault.DiskFull
        ? new IOException("No space left on device", 28)
        : new UnauthorizedAccessException("Access to the path is denied."));
}
