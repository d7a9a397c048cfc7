/*
 * Turns the start and end of a buff into a counted control state or into effects on the
 * character's model. The handlers keep no data of a character: levels and live effects sit in the
 * BuffImpactControl passed to them, so one shared instance can serve many characters. That control
 * looks a handler up in its DicImpactAction and calls Impact, Recover or OnRemoveFromScene on it.
 * Level handlers write through the control's properties, whose setters also switch the state,
 * while effect handlers fill and empty its DicEff.
 */
using ConfigData;

namespace Client;

/// <summary>One kind of buff impact; the base does nothing.</summary>
public class BuffImpactAction
{
    public virtual void Impact(FightCharacter fightCharacter, BuffImpactControl control, BuffItemData buffCfg, bool isAdd) { }
    public virtual void Recover(FightCharacter fightCharacter, BuffImpactControl control, BuffItemData buffCfg, bool isForce) { }
    public virtual void OnRemoveFromScene(BuffImpactControl control) { }
}

/// <summary>A counted impact: each buff adds a level, each removal takes one (all when forced).</summary>
public abstract class BuffImpactLevel(Func<BuffImpactControl, int> get, Action<BuffImpactControl, int> set) : BuffImpactAction
{
    public override void Impact(FightCharacter fightCharacter, BuffImpactControl control, BuffItemData buffCfg, bool isAdd)
    {
        if (isAdd) set(control, get(control) + 1);
    }

    /// <summary>
    /// The control's setters clamp at 0, so a removal at level 0 stores 0, not -1. Two overlapping
    /// buffs give level 2: the first removal stores 1 and the state stays on, the second stores 0
    /// and clears it.
    /// </summary>
    public override void Recover(FightCharacter fightCharacter, BuffImpactControl control, BuffItemData buffCfg, bool isForce) =>
        set(control, isForce ? 0 : get(control) - 1);
}

public class BuffImpact_Hiding() : BuffImpactLevel(c => c.HidingLevel, (c, v) => c.HidingLevel = v);
public class BuffImpact_CantMove() : BuffImpactLevel(c => c.CantMoveLevel, (c, v) => c.CantMoveLevel = v);
public class BuffImpact_Dizziness() : BuffImpactLevel(c => c.DizzinessLevel, (c, v) => c.DizzinessLevel = v);
public class BuffImpact_CantAttact() : BuffImpactLevel(c => c.CantAttackLevel, (c, v) => c.CantAttackLevel = v);

/// <summary>The effects a buff shows while it lasts (looping) and when it ends (once), only on a shown model.</summary>
public class BuffImpact_AddEff : BuffImpactAction
{
    public override void Impact(FightCharacter fightCharacter, BuffImpactControl control, BuffItemData buffCfg, bool isAdd)
    {
        if (!fightCharacter.isShow || buffCfg.startEffectIds == null) return;
        foreach (int id in buffCfg.startEffectIds)
            if (id > 0) AddEffect(fightCharacter, control, id, null, true);
    }

    public override void Recover(FightCharacter fightCharacter, BuffImpactControl control, BuffItemData buffCfg, bool isForce)
    {
        // Comes before the isShow test, so effects started while the model was shown are taken
        // back even if it is hidden by now.
        if (buffCfg.startEffectIds != null)
            foreach (int id in buffCfg.startEffectIds)
                if (id > 0 && control.DicEff.Remove(id, out var ef))
                {
                    EffectManager.ins.RecoverEffect(ef);
                    OnStartEffectRemoved(fightCharacter, buffCfg);
                }
        if (!fightCharacter.isShow || buffCfg.endEffectIds == null) return;
        foreach (int id in buffCfg.endEffectIds)
            if (id > 0) AddEffect(fightCharacter, control, id, null, false);
    }

    protected virtual void OnStartEffectRemoved(FightCharacter owner, BuffItemData buffCfg) { }

    /// <summary>Replaces the effect of that id: made from its row on the owner, returning to its pool at its end.</summary>
    public static EffectThing? AddEffect(FightCharacter owner, BuffImpactControl control, int id, Action<EffectThing>? done, bool isLoop)
    {
        // DicEff holds one effect per id, so the old one must go back before its entry is
        // replaced, or the control would lose its reference to it. This precedes the row lookup:
        // an id without a row still ends its old effect.
        if (control.DicEff.Remove(id, out var old)) EffectManager.ins.RecoverEffect(old);
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(id);
        if (row == null) return null;
        var bind = BindInfo.Create();
        bind.FillData(row);
        var ef = EffectManager.ins.CreateEffectCommon(row.imgId, bind, owner, row.seatType);
        if (ef == null) return null;
        ef.SetAutoRecover();
        ef.isLoop = isLoop;
        // Registered before loading has finished, so a Recover or scene removal in the meantime
        // can already find the effect.
        control.DicEff[id] = ef;
        // Without a callback nothing has to wait for the load. With one, done must get a loaded
        // effect and run before Play, either here or in the handler below.
        if (done == null || ef.isLoaded)
        {
            done?.Invoke(ef);
            ef.Play();
            return ef;
        }
        var previous = ef.fnLoaded;
        // Restores the earlier handler first, so this one runs once, then calls it so that its
        // listener still hears of the load.
        ef.fnLoaded = m =>
        {
            ef.fnLoaded = previous;
            previous?.Invoke(m);
            done(ef);
            ef.Play();
        };
        return ef;
    }

    public override void OnRemoveFromScene(BuffImpactControl control)
    {
        // The control calls this on both effect handlers, which share DicEff; Clear leaves the
        // second pass nothing to recover, so no effect is handed back twice.
        foreach (var ef in control.DicEff.Values) EffectManager.ins.RecoverEffect(ef);
        control.DicEff.Clear();
    }
}

/// <summary>Buff effects with a known end: the script side shows their countdown.</summary>
public class BuffImpact_AddEndTimeEff : BuffImpact_AddEff
{
    public override void Impact(FightCharacter fightCharacter, BuffImpactControl control, BuffItemData buffCfg, bool isAdd)
    {
        if (!fightCharacter.isShow || buffCfg.startEffectIds == null) return;
        foreach (int id in buffCfg.startEffectIds)
            if (id > 0) AddEffect(fightCharacter, control, id, ef => Started(fightCharacter, buffCfg, ef, id), true);
    }

    static void Started(FightCharacter owner, BuffItemData buffCfg, EffectThing ef, int effectId)
    {
        // The first entry of effectBuffList with this buff's type supplies the end time, so the
        // list must be filled before the effect has loaded. Without a match end stays 0 and the
        // life time becomes 0.
        ulong end = 0;
        if (owner.characterInfo is { } r)
            foreach (var b in r.effectBuffList)
                if (b.buffTypeID == (uint)buffCfg.id) { end = b.endTime; break; }
        ef.lifeTime = LifeSeconds(end, LuaConfigHelp.GetServerTime() * 1000.0);
        owner.effectControl?.AddEndTimeEffect(buffCfg.id, ef, effectId, owner.id, end);
    }

    /// <summary>Whole seconds from now to the end (milliseconds); 0 when under a second remains or the end has passed.</summary>
    public static float LifeSeconds(ulong endMs, double nowMs)
    {
        // The double operand makes this a floating-point subtraction, so a passed end gives a
        // negative number instead of wrapping as ulong. End 10500 at 7000 leaves 3.5 and returns
        // 3; at 9600 it leaves 0.9 and returns 0.
        double left = (endMs - nowMs) / 1000.0;
        return left < 1.0 ? 0f : (float)Math.Floor(left);
    }

    protected override void OnStartEffectRemoved(FightCharacter owner, BuffItemData buffCfg) =>
        owner.effectControl?.RemoveEndTimeEffect(buffCfg.id, owner.id);
}

/// <summary>The one instance of each strategy.</summary>
public static class BuffImpactActionIns
{
    public static readonly BuffImpact_Hiding buffImpactHiding = new();
    public static readonly BuffImpact_CantAttact buffImpactCantAttact = new();
    public static readonly BuffImpact_Dizziness buffImpactDizziness = new();
    public static readonly BuffImpact_CantMove buffImpactCantMove = new();
    public static readonly BuffImpact_AddEff buffImpactAddEff = new();
    public static readonly BuffImpact_AddEndTimeEff buffImpactAddEndTimeEff = new();
}
