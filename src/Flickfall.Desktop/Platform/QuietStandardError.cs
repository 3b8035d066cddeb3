using System.Runtime.InteropServices;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// Points the process's standard error at /dev/null while a native call runs, then puts it back. Opening the
/// sound device on a machine without one makes the system's sound library print some thirty lines of probing
/// there; the game says what matters in one line of its own. Outside Linux, or when any step fails, it does
/// nothing.
/// </summary>
internal sealed partial class QuietStandardError : IDisposable
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;
    private int saved = -1;

    public QuietStandardError()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            var sink = Open("/dev/null", WriteOnly);
            if (sink < 0)
            {
                return;
            }

            saved = Dup(StandardError);
            if (saved >= 0 && Dup2(sink, StandardError) < 0)
            {
                Close(saved);
                saved = -1;
            }

            Close(sink);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    public void Dispose()
    {
        if (saved < 0)
        {
            return;
        }

        Dup2(saved, StandardError);
        Close(saved);
        saved = -1;
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}
