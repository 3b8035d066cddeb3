using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Flickfall.Bench;

/// <summary>The calling thread's own processor time, where the system tells it (Linux).</summary>
internal static partial class FrameCounters
{
    private const int ClockThreadCpuTime = 3;

    /// <summary>The calling thread's processor time in milliseconds, or wall time where the system does not tell it.</summary>
    public static double ThreadOrWallMilliseconds()
    {
        var thread = ThreadMilliseconds();
        return double.IsNaN(thread) ? Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency : thread;
    }

    /// <summary>The calling thread's processor time in milliseconds, or NaN.</summary>
    public static double ThreadMilliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        ClockGetTime(ClockThreadCpuTime, out var time);
        return (time.Seconds * 1000.0) + (time.Nanoseconds / 1e6);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}

/// <summary>Counts the pixels the GL driver shades (an occlusion query: every fragment drawn) in the current context.</summary>
internal sealed unsafe class PixelQuery
{
    private const int GlSamplesPassed = 0x8914;
    private const int GlQueryResult = 0x8866;

    private readonly delegate* unmanaged<int, uint, void> beginQuery;
    private readonly delegate* unmanaged<int, void> endQuery;
    private readonly delegate* unmanaged<uint, int, uint*, void> getQueryObject;
    private readonly uint query;

    private PixelQuery(delegate* unmanaged<byte*, nint> find)
    {
        var genQueries = (delegate* unmanaged<int, uint*, void>)Find(find, "glGenQueries");
        beginQuery = (delegate* unmanaged<int, uint, void>)Find(find, "glBeginQuery");
        endQuery = (delegate* unmanaged<int, void>)Find(find, "glEndQuery");
        getQueryObject = (delegate* unmanaged<uint, int, uint*, void>)Find(find, "glGetQueryObjectuiv");
        IsAvailable = genQueries != null && beginQuery != null && endQuery != null && getQueryObject != null;
        if (IsAvailable)
        {
            uint id;
            genQueries(1, &id);
            query = id;
        }
    }

    public bool IsAvailable { get; }

    /// <summary>The query of the current context; null where the entry points cannot be found (Linux's GL only).</summary>
    public static PixelQuery? Create()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookUp))
        {
            return null;
        }

        var counter = new PixelQuery((delegate* unmanaged<byte*, nint>)lookUp);
        return counter.IsAvailable ? counter : null;
    }

    public void Begin() => beginQuery(GlSamplesPassed, query);

    /// <summary>Ends the count and waits for it: the pixels are all drawn when it returns.</summary>
    public uint End()
    {
        endQuery(GlSamplesPassed);
        uint pixels;
        getQueryObject(query, GlQueryResult, &pixels);
        return pixels;
    }

    private static nint Find(delegate* unmanaged<byte*, nint> find, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            return find(text);
        }
    }
}
