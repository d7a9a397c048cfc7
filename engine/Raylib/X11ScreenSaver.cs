using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Keeps the X server's screen saver (and the display's power saving it drives) from starting while the window
/// is open: the screen-saver extension's suspension, held on a connection of our own and released with it, so a
/// crash ends it too. Null where there is no X display or no such extension (then the screen may sleep as before).
/// </summary>
internal sealed class X11ScreenSaver : IDisposable
{
    const string X11 = "libX11.so.6", Xss = "libXss.so.1";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xss)] static extern int XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);
    [DllImport(Xss)] static extern void XScreenSaverSuspend(IntPtr display, int suspend);

    IntPtr display;

    X11ScreenSaver(IntPtr display) => this.display = display;

    public static X11ScreenSaver? TrySuspend()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (XScreenSaverQueryExtension(d, out _, out _) == 0)
            {
                XCloseDisplay(d);
                return null;
            }
            XScreenSaverSuspend(d, 1);
            XFlush(d);
            return new X11ScreenSaver(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XScreenSaverSuspend(display, 0);
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
