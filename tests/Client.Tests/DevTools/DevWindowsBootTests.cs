/*
 * Boots the sample game against a demo server and opens two developer windows the way the game
 * does, by sending a module notice. Open sends the notice and steps frames until the module is
 * registered and active; Click then presses a named part found in the module's tree. Results are
 * read from the log lines for the test window and from the main camera's components for the bloom
 * window. The hero and the main camera must exist before a window is opened.
 */
using System.Numerics;
using Engine;
using Tools;
using Widgets;

namespace Client.Tests.DevTools;

/// <summary>The developer windows in the booted sample game: opened from the module table, answered by pointer clicks.</summary>
public class DevWindowsBootTests
{
    static void Click(ClientFixture f, GameObject part) => PointerClicks.Click(f, part, 2);

    /// <summary>
    /// Loading takes several frames, so the module is waited for, first in the manager's dictionary
    /// and then as an active object. Three more frames let it settle before anything is clicked.
    /// </summary>
    static Module Open(ClientFixture f, string name)
    {
        AppFacade.instance!.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(name, ModuleParams.act_Open));
        Assert.True(f.Host.StepUntil(() => ModuleManager.instance.dicModules.TryGetValue(name, out var m) && m.GameObject.ActiveInHierarchy, 300, 30));
        f.Host.Step(1f / 30, 3);
        return ModuleManager.instance.dicModules[name];
    }

    [Fact]
    public async Task The_test_window_and_the_bloom_window_open_from_the_module_table_and_act_on_clicks()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        try
        {
            // The boot log becomes the failure message, since a start that hangs would otherwise
            // give no hint of where it stopped.
            Assert.True(f.Host.StepUntil(() => MainCityModule.instance?.hero != null && GameVars.mainCamera != null, 6000, 60), boot.Log());
            f.Host.Step(1f / 30, 10);

            var test = Open(f, ModuleName.TestMonoModule);
            Assert.IsType<TestMonoModule>(test);
            Assert.Contains("ModuleAwake", f.Lines);
            // Marks the end of the log before the click, so that the comparison below covers just
            // what followed it.
            int from;
            lock (f.Lines) from = f.Lines.Count;
            Click(f, test.Transform.FindDeep("BtnSendToServer")!.GameObject);
            List<string> after;
            lock (f.Lines) after = f.Lines.Skip(from).ToList();
            // The filter drops unrelated lines but keeps their order: the sending comes first,
            // then the notification with its name, its text and an empty line.
            Assert.Equal(["发送数据到服务器 to serverdata", "HandleNotification", "SC_TEST_MESSAGE", "from serverdata!", ""],
                after.Where(l => l is "" || l.StartsWith("发送") || l is "HandleNotification" or "SC_TEST_MESSAGE" or "from serverdata!"));
            Click(f, test.Transform.FindDeep("BtnClose")!.GameObject);
            Assert.False(test.GameObject.ActiveInHierarchy);
            Assert.Contains("Module Close", f.Lines);

            // the main camera carries the post-processing layer and the bloom volume the bloom window tunes
            var cam = Camera.main!;
            var layer = cam.GameObject.GetComponent<PostProcessLayer>()!;
            var volume = cam.GameObject.GetComponent<PostProcessVolume>()!;
            Assert.False(volume.Enabled);   // the bloom starts off
            var bloom = Open(f, ModuleName.GMBloomUI);
            var widget = bloom.Transform.FindDeep("GMBloomWidget")!.GameObject.GetComponent<GMBloomWidget>()!;
            // The widget must hold the very components of the camera, as equal copies would leave
            // the picture unchanged.
            Assert.Same(layer, widget.postProcessLayer);
            Assert.Same(volume.profile.bloom, widget.postBloom);
            Assert.False(widget.btnOpen!.value);
            Click(f, widget.btnOpen.GameObject);
            // One click has to enable both: the layer and the volume are separate components.
            Assert.True(layer.Enabled && volume.Enabled);
            Assert.DoesNotContain(f.Lines, l => l.Contains("no post-processing layer"));
        }
        finally { PointerInput.Reset(); }
    }
}
