using System.Diagnostics;
using System.Runtime.InteropServices;
using Client;
using Engine;
using Engine.Raylib;

namespace Client.Tests.Platform;

/// <summary>
/// The desktop without a bridge, in a real window: quitting goes through the application service and copied
/// text is on the system clipboard, read back by another program (xclip). Without a display the test starts
/// its own Xvfb; Xvfb and xclip are installed by the CI script.
/// </summary>
public class DesktopWindowTests
{
    static string ReadClipboard(EngineHost host, string display)
    {
        var psi = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-o", "-selection", "clipboard" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        Process reader;
        try { reader = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException("this test needs xclip (.ci/run installs it)"); }
        using (reader)
        {
            var output = reader.StandardOutput.ReadToEndAsync();
            // the window answers the reader's request while its frames run
            Assert.True(host.StepUntil(() => reader.HasExited, int.MaxValue, 15), "xclip did not finish"); // bounded by wall time: frames can be quick
            return output.GetAwaiter().GetResult();
        }
    }

    [Fact]
    public void Quit_ends_the_frame_loop_through_the_application_service_and_CopyText_fills_the_system_clipboard()
    {
        using var display = new XDisplay();
        var window = RaylibBackend.TryCreate(320, 240, "bridge");
        Assert.NotNull(window);
        var app = new DesktopApplicationService();
        var oldApp = Application.Service;
        Application.Service = app;
        try
        {
            using var f = new ClientFixture(backend: window);
            var go = new GameObject("BridgeControl");
            var b = go.AddComponent<BridgeControl>();
            f.Host.Step(1f / 30);
            Assert.Null(b.bridge);

            BridgeControl.CopyText("角色ID 10001 copy");
            Assert.Equal("角色ID 10001 copy", Clipboard.GetText());
            Assert.Equal("角色ID 10001 copy", ReadClipboard(f.Host, display.Name));

            bool quitEvent = false;
            app.QuitRequested += () => quitEvent = true;
            int frames = 0;
            // the app's frame loop: it runs until the application service is asked to quit
            while (!Application.IsQuitRequested && frames < 300)
            {
                if (++frames == 10) BridgeControl.Quit(true);
                f.Host.Step(1f / 30);
            }
            Assert.Equal(10, frames);
            Assert.True(quitEvent);
        }
        finally { Application.Service = oldApp; }
        Assert.IsType<MemoryClipboard>(Clipboard.Service); // the window gave the clipboard back when it closed
    }
}
