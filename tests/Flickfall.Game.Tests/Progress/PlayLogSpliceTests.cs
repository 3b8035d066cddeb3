using Flickfall.Game.Progress;

namespace Flickfall.Game.Tests.Progress;

/// <summary>The play log's splice, on bytes: a run spliced into the file gives the text the whole log encodes to.</summary>
public sealed class PlayLogSpliceTests : IDisposable
{
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static SaveManager.PlayLog Log(int highScore, params int[] scores) => new()
    {
        version = "0.1",
        hScore = highScore,
        hTime = 9,
        rounds = [.. scores.Select(s => new SaveManager.Round(s, s / 10f, 2, "Aim2 Shi1") { recording = s == 20 ? "run-20.flkr" : null })],
    };

    private (string Path, PlayLogSplice Splice) Written(SaveManager.PlayLog log)
    {
        var path = folder.PathOf(SaveManager.PlayLogFileName);
        var bytes = PlayLogFile.Encode(log);
        File.WriteAllBytes(path, bytes);
        var splice = new PlayLogSplice();
        splice.Remember(bytes);
        return (path, splice);
    }

    [Theory]
    [InlineData(false, new[] { 10, 20, 30 })]   // a new run joins the end
    [InlineData(true, new[] { 10, 30 })]        // a revive's results take the last run's place
    public void A_spliced_run_gives_the_bytes_the_whole_log_encodes_to(bool replacesLast, int[] expected)
    {
        var (path, splice) = Written(Log(20, 10, 20));
        Assert.True(splice.CanAppend(path));

        var failure = splice.Append(folder.Ctx, path, PlayLogFile.Encode(Log(30, 30)), replacesLast, "the play log");

        Assert.Null(failure);
        Assert.Equal(PlayLogFile.Encode(Log(30, expected)), File.ReadAllBytes(path));
        Assert.True(splice.CanAppend(path));   // the new file is known as its own: the next run splices too
    }

    [Theory]
    [InlineData("a byte of the last run")]
    [InlineData("a run added")]
    [InlineData("gone")]
    public void A_file_that_is_not_as_last_written_is_not_spliced(string change)
    {
        var (path, splice) = Written(Log(20, 10, 20));
        switch (change)
        {
            case "a byte of the last run":
                var bytes = File.ReadAllBytes(path);
                bytes[^12] = (byte)(bytes[^12] == (byte)'1' ? '2' : '1');
                File.WriteAllBytes(path, bytes);
                break;
            case "a run added":
                File.WriteAllBytes(path, PlayLogFile.Encode(Log(20, 10, 20, 5)));
                break;
            default:
                File.Delete(path);
                break;
        }

        Assert.False(splice.CanAppend(path));
    }
}
