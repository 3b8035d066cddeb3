using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Flickfall.Desktop.Startup;

/// <summary>
/// How long the program took to show its first frame, and on what: the runtime's own start before the program
/// ran, then each stage marked on the way (window, sound, renderer, scene, the frame). Logged once, so a slow
/// start on a player's machine can be read off their log.
/// </summary>
internal sealed class StartupClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly double beforeProgram;
    private readonly List<(string Stage, double At)> marks = new(8);
    private readonly List<(string Work, double Took)> beside = new(2);
    private double last;

    public StartupClock()
    {
        using var process = Process.GetCurrentProcess();
        var sinceStart = (DateTime.Now - process.StartTime).TotalMilliseconds;
        // A clock that moved under us (or a start time the system does not give) reads as nothing before us.
        beforeProgram = double.IsFinite(sinceStart) && sinceStart > 0 && sinceStart < 60_000 ? sinceStart : 0;
    }

    /// <summary>Ends the stage running since the last mark.</summary>
    public void Mark(string stage)
    {
        var now = watch.Elapsed.TotalMilliseconds;
        marks.Add((stage, now - last));
        last = now;
    }

    /// <summary>Notes work done on another thread meanwhile (its own length, not part of the stages' sum).</summary>
    public void Beside(string work, double milliseconds) => beside.Add((work, milliseconds));

    /// <summary>Milliseconds from the process's start to the last mark.</summary>
    public double TotalMilliseconds => beforeProgram + last;

    /// <summary>"First frame shown 412 ms after the program started (runtime 70 ms, window 95 ms, …; sound … in 60 ms)."</summary>
    public string Line()
    {
        var line = new StringBuilder(160);
        line.Append(CultureInfo.InvariantCulture, $"First frame shown {TotalMilliseconds:0} ms after the program started (runtime {beforeProgram:0} ms");
        foreach (var (stage, took) in marks)
        {
            line.Append(CultureInfo.InvariantCulture, $", {stage} {took:0} ms");
        }

        foreach (var (work, took) in beside)
        {
            line.Append(CultureInfo.InvariantCulture, $"; {work} in {took:0} ms");
        }

        return line.Append(").").ToString();
    }
}
