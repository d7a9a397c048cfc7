using Engine;

namespace Client;

/// <summary>Removes a dead monster-like body once its death action and death effect are over.</summary>
public class DeadClearControl : BaseComControl
{
    public float deadTime;
    public uint newId;

    /// <summary>Starts the countdown; the registry re-keys the body to a client id so the server id is free for a new character.</summary>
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
        if (owner?.info != null && Registry(owner) is { } things) newId = things.ResetCharacterID(owner.info.id);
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
        if (Registry(f) is { } things) things.DelCharacter(f.info!.id, true);
        else
        {
            // a body outside the map's registry (a stage figure) has no one to announce its removal
            f.OnRemoveFromScene();
            EngineObject.Destroy(f.GameObject);
        }
    }

    /// <summary>The map's registry when it holds this body under its record's id.</summary>
    static ThingsContainer? Registry(BaseCharacter c)
    {
        var m = MainCityModule.instance;
        if (m == null || !m.IsAlive || c.info == null) return null;
        var things = m.thingsContainer;
        return things.dicCharacters.TryGetValue(c.info.id, out var held) && ReferenceEquals(held, c) ? things : null;
    }
}
