/*
 * Runs Lua chunks in a ScriptState to check that enums, helpers, records and character state
 * answer under the names scripts use, and that script writes reach the C# side. Lua numbers arrive
 * as doubles, so integer ids are compared with values such as 1003.0.
 */
using Engine;

namespace Client.Tests.Characters;

public class CharacterBindingTests
{
    [Fact]
    public void Scripts_build_records_merge_values_and_drive_states_under_the_exposed_names()
    {
        using var s = new ScriptState();
        // Value ids are looked up through this script function, so it has to be defined before
        // GetValueToId runs.
        s.Lua.DoString("function LuaPort_GetValueToId(n) return ({ hp = 1, moveSpeed = 2 })[n] or 0 end");
        Assert.Equal(1003.0, s.Eval("return CharacterType.Npc_Collect"));
        Assert.Equal(72.0, s.Eval("return ValueListUpdateType.WEAPON + ValueListUpdateType.FATION_CLOTH"));
        Assert.Equal("partnerRiderID", s.Eval("return EnumPlayerValueList.PLAYER_IS_SHARE_RIDE"));
        Assert.Equal(1.0, s.Eval("return EnumPlayerValueList.GetValueToId('hp')"));
        Assert.Equal(14.0, s.Eval("return CCharacterUtil.heroTempId(7)"));
        Assert.Equal(4004.0, s.Eval("return ScenePetUtil.CreatePetId()"));
        Assert.Equal(-1.0, s.Eval("local r = CCharacterInfo_Fight_Hero.New(); return r.m_body"));
        Assert.Equal(2.5, s.Eval("local r = CCharacterInfo.New(); return r.headY"));

        var c = new GameObject("c").AddComponent<DummyCharacter>();
        s.Lua.DoString("function Probe(c) c.stateControl:SetState(5, true); return c.stateControl.canMove, c.stateControl.baseState end");
        var r = s.Lua.GetFunction("Probe")!.Invoke(c);
        Assert.Equal(false, r[0]);
        // One SetState call from the script raises both flags, read here on the C# object itself.
        Assert.Equal(EnumState.State_CantMove | EnumState.State_Dizziness, c.stateControl.baseState);
        Assert.Equal(0.0, s.Eval("return MoveControl.SyncCount"));
        // The script's double is converted to the static uint field.
        s.Lua.DoString("MoveControl.SyncCount = 12");
        Assert.Equal(12u, MoveControl.SyncCount);
    }
}
