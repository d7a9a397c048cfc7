/*
 * Checks that script code can reach the radar, event listener, storage and guide members through
 * the registered bindings. Objects are built in C#, handed over as script globals, used by one
 * script chunk, and the results are read back from the globals or from the objects themselves.
 */
using Engine;
using Widgets;
using Xunit;

namespace Client.Tests;

public sealed class KitScriptTests
{
    [Fact]
    public void Scripts_reach_the_click_sound_radar_storage_and_guide_members()
    {
        using var fx = new ClientFixture();
        using var lua = new LuaMainState();
        Bindings.Register(lua);
        var radar = new GameObject("radar").AddComponent<WuJiaoXingRender>();
        var win = new GameObject("win");
        var part = new GameObject("part");
        var storage = win.AddComponent<UIStorage>();
        // One item serves both lookups below: GetObject returns the part, and FillObjects writes
        // it into the script's table under the key "btn".
        storage.items = [new UIStorageItem { key = "btn", source = part }];
        var button = new GameObject("b");
        lua.SetGlobal("radar", radar);
        lua.SetGlobal("storage", storage);
        lua.SetGlobal("button", button);
        lua.DoString("""
            radar.rate3 = 0.25
            url = UIEventListener.DefaultSoundUrl
            UIEventListener.SetSoundUrl(button, "Sound/Effect/x.kbnd")
            found = storage:GetObject("btn")
            t = {}
            storage:FillObjects(t)
            filled = t.btn
            popup = UIGuideUtil.GetWindowTypeIsUIWindow("UITopWindow")
            """);
        Assert.Equal(0.25f, radar.rate3);
        Assert.Equal("Sound/Effect/tongyongyinxiao.kbnd", lua.GetGlobal("url"));
        // Read from the listener on the C# side, which proves the script's call reached the
        // component and not just a script value.
        Assert.Equal("Sound/Effect/x.kbnd", UIEventListener.Get(button).m_soundUrl);
        Assert.Same(part, lua.GetGlobal("found"));
        Assert.Same(part, lua.GetGlobal("filled"));
        Assert.Equal(false, lua.GetGlobal("popup"));
    }
}
