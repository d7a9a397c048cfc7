/*
 * Exposes the combat types to Lua by registering each one with the class table of the given script
 * state. Register is a single chain of calls and keeps nothing itself, so every new LuaState needs
 * its own call before its scripts use these types.
 */
using Scripting;

namespace Client;

/// <summary>The combat classes the scripts reach.</summary>
public static class CombatBindings
{
    /// <summary>
    /// A type that scripts should reach through this list needs its own entry, nested ones such as
    /// FightControl.DelayData included. C# does not accept a static class as a type argument, so
    /// such a class has to use the typeof form instead of the generic one.
    /// </summary>
    public static void Register(LuaState state) => state.Classes
        .Register<FightData>()
        .Register<HitData>()
        .Register<BulletHitData>()
        .Register<ServerHitData>()
        .Register<NetHitData>()
        .Register(typeof(FightControl))
        .Register<FightControl.DelayData>()
        .Register<FightFactory>()
        .Register<ShadowItem>()
        .Register<ShadowThing>()
        .Register<BezierData>()
        .Register<MoveByBezier>()
        .Register<TTweenMoveUtil>()
        .Register<TColliderWatch>()
        .Register<ActionTimeLine>()
        .Register<ShareActData>()
        .Register<ComboInputData>()
        .Register<SkillManager>()
        .Register<AEvent_Base>()
        .Register<ConditionGroup>()
        .Register<SkillControl>()
        .Register<UseSkillHelpControl>()
        .Register<SkillWaitInfo>()
        .Register<SkillDragInfo>()
        .Register<SkillDragReleaseInfo>()
        .Register<ControlUIProxy>()
        .Register<ControlUIGroup>()
        .Register<ControlUISkillButton>()
        .Register(typeof(HitScript))
        .Register<HitTimeOutInfo>()
        .Register<SplitHitInfo>()
        .Register(typeof(HitFlashEffectUtil))
        .Register<FlashData>()
        .Register<BulletThing>()
        .Register<BulletThingInfo>()
        .Register<AoeAlertEffectContainer>()
        .Register<AoeAlertEffect>()
        .Register<SkillRangeDisplayDevice>()
        .Register<DamageTipsManager>()
        .Register<DamageTips>()
        .Register(typeof(HURT_TYPE))
        .Register<DamageFpsCount>()
        .Register<DamageTipsLastShowInfo>()
        .Register<Follow3DObj>();
}
