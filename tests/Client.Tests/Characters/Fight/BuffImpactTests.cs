/*
 * Checks how buffs count up and down on a character and switch its states. Each test builds its
 * own FighterWorld, makes a character in it, applies or removes buffs by id through
 * buffImpactControl, then compares the level kept there with the state in stateControl. The later
 * tests follow a stun into walking and pausing, the seconds left to an end-time effect, and the
 * hand-over of such an effect to a Lua component.
 */
using Engine;

namespace Client.Tests.Characters;

public class BuffImpactTests
{
    /// <summary>
    /// StunA and StunB are different ids that both count into DizzinessLevel, which lets a test
    /// overlap two buffs on one state.
    /// </summary>
    const int StunA = 30_000_001, StunB = 30_000_002, Root = 39_000_001, Silence = 40_000_001, Hide = 42_000_001, Slow = 41_000_001;

    /// <summary>
    /// An unknown word throws, so a typing slip in an ops string fails its row instead of testing
    /// nothing.
    /// </summary>
    static int Id(string name) => name switch
    {
        "a" => StunA, "b" => StunB, "root" => Root, "silence" => Silence, "hide" => Hide, "slow" => Slow,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The ops run left to right. "+a +b -a" goes 1, 2, 1, so the state stays on; "-a -a +a" ends
    /// at 1, which shows that removals at zero leave no debt behind. Two slows are expected to
    /// leave both level and state off.
    /// </summary>
    [Theory]
    [InlineData("+a +b -a", EnumState.State_Dizziness, true, 1)]
    [InlineData("+a +b -a -b", EnumState.State_Dizziness, false, 0)]
    [InlineData("-a", EnumState.State_Dizziness, false, 0)]
    [InlineData("-a -a +a", EnumState.State_Dizziness, true, 1)]
    [InlineData("+root +root -root", EnumState.State_CantMove, true, 1)]
    [InlineData("+silence", EnumState.State_CantAttack, true, 1)]
    [InlineData("+hide -hide", EnumState.State_Hiding, false, 0)]
    [InlineData("+slow +slow", EnumState.State_JianSu, false, 0)]
    public void Overlapping_buffs_keep_their_state_until_the_last_one_ends(string ops, EnumState state, bool on, int stunLevel)
    {
        using var f = new FighterWorld();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), null);
        var b = c.buffImpactControl!;
        foreach (var op in ops.Split(' '))
        {
            // A first character other than '+' counts as a removal.
            if (op[0] == '+') b.ImpactForEffect(Id(op[1..]), true);
            else b.RecoverForEffect(Id(op[1..]), false);
        }
        Assert.Equal(on, c.stateControl.GetState(state));
        // State_JianSu has no arm and falls through to JianYiSuLevel; a row with a further state
        // needs its own arm, or it would compare that level too.
        int level = state switch
        {
            EnumState.State_Dizziness => b.DizzinessLevel, EnumState.State_CantMove => b.CantMoveLevel,
            EnumState.State_CantAttack => b.CantAttackLevel, EnumState.State_Hiding => b.HidingLevel, _ => b.JianYiSuLevel,
        };
        Assert.Equal(stunLevel, level);
    }

    [Fact]
    public void A_forced_removal_clears_the_level_and_a_written_level_is_clamped_at_zero()
    {
        using var f = new FighterWorld();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), null);
        var b = c.buffImpactControl!;
        b.Impact(StunA, true);
        b.Impact(StunB, true);
        // The last argument forces the removal: with two stuns counted, the level drops from 2
        // straight to 0 instead of to 1.
        BuffImpactActionIns.buffImpactDizziness.Recover(c, b, BuffConfigUtil.GetBuffData(StunA), true);
        Assert.Equal(0, b.DizzinessLevel);
        b.CantMoveLevel = -4;
        Assert.Equal(0, b.CantMoveLevel);
        Assert.False(c.stateControl.GetState(EnumState.State_CantMove));
    }

    [Fact]
    public void A_hero_applies_its_head_and_fight_buffs_and_the_view_refresh_keeps_levels_counted_once()
    {
        using var f = new FighterWorld();
        var info = FighterWorld.Info(7);
        // Each list holds one buff of a different state, so the three ones below show that every
        // list was applied exactly once.
        info.headBuffList.Add(new role.Buff { typeID = StunA });
        info.fightBuffList.Add(new role.Buff { typeID = Root });
        info.effectBuffList.Add(new role.BuffInfo { buffTypeID = Silence, endTime = 0 });
        var hero = f.Hero(info);
        var b = hero.buffImpactControl!;
        Assert.Equal((1, 1, 1), (b.DizzinessLevel, b.CantMoveLevel, b.CantAttackLevel));
        // These buffs are already counted, so a refresh that applied them again would show twos.
        hero.UpdateBuffsEffectView();
        Assert.Equal((1, 1, 1), (b.DizzinessLevel, b.CantMoveLevel, b.CantAttackLevel));
        // a head buff missing from the new list is removed; an empty list removes every head buff
        hero.UpdateHeadBuffs(new List<role.Buff>());
        Assert.Equal(0, b.DizzinessLevel);
        Assert.False(hero.stateControl.GetState(EnumState.State_Dizziness));
    }

    [Fact]
    public void A_stun_stops_whatever_the_owner_does()
    {
        using var f = new FighterWorld();
        FieldMap.Load();
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), "hero", 60, 30);
        // The walk and the pause have to be under way before the stun, or the two checks at the
        // end would prove nothing.
        c.NetGotoPosition(c.cacheTransform.Position, new System.Numerics.Vector3(66, 0, 30));
        c.SetPauseTime(3);
        c.buffImpactControl!.Impact(StunA, true);
        Assert.False(c.isMoving);
        Assert.False(c.isPause);
    }

    /// <summary>
    /// The time left is cut down to whole seconds and never goes below zero: 12500 - 10000 = 2500
    /// ms gives 2, 900 ms gives 0, and an end already past gives 0.
    /// </summary>
    [Theory]
    [InlineData(12_500, 10_000, 2f)]
    [InlineData(10_900, 10_000, 0f)]
    [InlineData(9_000, 10_000, 0f)]
    [InlineData(16_000, 10_000, 6f)]
    public void An_end_time_effect_lives_the_whole_seconds_left(ulong endMs, double nowMs, float life) =>
        Assert.Equal(life, BuffImpact_AddEndTimeEff.LifeSeconds(endMs, nowMs));

    [Fact]
    public void The_script_profile_hears_end_time_effects_with_the_end_as_exact_decimal_text()
    {
        using var f = new FighterWorld();
        Bindings.Register(f.W.Lua);
        // The stub class writes its arguments into Got for the final check. AddLuaComponent makes
        // an object that looks its methods up in the global table named by cls. It all runs before
        // the character is made, because luaObj is expected to be there right afterwards.
        f.W.Run("""
            Got = {}
            BuffCountdown = {}
            function BuffCountdown:AddEndTimeEffect(buff, ef, eid, pid, t) Got.add = { buff, eid, pid, t, type(t) } end
            function BuffCountdown:RemoveEndTimeEffect(buff, pid) Got.remove = { buff, pid } end
            function LuaPort_EffectControlName() return "BuffCountdown" end
            function AddLuaComponent(go, cls)
              local o = setmetatable({}, { __index = _G[cls] })
              LuaBehaviourProxy.AddLuaBehavior(go, o)
              return o
            end
            """);
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), null);
        var ec = c.effectControl!;
        Assert.NotNull(ec.luaObj);
        var ef = new GameObject("ef").AddComponent<EffectThing>();
        // 2^53 + 1 is the first whole number a double cannot hold. As a floating-point number it
        // would turn into 9007199254740992, which is why the script must receive text.
        const ulong end = (1UL << 53) + 1;
        ec.AddEndTimeEffect(StunA, ef, 9, 3, end);
        ec.RemoveEndTimeEffect(StunA, 3);
        f.W.Run("assert(Got.add[4] == '9007199254740993' and Got.add[5] == 'string', tostring(Got.add and Got.add[4])); assert(Got.remove[1] == 30000001)");
    }
}
