/*
 * Checks that Lua scripts can reach the constants, static counters, properties and methods of the
 * map things. Values cross in both directions, so a write made in Lua is read back in C# as well.
 */
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Things;

[Collection(EngineCollection.Name)]
public class ThingBindingTests
{
    [Fact]
    public void Scripts_reach_the_portal_pause_the_pet_constants_and_the_counters()
    {
        using var s = new ScriptState();
        Assert.Equal(25.0, s.Eval("return PetClientCharacter.MUST_FLASH_DIS"));
        Assert.Equal(4.0, s.Eval("return PetClientCharacter.MOVE_PATH_DIS"));
        // Numbers come back from Lua as double, so the integer counter is cast before the
        // comparison.
        Assert.Equal((double)ResourceCharacter.resourceCount, s.Eval("return ResourceCharacter.resourceCount"));
        Assert.Equal((double)NpcCharacter.npcCount, s.Eval("return NpcCharacter.npcCount"));
        var portal = new GameObject("p").AddComponent<PortalCharacter>();
        // triggerArea is read only to show that the access raises no error; its value isn't
        // asserted.
        s.Lua.DoString("function Probe(p) p.Pause = true; return p.Pause, p.triggerArea end");
        var r = s.Lua.GetFunction("Probe")!.Invoke(portal);
        Assert.Equal(true, r[0]);
        Assert.True(portal.Pause);
        var res = new GameObject("r").AddComponent<ResourceCharacter>();
        s.Lua.DoString("function Res(c) c:SetAlpha(0.5); return c:IsValid() end");
        Assert.Equal(true, s.Lua.GetFunction("Res")!.Invoke(res)[0]);
        Assert.Equal(0.5f, res.color.a);
    }
}
