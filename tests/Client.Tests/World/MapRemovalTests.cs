/*
 * Two test classes run a client against a test server in a ServerFightWorld and follow a character
 * through death. The first kills a monster and checks that its registry key, head panel, focus and
 * removal notices change in two stages, at the death and when the body goes. The second kills a
 * player by pushed frames, revives it and reads its health bar. Both define a small Lua function
 * that gives the id of the health attribute.
 */
using Engine;
using Tools;
using Client.Tests.Combat;
using static Client.Tests.Worlds.ServerFightWorld;

namespace Client.Tests.World;

/// <summary>Characters leaving the map through its registry, from the server's frames.</summary>
public sealed class MapRemovalTests : IDisposable
{
    readonly ServerFightWorld s = new();
    readonly List<(string name, object? body)> lua = new();
    /// <summary>
    /// The handler is kept in a field so that Dispose can remove the very same delegate from the
    /// static event; otherwise it would go on recording in later tests.
    /// </summary>
    readonly Action<string, object?> onLua;

    public MapRemovalTests()
    {
        onLua = (n, b) => { if (n == NoticeConst.REMOVE_CHARACTER_FROM_SCENE) lua.Add((n, b)); };
        LuaFacade.Sent += onLua;
    }

    public void Dispose()
    {
        LuaFacade.Sent -= onLua;
        s.Dispose();
    }

    [Fact]
    public void A_killed_monster_is_re_keyed_then_removed_with_both_notices_and_both_bus_events_and_leaves_no_panel()
    {
        GameServerSkill.Install(s.Server);
        // Gives the health attribute the id 2 and answers 0 for any other name. The function must
        // exist before the monster enters.
        s.Run("Ids = { hp = 2 }; function LuaPort_GetValueToId(n) return Ids[n] or 0 end");
        s.Enter(Role(90, 0, 2));
        var bus = new List<uint>();
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(BaseSceneLogic.SceneLogic_Event_RemoveCharacter, e => bus.Add(Convert.ToUInt32(e.data)));
        // The panel has to be there before the kill, or the later checks that it is gone would
        // pass without proving anything.
        s.Until(() => s.W.Module.sceneLogic is GameSceneLogic g && g.m_head3DLogic.GetCharacterHeadPanel(90) != null,
            "the monster's panel (logged in: " + GameDataManager.Inst.playerBaseData.isLoginIn + ")");
        var heads = ((GameSceneLogic)s.W.Module.sceneLogic!).m_head3DLogic;
        var m = s.Fighter(90);
        // The monster is made the focus so that the death has a focus to clear; the check for 0
        // below depends on it.
        s.Help.SetFocusCharacter(90);
        for (int i = 0; i < 3; i++)
            s.Net.Cs_Send(NetConst.MSG_CG_MAP_RELEASE_SKILL_NEW, new map.ReleaseSkillNewReq { playerID = HeroId, skillTypeID = (uint)SkillWorld.Strike, targetID = 90 });
        s.Until(() => m.isDead, "the death");

        // the body lives on under a client id while it plays its death; the server id is free and announced gone
        uint bodyId = m.id;
        // The id is read after the death, when the same object has already moved to its new key.
        // The range shows that it no longer carries the server's 90.
        Assert.InRange(bodyId, 3001u, 3999u);
        Assert.Same(m, s.Things.GetCharacter(bodyId));
        Assert.False(s.Things.ContainCharacter(90));
        Assert.Equal([90u], bus);
        Assert.Equal([90u], lua.Select(l => Convert.ToUInt32(l.body)));
        Assert.Null(heads.GetCharacterHeadPanel(90));
        Assert.Null(heads.GetCharacterHeadPanel(bodyId));
        Assert.Equal(0u, s.Help.focusTargetId);

        s.Until(() => !m.IsAlive, "the body's removal");
        Assert.False(s.Things.ContainCharacter(bodyId));
        // Removal is announced twice over the character's life: 90 at the death and the body's id
        // when it disappears. The exact list also rules out repeats.
        Assert.Equal([90u, bodyId], bus);
        Assert.Equal([90u, bodyId], lua.Select(l => Convert.ToUInt32(l.body)));
        // The search goes by the bound character and not by id, so a panel left under any key
        // would be found.
        Assert.DoesNotContain(heads.m_dicHeadPanel.Values, p => p != null && p.IsAlive && p.m_binder == m);
    }
}

/// <summary>A player killed and revived by the server's frames.</summary>
public sealed class ReliveTests : IDisposable
{
    readonly ServerFightWorld s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void A_revived_players_health_bar_is_full_again()
    {
        // Health has the id 1 here, which matches the key put into the attribute message below.
        s.Run("Ids = { hp = 1 }; function LuaPort_GetValueToId(n) return Ids[n] or 0 end");
        s.Enter(Role(91, 3, 0, 1));
        var p = s.Fighter(91);
        var heads = ((GameSceneLogic)s.W.Module.sceneLogic!).m_head3DLogic;
        var panel = Assert.IsAssignableFrom<UICharacterHeadPanelHp>(heads.GetCharacterHeadPanel(91));
        Assert.Equal(1f, panel.m_curHpPct, 3);
        long max = GameServerSkill.MonsterHp;
        var zero = new map.Attrib();
        zero.key.Add(1);
        zero.value.Add(0);
        // the hit-point update, then the killing hit
        s.Push(NetConst.MSG_GC_MAP_SYNC_VALUES, new map.SyncValue { playerID = 91, attribs = zero });
        // The hit takes away the whole maximum and carries the dead flag. It follows the update to
        // zero, so the death arrives when the health is already empty.
        s.Push(NetConst.MSG_GC_MAP_HP_CHANGE_NEW_NTF, new map.HpChangeNewNtf { playerID = 91, changeHp = -max, attackerID = HeroId, skillTypeID = SkillWorld.Strike, dead = true });
        Assert.True(p.isDead);
        Assert.True(panel.m_curHpPct < 0.01f, "bar at " + panel.m_curHpPct);

        // The revived role is built with the same arguments as at entry, so it comes back with the
        // health that gave a full bar before.
        var back = Role(91, 3, 0, 1);
        s.Push(NetConst.MSG_GC_MAP_REVIVE_NTF, new map.ReviveNtf { player = back });
        Assert.False(p.isDead);
        Assert.Same(panel, heads.GetCharacterHeadPanel(91));
        Assert.Equal(1f, panel.m_curHpPct, 3);
        // The bar keeps a current and a last value. Both must be full, or the bar would still show
        // a remainder of the old loss.
        Assert.Equal(1f, panel.m_lastHpPct, 3);
    }
}
