namespace Flickfall.Game.Progress;

/// <summary>
/// Adds a run to the play log file as it was last written, without reading, decoding and encoding every earlier
/// run: the new text is the new head, the earlier runs copied as bytes, and the new run. A save is a whole new
/// file swapped in (so a crash mid-write loses nothing), hence the copy; but its work is a copy, however many
/// runs the log holds, and no run is kept in memory for it.
/// </summary>
internal sealed class PlayLogSplice
{
    /// <summary>The play log file as last written; null when unknown.</summary>
    private WrittenPlayLog? written;

    /// <summary>
    /// Where the runs sit in the file, with its head and its last run as written: the file is taken to be as
    /// written when its length and those bytes match (a check of content, not of the clock, so a run stays a
    /// function of its seed and input).
    /// </summary>
    private sealed record WrittenPlayLog(PlayLogLayout Layout, byte[] Head, byte[] LastRunAndEnd);

    /// <summary>Whether the file at <paramref name="path"/> is as last written, so a run can be spliced into it.</summary>
    public bool CanAppend(string path) => written != null && IsAsWritten(path, written);

    /// <summary>
    /// Writes the file anew from <paramref name="single"/> (the encoded log with only the new run): its head,
    /// the runs kept from the file (all of them, or all but the last when <paramref name="replacesLast"/>) and
    /// the new run. Only after <see cref="CanAppend"/> said yes. The failure of the write (reported through
    /// <paramref name="ctx"/>), or null.
    /// </summary>
    public WriteFailure? Append(SaveContext ctx, string path, byte[] single, bool replacesLast, string keptWhat) =>
        AppendAt(ctx, path, written?.Layout ?? throw new InvalidOperationException("the play log was not written by this splice"), single, replacesLast, keptWhat);

    /// <summary>As <see cref="Append"/>, into a file whose runs sit where <paramref name="layout"/> says (a scan found them).</summary>
    public WriteFailure? AppendAt(SaveContext ctx, string path, PlayLogLayout layout, byte[] single, bool replacesLast, string keptWhat)
    {
        var fresh = PlayLogFile.Locate(single)!;
        var headLength = (int)fresh.RoundsStart;
        var keptLength = (replacesLast ? layout.LastRoundStart : layout.RoundsEnd) - layout.RoundsStart;

        // Kept runs end with a run unless the replaced one was cut off after its comma.
        var comma = replacesLast ? 0 : 1;
        var failure = ctx.Write(path, stream =>
        {
            stream.Write(single.AsSpan(0, headLength));
            using (var old = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                old.Position = layout.RoundsStart;
                CopyExactly(old, stream, keptLength);
            }

            if (comma == 1)
            {
                stream.WriteByte((byte)',');
            }

            stream.Write(single.AsSpan(headLength));
        }, keptWhat);
        if (failure != null)
        {
            Remember(null);
            return failure;
        }

        // The new file: the head, the kept runs (and a comma), the new run and the end.
        var lastRoundStart = headLength + keptLength + comma;
        var length = lastRoundStart + (single.Length - headLength);
        written = new WrittenPlayLog(
            new PlayLogLayout(length, headLength, length - (single.Length - fresh.RoundsEnd), lastRoundStart),
            single[..headLength],
            single[headLength..]);
        return null;
    }

    /// <summary>Takes <paramref name="bytes"/> as the file's content as written now; null when it is unknown.</summary>
    public void Remember(byte[]? bytes)
    {
        var layout = bytes == null ? null : PlayLogFile.Locate(bytes);
        written = layout == null
            ? null
            : new WrittenPlayLog(layout, bytes![..(int)layout.RoundsStart], bytes[(int)layout.LastRoundStart..]);
    }

    private static bool IsAsWritten(string path, WrittenPlayLog log)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length != log.Layout.Length)
            {
                return false;
            }

            return Matches(file, 0, log.Head) && Matches(file, log.Layout.LastRoundStart, log.LastRunAndEnd);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Matches(FileStream file, long at, byte[] expected)
    {
        var actual = new byte[expected.Length];
        file.Position = at;
        file.ReadExactly(actual);
        return actual.AsSpan().SequenceEqual(expected);
    }

    private static void CopyExactly(Stream from, Stream to, long count)
    {
        var buffer = new byte[(int)Math.Min(count, 64 * 1024)];
        while (count > 0)
        {
            var read = from.Read(buffer, 0, (int)Math.Min(count, buffer.Length));
            if (read == 0)
            {
                throw new IOException("the play log ended before its runs did");
            }

            to.Write(buffer.AsSpan(0, read));
            count -= read;
        }
    }
}
