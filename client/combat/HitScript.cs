using ConfigData;
using Facade;

namespace Client;

/// <summary>
/// The server's hits in the scene. Shows each hit at once: the target's hurt reaction, the hit event on the scene
/// bus and the scripts' notifications (numbers, hit effects, held and split hits are not built yet).
/// </summary>
public static class HitScript
{
    public const string SkillHitEvent = "SceneLogic_Event_SkillHit";

    /// <summary>Entry of a hit message.</summary>
    public static void HandlerHitTarget(map.HpChangeNewNtf data) => HandlerHit(data);

    /// <summary>Shows one hit now.</summary>
    public static void HandlerHit(map.HpChangeNewNtf data)
    {
        var target = FightControl.GetFightRole(data.playerID);
        var attacker = data.attackerID == 0 ? null : FightControl.GetFightRole(data.attackerID);
        if (target == null && attacker == null) return;
        if (MainCityModule.instance?.thingsContainer.GetFightRole(data.playerID) is not { } t) return;
        if (data.changeHp < 0)
        {
            if (attacker != null) attacker.IsFighting = true;
            t.IsFighting = true;
            if (!t.isDead && t.isFree && t.characterInfo?.hurtActLimit != true) t.PlayHurt();
        }
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(SkillHitEvent, data);
        bool heroHit = t.isMain;
        if (attacker is { isMain: true } || heroHit) LuaFacade.SendNotification(NoticeConst.MAP_CHARACTER_BE_ATTACK_TO_LUA, data.playerID);
        if (heroHit) LuaFacade.SendNotification("MAP_MAIN_CHARACTER_BE_ATTACK_TO_LUA", data.attackerID);
    }

    /// <summary>The area skill's effect at each ground point of the message (nothing while the scene is busy or without a hero).</summary>
    public static void HandlerAoeRelease(map.ReleaseAoeNtf data)
    {
        if (GameScene.instance.isBusy || MainCityModule.GetHero() == null || data.posList.Count == 0) return;
        if (PlayerSkillData.GetSkillItemCfg((int)data.typeID) is not { } skill) return;
        if (AoeConfigUtil.GetAoeItemCfg(skill.aoeId) is not { } aoe) return;
        if (ConfigManager.GetConfigData_ItemById<EffectInfo>(aoe.effectId) is not { } row) return;
        var bind = BindInfo.Create();
        bind.FillData(row);
        foreach (var p in data.posList)
        {
            BattleTools.GetFixYPosition(p, 0f, out var at);
            EffectManager.ins.AddEffectToScene(row.imgId, at, bind.eulerAngle, bind.scale)?.SetAutoRecover();
        }
    }
}
