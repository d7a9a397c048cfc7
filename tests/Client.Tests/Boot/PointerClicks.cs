using System.Numerics;
using Engine;
using Widgets;

namespace Client.Tests;

/// <summary>Clicks on interface parts through the engine's pointer state, as the windowed backend reports a mouse.</summary>
public static class PointerClicks
{
    /// <summary>The screen point (pixels from the top-left) at the centre of a widget.</summary>
    public static Vector2 CentreOf(GameObject part)
    {
        var r = part.GetComponent<UIWidget>()!.worldRect;
        return new Vector2(UIScreen.width * 0.5f + (r.x + r.width / 2), UIScreen.height * 0.5f - (r.y + r.height / 2));
    }

    /// <summary>A press and a release on the part's centre, which must be the widget in front there; then <paramref name="after"/> frames.</summary>
    public static void Click(ClientFixture f, GameObject part, int after = 1)
    {
        var screen = CentreOf(part);
        Assert.Same(part, UICamera.Raycast(screen));
        PointerInput.Set(0, screen, true);
        f.Host.Step(1f / 30);
        PointerInput.Set(0, screen, false);
        f.Host.Step(1f / 30, after);
    }

    /// <summary>The shown object of that name, for a click.</summary>
    public static GameObject Shown(string name) =>
        GameObject.Find(name) is { ActiveInHierarchy: true } b ? b : throw new InvalidOperationException("no shown " + name);

    /// <summary>A loopback port free at the moment of asking.</summary>
    public static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
