using Client.Tests.Resources;
using Engine;

namespace Client.Tests;

/// <summary>The whole boot over the packed sample set: the start loader adds the script host, "START_UP" reaches the scripts.</summary>
public class BootScriptHostTests
{
    [Fact]
    public void The_boot_runs_the_packed_scripts_from_Lua_txt_to_the_heartbeats_and_START_UP()
    {
        using var f = new ClientFixture();
        PackedSamples.PrepareBoot();
        try
        {
            ClientBoot.CreateFirstScene();
            bool started = f.Host.StepUntil(() => f.Lines.Contains("Main: START_UP, the scripts take over"), 5000, 30);
            Assert.True(started, string.Join("\n", f.Lines.Where(l => !l.StartsWith("DebugTimeStep"))));

            var steps = f.Steps().Select(s => s.Split(" \t")[0]["DebugTimeStep: ".Length..]).ToList();
            string[] order =
            {
                "varn GameStartLoader.Load End", "varn LuaMain.Start", "varn LuaMain.Start DecodeLuaZipCoroutine bytes Decrypt",
                "varn LuaMain.Start InitLuaCoroutine step End",
                "varn GameStartLoader LuaMain.Start End", "varn LuaMain.Start End", // the completion runs before the host's last step
                "varn GameStartLoader OnStartLoadComplete", "varn StartUpCommand Execute Lua End",
            };
            Assert.Equal(order, steps.Where(order.Contains).Distinct());
            Assert.Contains("Main.Start debug=false", f.Lines);
            Assert.NotNull(LuaMain.instance);
            Assert.True(LuaMain.instance!.isStart);
            Assert.False(GameVars.loader!.IsLoadedData("Lua.txt"));
            // the start-up command read the scripts' "preLoadBundle" table through the script host
            Assert.Contains("ui/common.kbnd", GameVars.loader.keepMemBundle);
            Assert.Empty(PreLoadBundle.GetProLoadList(2));

            var before = LuaMainState.instance!.Call("GameHeartbeat.Counts");
            f.Host.Step(1f / 30, 3);
            Assert.Equal(3.0, (double)LuaMainState.instance.Call("GameHeartbeat.Counts")[0]! - (double)before[0]!);
        }
        finally { PackedSamples.EndBoot(); }
    }
}
