using Flickfall.Host;
using Flickfall.Host.Services;

namespace Flickfall.Game.Progress;

/// <summary>Where the save files live and where their status lines go.</summary>
/// <param name="DataDirectory">The persistent data directory.</param>
/// <param name="Log">The host's log; misses and failures go to its error channel.</param>
public sealed record SaveContext(string DataDirectory, HostLog Log)
{
    /// <summary>Where the player is told that progress could not be saved.</summary>
    public PlayerNotices Notices { get; init; } = new();

    /// <summary>The files whose last write failed: a failure is reported once until a write of the file succeeds.</summary>
    public WriteFailures WriteFailures { get; init; } = new();

    /// <summary>Wraps the stream every save is written through; tests put a failing disk there.</summary>
    internal Func<Stream, Stream>? WriteThrough { get; init; }

    /// <summary>The host's persistent data directory, log and notices.</summary>
    public static SaveContext Of(GameHost host) =>
        new(host.DataDirectory, host.Log) { Notices = host.Notices, WriteFailures = host.WriteFailures };

    /// <summary>
    /// Writes a save file through a temporary file (see <see cref="SaveFileStore.Write"/>) and reports the outcome:
    /// the first failure of a file is logged and shown to the player, the repeats are not, and a success after a
    /// failure says the file is saved again. The notice's text key is <paramref name="noticeKey"/> followed by the
    /// reason's name. Null when written, else the failure.
    /// </summary>
    public WriteFailure? Write(string path, Action<Stream> write, string keptWhat, string noticeKey = "notice.save_failed.")
    {
        var failure = SaveFileStore.Write(path, WriteThrough == null ? write : stream =>
        {
            using var wrapped = WriteThrough(stream);
            write(wrapped);
            wrapped.Flush();
        });
        if (failure == null)
        {
            if (WriteFailures.Succeed(path))
            {
                Log.Log($"{path} is saved again.");
            }

            return null;
        }

        if (WriteFailures.Fail(path))
        {
            Log.LogError($"Could not write {path}: {failure.Message.TrimEnd('.', ' ')}. The previous {keptWhat} was kept.");
            Notices.Post(noticeKey + failure.ForPlayer);
        }

        return failure;
    }
}
