/*
 * Checks that KeepEarlier renames the numbered screenshots of an earlier session after the time
 * they were written, and leaves the player's own picture and the save alone.
 */
using Flickfall.Desktop.Platform;

namespace Flickfall.Desktop.Tests;

public sealed class ScreenshotFilesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "flickfall-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotFilesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Earlier_sessions_pictures_get_names_of_their_own_and_other_files_stay()
    {
        File.WriteAllText(Path.Combine(folder, "screenshot000.png"), "first");
        File.WriteAllText(Path.Combine(folder, "screenshot001.png"), "second");
        File.WriteAllText(Path.Combine(folder, "screenshot_mine.png"), "the player's");
        File.WriteAllText(Path.Combine(folder, "playerData.sav"), "saves");
        // Only the first picture gets a fixed time, so its whole new name can be foretold. The
        // second keeps the moment the test ran and is looked up by its _001 ending.
        File.SetLastWriteTime(Path.Combine(folder, "screenshot000.png"), new DateTime(2026, 5, 4, 13, 2, 1, DateTimeKind.Local));

        Assert.Empty(ScreenshotFiles.KeepEarlier(folder));

        Assert.Equal("first", File.ReadAllText(Path.Combine(folder, "screenshot_2026-05-04_13-02-01_000.png")));
        Assert.False(File.Exists(Path.Combine(folder, "screenshot000.png")));
        Assert.False(File.Exists(Path.Combine(folder, "screenshot001.png")));
        // The picture with the unknown time is left out of this list and checked on the next line.
        Assert.Equal(["playerData.sav", "screenshot_2026-05-04_13-02-01_000.png", "screenshot_mine.png"], Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => !n!.EndsWith("_001.png", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.Equal("second", File.ReadAllText(Directory.GetFiles(folder, "*_001.png").Single()));
    }
}
