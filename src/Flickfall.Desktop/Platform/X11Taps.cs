using System.Runtime.InteropServices;
using Flickfall.Host.Services;

namespace Flickfall.Desktop.Platform;

/// <summary>
/// Taps of the left button as the X server reports them, one by one. The window library keeps only the
/// button's state at each poll, so a press and release that arrive together (a touchpad tap, a quick click
/// at a low frame rate) leave no trace there; the X input extension's raw events still carry both.
/// </summary>
internal sealed unsafe partial class X11Taps : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawEventDetail = 56;
    private const int EventSize = 192;

    private readonly nint display;
    private readonly int opcode;
    private bool pressOpen;

    private X11Taps(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Listens on the X server, or returns null where there is none (other systems, Wayland only, no XInput 2).</summary>
    public static X11Taps? TryOpen(HostLog log)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                log.Log("Input: no XInput 2 on this display; a tap shorter than a frame may be missed.");
                return null;
            }

            var bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11Taps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Log($"Input: the X libraries could not be loaded ({e.Message}); a tap shorter than a frame may be missed.");
            return null;
        }
    }

    /// <summary>
    /// Connects to the X display the window library will open, to see that it is there (raylib crashes inside its
    /// window setup when it is not). Keep the connection until the window is open: a fresh X server resets when
    /// its last client leaves, and the window must not knock in that moment. Null off Linux, or (with the reason)
    /// when there is no display.
    /// </summary>
    public static DisplayConnection? ConnectToDisplay(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(0);
            if (display != 0)
            {
                return new DisplayConnection(display);
            }

            reason = string.IsNullOrEmpty(name) ? "there is no display (DISPLAY is not set)" : $"the display '{name}' cannot be reached";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X libraries could not be loaded ({e.Message})";
        }

        return null;
    }

    /// <summary>Reads the events that came in; true when a press and then its release came in since the last call's press.</summary>
    public bool TakeTap()
    {
        var tapped = false;
        var ev = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode || XGetEventData(display, ev) == 0)
            {
                continue;
            }

            var type = *(int*)(ev + CookieEventType);
            var data = *(byte**)(ev + CookieData);
            if (data != null && *(int*)(data + RawEventDetail) == LeftButton)
            {
                if (type == RawButtonPress)
                {
                    pressOpen = true;
                }
                else if (type == RawButtonRelease && pressOpen)
                {
                    pressOpen = false;
                    tapped = true;
                }
            }

            XFreeEventData(display, ev);
        }

        return tapped;
    }

    public void Dispose() => XCloseDisplay(display);

    /// <summary>A connection to the X display, closed when disposed.</summary>
    public sealed class DisplayConnection(nint display) : IDisposable
    {
        private nint display = display;
        private Task? glStarting;

        /// <summary>
        /// Starts the system's GL on this connection on a worker thread, while the settings load: loading its driver
        /// is a good part of the window's opening (the software one brings a compiler with it, tens of
        /// milliseconds), and the window's own start of GL finds it in memory. Nothing of it is used here.
        /// </summary>
        public void BeginStartingGl()
        {
            var connection = display;
            glStarting = Task.Run(() => StartGl(connection));
        }

        public void Dispose()
        {
            // Not while the driver may still be starting on it.
            glStarting?.Wait();
            if (display != 0)
            {
                XCloseDisplay(display);
                display = 0;
            }
        }
    }

    /// <summary>
    /// Asks the display's GL for its extensions, through the library the window library loads GL by: answering
    /// needs the screen's driver, which loads it.
    /// </summary>
    private static void StartGl(nint display)
    {
        foreach (var name in (ReadOnlySpan<string>)["libGLX.so.0", "libGL.so.1"])
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glXQueryExtensionsString", out var query))
            {
                ((delegate* unmanaged<nint, int, byte*>)query)(display, XDefaultScreen(display));
                return;
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
