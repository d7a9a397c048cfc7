using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Raylib;
using Widgets;

namespace Client.Tests.Platform;

/// <summary>
/// The window's pointer input under real X events (XTest): a press and release that both reach the display between
/// two polls still make one click, and an ordinary held click is not counted twice.
/// </summary>
public class ShortClickWindowTests
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [Fact]
    public void A_click_shorter_than_a_frame_is_one_click_and_a_held_click_is_one_too()
    {
        using var display = new XDisplay();
        var window = RaylibBackend.TryCreate(320, 240, "short click");
        Assert.NotNull(window);
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            using var f = new ClientFixture(backend: window);
            var eye = new GameObject("UICamera");
            eye.AddComponent<Camera>().orthographic = true;
            eye.AddComponent<UICamera>();
            var button = new GameObject("Btn");
            button.AddComponent<UIWidget>().SetDimensions(2000, 2000);
            button.AddComponent<UIBoxCollider>().ResizeToWidget();
            int clicks = 0;
            UIEventListener.Get(button).onClick = _ => clicks++;

            void Frame() => f.Host.Step(1f / 30);
            void Send(Action act) { act(); XSync(x, 0); }
            // the pointer into the window's centre, wherever the window sits on the display
            var corner = Raylib_cs.Raylib.GetWindowPosition();
            Send(() => XTestFakeMotionEvent(x, -1, (int)corner.X + 150, (int)corner.Y + 110, 0));
            Send(() => XTestFakeMotionEvent(x, -1, (int)corner.X + 160, (int)corner.Y + 120, 0));
            Assert.True(f.Host.StepUntil(() => Raylib_cs.Raylib.IsCursorOnScreen(), 200, 5));
            Frame();

            Send(() => { XTestFakeButtonEvent(x, 1, 1, 0); XTestFakeButtonEvent(x, 1, 0, 0); });
            Frame();            // the poll at this frame's end sees the button up, as at the last
            Assert.False(PointerInput.pointers[0].Down);
            Frame();
            Frame();
            Assert.Equal(1, clicks);

            Send(() => XTestFakeButtonEvent(x, 1, 1, 0));
            Frame();
            Frame();
            Assert.True(PointerInput.pointers[0].Down);
            Send(() => XTestFakeButtonEvent(x, 1, 0, 0));
            Frame();
            Frame();
            Frame();
            Assert.Equal(2, clicks);
        }
        finally { XCloseDisplay(x); }
    }
}
