/*
 * Checks that a held lock on a data folder turns a second run away and leaves the folder as it
 * was. The test takes the lock itself, starts the whole program on the same folder, then lets the
 * lock go and takes it again to see a leftover temporary file cleared. Its folder is a fresh
 * temporary one, deleted by Dispose.
 */
using Flickfall.Desktop.Platform;
using Flickfall.Desktop.Startup;
using Flickfall.Game.Content;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("flickfall-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_second_copy_on_the_same_folder_says_it_is_in_use_in_one_line_and_writes_nothing()
    {
        var save = Path.Combine(folder, "playerData.sav");
        File.WriteAllBytes(save, [1, 2, 3]);
        using (var first = DataFolderLock.TryTake(folder, out var problem))
        {
            Assert.True(first != null, problem);
            // Listed once the lock is held, so a file the lock itself may make is in both listings
            // and only the refused run can cause a difference.
            var before = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray();
            var error = new StringWriter();

            var code = DesktopProgram.Run(["--data-dir", folder, "--frames", "1"], new StringWriter(), error, GameContent.RegisterScenes, null);

            Assert.Equal(DesktopProgram.BadCommandLine, code);
            Assert.Equal($"flickfall: the data folder '{folder}' is in use by another copy of Flickfall. Close that one first, or give another folder with --data-dir DIR.", error.ToString().TrimEnd());
            Assert.Equal(before, Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray());
            Assert.Equal([1, 2, 3], File.ReadAllBytes(save));
            // The refused run must not have released the first holder's lock.
            Assert.Null(DataFolderLock.TryTake(folder, out _));
        }

        // The first copy has gone: the folder is free again, and what cut-off writes left behind is cleared.
        var leftover = TemporaryFiles.PathFor(save);
        File.WriteAllText(leftover, "half a save");
        using var next = DataFolderLock.TryTake(folder, out _);
        Assert.NotNull(next);
        Assert.False(File.Exists(leftover));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(save));
    }
}
