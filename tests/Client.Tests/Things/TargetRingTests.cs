/*
 * Checks the ring shown under the selected character: which effect is chosen, when it is swapped
 * and when it goes. The ring part asks the Lua function LuaPort_CheckCanBeAttack whether the
 * target is an enemy, then attaches the effect to that character's effect logic, so the tests
 * compare both m_lastEff and the character's dicEffect.
 */
using System.Numerics;
using Client.Tests.Resources;

namespace Client.Tests.Things;

[Collection(EngineCollection.Name)]
public class TargetRingTests
{
    [Fact]
    public void The_ring_switches_from_friendly_to_enemy_on_a_team_change_and_leaves_with_its_character()
    {
        using var w = new ThingWorld();
        // The function reads the global Enemy at each call, so changing that variable later acts
        // as the team change.
        w.W.Run("Enemy = false; function LuaPort_CheckCanBeAttack(id) return Enemy end");
        w.Hero(0, 0);
        var other = w.Fighter<DummyCharacter>(new CCharacterInfo_Fight { id = 20, type = CharacterType.Player, hp = 10, maxHp = 10, pos = new Vector3(3, 0, 0) });
        // Set before Init, since the removal event further down has to reach the part through this
        // dispatcher.
        BaseSceneLogic.sceneEventDispatcher = new UEventDispatcher();
        var part = new SceneHeroInterationLogic();
        part.Init(null);
        part.Handle_CHANGE_SELECT_TARGET_BY_ID(20u);
        Assert.Equal("Effect/friend.kbnd", part.m_lastEff!.bundleName);
        Assert.Contains(part.m_lastEff, other.GetEffectLogic()!.dicEffect.Keys);
        // a refresh for someone else changes nothing
        var ring = part.m_lastEff;
        part.UpdateSelectCharacterEffect(99);
        Assert.Same(ring, part.m_lastEff);
        w.W.Run("Enemy = true");
        // An id of 0 refreshes whoever is selected, while 99 above named another character and was
        // ignored.
        part.UpdateSelectCharacterEffect(0);
        Assert.Equal("Effect/foe.kbnd", part.m_lastEff!.bundleName);
        Assert.DoesNotContain(ring, other.GetEffectLogic()!.dicEffect.Keys);
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent("SceneLogic_Event_RemoveCharacter", 20u);
        Assert.Null(part.m_lastEff);
        // Only the ring goes with the character; the selected id stays at 20.
        Assert.Equal(20u, part.selectedId);
    }

    [Fact]
    public void A_monster_with_its_own_ring_gets_no_selection_ring_and_the_previous_ring_goes()
    {
        using var w = new ThingWorld();
        w.W.Run("function LuaPort_CheckCanBeAttack(id) return true end; DB.monster[502] = { selectEffectID = 5 }");
        // This collection is static, so entries left by another test are dropped before monster
        // 502 is looked up.
        SceneHeroInterationLogic.monsterDiySelect.Clear();
        w.Hero(0, 0);
        var wolf = w.Fighter<DummyCharacter>(new CCharacterInfo_Fight { id = 30, type = CharacterType.Monster, tmpId = 501, hp = 10, maxHp = 10 });
        var boss = w.Fighter<DummyCharacter>(new CCharacterInfo_Fight { id = 31, type = CharacterType.Monster, tmpId = 502, hp = 10, maxHp = 10 });
        var part = new SceneHeroInterationLogic();
        part.Init(null);
        part.ChangeSelectTarget(30);
        Assert.Equal("Effect/foe.kbnd", part.m_lastEff!.bundleName);
        // The boss's row has selectEffectID 5, so it gets no common ring, and the wolf's ring must
        // still be taken off.
        part.ChangeSelectTarget(31);
        Assert.Null(part.m_lastEff);
        Assert.Empty(wolf.GetEffectLogic()!.dicEffect);
        Assert.Equal(5, SceneHeroInterationLogic.GetDiySelectEffectID(boss));
    }
}
