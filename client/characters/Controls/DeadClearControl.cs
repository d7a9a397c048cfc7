using Engine;

namespace Client;

/// <summary>Removes a dead monster-like body once its death action and death effect are over.</summary>
public class DeadClearControl : BaseComControl
{
    public const uint DeadIdBase = 3000;
    static uint deadCounter;

    public float deadTime;
    public uint newId;

    /// <summary>Starts the countdown; the body moves to a client id so the server id is free for a new character.</summary>
    public override void Go()
    {
        Enabled = true;
        deadTime = Math.Max(0f, owner?.deathActTime ?? 0f) + 0.2f;
        int tmpId = owner?.info?.tmpId ?? 0;
        int effectId = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("monster", tmpId, "deathEffectID"));
        if (effectId > 0)
        {
            EffectManager.ins.CreateEffectCommon(effectId, owner, true);
            float life = (float)PlayerScripts.ToDouble(LuaConfigHelp.GetDBTableSingleConfigValue("monster", tmpId, "deathEffectLifeTime"));
            deadTime = Math.Max(deadTime, life);
        }
        if (owner != null) newId = ResetCharacterID(owner);
    }

    protected override void Update()
    {
        if (owner is not FightCharacter { isDead: true } f)
        {
            Enabled = false;
            return;
        }
        deadTime -= Time.DeltaTime;
        if (deadTime > 0) return;
        Enabled = false;
        DelCharacter(f);
    }

    /// <summary>Re-keys the character in the map's things under 3000 + n (n from 1 to 999, wrapping).</summary>
    static uint ResetCharacterID(BaseCharacter c)
    {
        var m = MainCityModule.instance;
        if (c.info == null) return 0;
        deadCounter = deadCounter % 999 + 1;
        uint id = DeadIdBase + deadCounter;
        if (m != null && m.IsAlive)
        {
            if (m.things.TryGetValue(c.info.id, out var held) && held == c) m.things.Remove(c.info.id);
            if (m.things.Remove(id, out var stale) && stale != c && stale.IsAlive) Remove(stale);
            m.things[id] = c;
        }
        c.info.id = id;
        return id;
    }

    static void DelCharacter(BaseCharacter c)
    {
        var m = MainCityModule.instance;
        if (m != null && c.info != null && m.things.TryGetValue(c.info.id, out var held) && held == c) m.things.Remove(c.info.id);
        Remove(c);
    }

    static void Remove(BaseCharacter c)
    {
        c.OnRemoveFromScene();
        EngineObject.Destroy(c.GameObject);
    }

    internal static void Reset() => deadCounter = 0;
}
