/*
 * Checks that FolderSync.Flush reports through its return value, null for success and a message
 * for failure, and does not throw when the folder is missing.
 */
using Flickfall.Host.Services;

namespace Flickfall.Host.Tests;

public sealed class FolderSyncTests
{
    [Fact]
    public void A_folder_is_flushed_and_a_missing_one_is_reported_not_thrown()
    {
        var folder = Directory.CreateTempSubdirectory("flickfall-sync-").FullName;
        try
        {
            Assert.Null(FolderSync.Flush(folder));

            var missing = Path.Combine(folder, "gone");
            var failure = FolderSync.Flush(missing);
            // The message must name the missing path on these two systems; elsewhere the call only
            // has to return.
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                Assert.Contains(missing, failure, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
