using System.Diagnostics;
using System.Globalization;
using System.Text;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// The log of one session of the program: the console, and in the player's data folder the log file and, when
/// the program stops on an error it cannot recover from, a crash report with the error and the last log lines.
/// The next start names the report in one line.
/// </summary>
internal sealed class SessionLog : IDisposable
{
    public const string CrashReportPrefix = "crash-";
    public const string CrashReportSuffix = ".txt";

    /// <summary>Names the crash report the next start has not told the player about yet.</summary>
    public const string UnreadCrashFileName = "crash.unread";

    /// <summary>Crash reports kept; older ones go when a new one is written.</summary>
    public const int KeptCrashReports = 10;

    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private readonly TextWriter error;
    private readonly string? dataDirectory;
    private readonly FileLogSink? file;
    private readonly UnhandledExceptionEventHandler? onUnhandled;

    private SessionLog(TextWriter output, TextWriter error, string? dataDirectory)
    {
        this.error = error;
        this.dataDirectory = dataDirectory;
        Log.AddSink(new ConsoleLogSink(output, error));
        if (dataDirectory == null)
        {
            return;
        }

        file = FileLogSink.TryOpen(dataDirectory, error, () => sinceStart.Elapsed, out var failure);
        if (file == null)
        {
            error.WriteLine($"warning: {failure} Logging to the console only.");
        }
        else
        {
            Log.AddSink(file);
        }

        // An error on a thread of its own (the sound's) ends the program without passing the window's loop.
        onUnhandled = (_, e) => Crash(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()));
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
    }

    public HostLog Log { get; } = new();

    /// <summary>The log of a session that plays on the player's data folder: the file log and crash reports go there.</summary>
    public static SessionLog InFolder(string dataDirectory, TextWriter output, TextWriter error) => new(output, error, dataDirectory);

    /// <summary>A log to the console alone (a replay, which leaves the player's folder alone).</summary>
    public static SessionLog ConsoleOnly(TextWriter output, TextWriter error) => new(output, error, null);

    /// <summary>
    /// When the last session stopped on an error, says in one line where its report is and returns the report's
    /// path (once: the next start does not say it again); else null.
    /// </summary>
    public string? TellAboutLastCrash()
    {
        if (dataDirectory == null)
        {
            return null;
        }

        var marker = Path.Combine(dataDirectory, UnreadCrashFileName);
        try
        {
            if (!File.Exists(marker) || new FileInfo(marker).Length > 1024)
            {
                return null;
            }

            var name = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            var report = Path.Combine(dataDirectory, Path.GetFileName(name));
            if (!IsCrashReportName(Path.GetFileName(name)) || !File.Exists(report))
            {
                return null;
            }

            Log.LogError($"The last session stopped on an error; its report is in '{report}'.");
            return report;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The program is stopping on an error: logs it, writes the crash report (in the data folder, when the session
    /// has one) and says where it is. Never throws.
    /// </summary>
    public void Crash(Exception exception)
    {
        Log.LogError($"Flickfall stopped on an error it could not recover from: {exception}");
        if (dataDirectory == null)
        {
            return;
        }

        var report = WriteCrashReport(exception);
        if (report != null)
        {
            Log.LogError($"The report of this error is in '{report}'.");
        }
    }

    public void Dispose()
    {
        if (onUnhandled != null)
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
        }

        file?.Dispose();
    }

    public static bool IsCrashReportName(string name) =>
        name.StartsWith(CrashReportPrefix, StringComparison.Ordinal) && name.EndsWith(CrashReportSuffix, StringComparison.Ordinal);

    private string? WriteCrashReport(Exception exception)
    {
        try
        {
            var now = DateTime.Now;
            var stamp = now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(dataDirectory!, CrashReportPrefix + stamp + CrashReportSuffix);
            for (var n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(dataDirectory!, $"{CrashReportPrefix}{stamp}-{n}{CrashReportSuffix}");
            }

            var text = new StringBuilder()
                .Append(CultureInfo.InvariantCulture, $"Flickfall stopped on an error at {now:yyyy-MM-dd HH:mm:ss}, {sinceStart.Elapsed.TotalSeconds:0.000} s after it started.\n\n")
                .Append(exception).Append("\n\nThe last lines of the log:\n");
            foreach (var line in file?.RecentLines ?? [])
            {
                text.Append(line).Append('\n');
            }

            File.WriteAllText(path, text.ToString());
            File.WriteAllText(Path.Combine(dataDirectory!, UnreadCrashFileName), Path.GetFileName(path));
            RemoveOldCrashReports();
            return path;
        }
#pragma warning disable CA1031 // a crash report that cannot be written must not hide the crash itself
        catch (Exception e)
#pragma warning restore CA1031
        {
            try
            {
                error.WriteLine($"warning: the crash report could not be written ({e.Message}).");
            }
            catch (Exception consoleFailure) when (consoleFailure is IOException or ObjectDisposedException)
            {
                // Nothing is left to tell.
            }

            return null;
        }
    }

    private void RemoveOldCrashReports()
    {
        var reports = Directory.GetFiles(dataDirectory!, CrashReportPrefix + "*" + CrashReportSuffix);
        Array.Sort(reports, StringComparer.Ordinal);
        for (var i = 0; i < reports.Length - KeptCrashReports; i++)
        {
            File.Delete(reports[i]);
        }
    }
}
