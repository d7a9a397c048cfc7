using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// Real pointer and key events on the X display through the XTest extension (libXtst): the window receives them as it
/// receives a user's mouse. Null when there is no display or no XTest library.
/// </summary>
sealed class XTestPointer : IDisposable
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [DllImport("libX11.so.6")] static extern ulong XStringToKeysym(string name);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    readonly IntPtr display;

    XTestPointer(IntPtr display) => this.display = display;

    public static XTestPointer? TryOpen()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new XTestPointer(d);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Moves the pointer to a screen pixel of the display.</summary>
    public void Move(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    /// <summary>Presses or releases the left button where the pointer is.</summary>
    public void Button(bool down)
    {
        XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
        XFlush(display);
    }

    /// <summary>Presses or releases a key by its X key name ("F2", "w", "Left"); false when the display has no such key.</summary>
    public bool Key(string name, bool down)
    {
        byte code = XKeysymToKeycode(display, XStringToKeysym(name));
        if (code == 0) return false;
        XTestFakeKeyEvent(display, code, down ? 1 : 0, 0);
        XFlush(display);
        return true;
    }

    public void Dispose() => XCloseDisplay(display);
}
