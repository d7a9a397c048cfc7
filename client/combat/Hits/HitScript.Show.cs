/*
 * Turns one hit message into visible feedback and script notices. HandlerHit works out the angle
 * and screen offset between the two fighters and passes them to CreateHitEffect, which shows the
 * number and calls ShowHitEffect for the effect and the flash. Control then returns to HandlerHit
 * for the hurt animation, the scene event and the notices. HandlerAoeRelease is a separate path
 * that places effects on the ground.
 */
using ConfigData;
using System.Numerics;
using Engine;
using map;

namespace Client;

public static partial class HitScript
{
    static readonly Random random = new();

    /// <summary>Shows one hit now: number, effect, flash, hurt animation, the scene event and the script notices.</summary>
    public static void HandlerHit(HpChangeNewNtf data)
    {
        var target = FightControl.GetFightRole(data.playerID);
        var attacker = data.attackerID != 0 ? FightControl.GetFightRole(data.attackerID) : null;
        if (target == null && attacker == null) return;
        float disX = 0f, hitAngleY = 0f;
        if (target != null && attacker != null)
        {
            var tp = target.cacheTransform.Position;
            var ap = attacker.cacheTransform.Position;
            // Signed screen distance from attacker to target: 640 against 500 gives 140. It stays
            // 0 without a camera or when either fighter is missing.
            if (GameVars.mainCamera is { } cam) disX = cam.WorldToScreenPoint(tp).X - cam.WorldToScreenPoint(ap).X;
            var dir = tp - ap;
            dir.Y = 0;
            // Fighters standing on the same planar spot have no direction; normalizing a zero
            // vector would give NaN, so zero is kept and the angle becomes 0.
            dir = dir.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(dir);
            hitAngleY = dir.LengthSquared() < 1e-10f ? 0f : LookEuler(dir).Y;
        }
        else if (target != null) hitAngleY = target.cacheTransform.EulerAngles.Y;
        CreateHitEffect(data, hitAngleY, disX);

        var things = MainCityModule.instance?.thingsContainer;
        var role = things?.GetFightRole(data.playerID);
        if (role == null) return;
        // Heals and killing blows skip the hurt animation. Missing characterInfo counts as no
        // limit, since null != true holds.
        if (data.changeHp < 0 && !data.dead && role.isFree && role.characterInfo?.hurtActLimit != true) role.PlayHurt();
        // PlayerRatioHit, FlushTimeOutHit and SplitTimeOut pass the shared helpHit, which the next
        // such call overwrites, so a listener that keeps the message must copy it.
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(SkillHitEvent, data);
        bool targetIsHero = target is { isMain: true };
        if (attacker is { isMain: true } || targetIsHero) LuaFacade.SendNotification("MAP_CHARACTER_BE_ATTACK_TO_LUA", data.playerID);
        if (targetIsHero)
        {
            things!.CacheEnemyPlayerCharacter(data.attackerID, attacker);
            LuaFacade.SendNotification("MAP_MAIN_CHARACTER_BE_ATTACK_TO_LUA", data.attackerID);
        }
    }

    public static void CreateHitEffect(HpChangeNewNtf data, float hitAngleY, float disX)
    {
        var things = MainCityModule.instance?.thingsContainer;
        var target = things?.GetFightRole(data.playerID);
        if (target == null) return;
        var attacker = data.attackerID != 0 ? things!.GetFightRole(data.attackerID) : null;
        if (data.changeHp < 0)
        {
            if (attacker != null) attacker.IsFighting = true;
            target.IsFighting = true;
        }
        var pos = target.cacheTransform.Position + new Vector3(0, (target.characterController?.height ?? 0f) * 0.5f, 0);
        // Math.Abs throws on long.MinValue, whose magnitude does not fit in a long, so its digits
        // are written out. Otherwise -250 and 250 both give "250".
        string text = data.changeHp == long.MinValue ? "9223372036854775808" : Math.Abs(data.changeHp).ToString();
        bool isSelf = data.playerID == GameDataManager.Inst.playerBaseData.userId;
        DamageTipsManager.ins.ShowHurtNumber(isSelf, text, pos, data, disX);
        ShowHitEffect((int)data.skillTypeID, target, hitAngleY, data.attackerID, (int)data.hitEffId, (int)data.hitFlashEffId);
    }

    public static void ShowHitEffect(int skillId, FightCharacter target, float offY, uint atackeId, int hitEffId, int hitFlashId)
    {
        if (skillId < 1) return;
        var cfg = PlayerSkillData.GetSkillItemCfg(skillId);
        if (cfg == null && (hitEffId == 0 || hitFlashId == 0))
            Log.Warning("技能配置不存在\tskillId:" + skillId);
        // An id in the message wins; 0 falls back to the skill's configuration, and to 0 when
        // there is none.
        if (hitEffId == 0) hitEffId = cfg?.hitEffId ?? 0;
        // Without a hit effect id the flash is skipped too, whereas an id whose row is missing
        // skips only the effect.
        if (hitEffId < 1) return;
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(hitEffId);
        if (row != null) PlayHitEffect(row, target, offY);
        if (hitFlashId == 0) hitFlashId = cfg?.hitFlashEffId ?? 0;
        if (atackeId != 0 && hitFlashId > 0)
            HitFlashEffectUtil.hitFlash((int)atackeId, target.cacheTransform.Position, hitEffId, hitFlashId, target);
    }

    /// <summary>The effect of a row on the target, turned offY degrees (with up to 10 degrees of jitter) when the row has a direction.</summary>
    public static void PlayHitEffect(EffectInfo row, FightCharacter target, float offY)
    {
        // Turns the angle into a planar direction: 0 degrees is +Z and 90 is +X.
        var fwd = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, offY * MathF.PI / 180f));
        var bind = BindInfo.Create();
        bind.FillData(row);
        if (row.hasDir == 1 && fwd.LengthSquared() > 1e-10f)
        {
            var e = LookEuler(fwd);
            // The upper bound of Next is exclusive, so the jitter is a whole number from -10 to 9,
            // and Y may end slightly outside 0 to 360.
            bind.eulerAngle = e with { Y = e.Y + random.Next(-10, 10) };
        }
        if (string.IsNullOrEmpty(bind.boneName)) bind.boneName = "__FootBone";
        EffectManager.ins.CreateEffectCommon(row.imgId, bind, target, row.seatType)?.SetAutoRecover();
    }

    /// <summary>One pooled ground effect per position of an area release.</summary>
    public static void HandlerAoeRelease(ReleaseAoeNtf data)
    {
        if (GameScene.instance.isBusy || MainCityModule.GetHero() == null || data.posList.Count == 0) return;
        var skill = PlayerSkillData.GetSkillItemCfg((int)data.typeID);
        // The row is reached from skill to area configuration to effect; a gap at any step leaves
        // it null and nothing is shown.
        var aoe = skill != null ? AoeConfigUtil.GetAoeItemCfg(skill.aoeId) : null;
        var row = aoe != null ? ConfigManager.GetConfigData_ItemById<EffectInfo>(aoe.effectId) : null;
        if (row == null) return;
        var bind = BindInfo.Create();
        bind.FillData(row);
        foreach (var p in data.posList)
        {
            BattleTools.GetFixYPosition(p, out var ground);
            EffectManager.ins.AddEffectToScene(row.imgId, ground, bind.eulerAngle, bind.scale)?.SetAutoRecover();
        }
    }

    /// <summary>Euler angles (degrees, each 0 to 360) of a look along dir.</summary>
    public static Vector3 LookEuler(Vector3 dir)
    {
        var e = Transform.ToEuler(Transform.LookRotation(dir, Vector3.UnitY));
        return new Vector3(Pos(e.X), Pos(e.Y), Pos(e.Z));
        // The remainder keeps the sign of a in C#, so negatives are shifted up: -90 gives 270, and
        // 450 gives 90.
        static float Pos(float a) { a %= 360f; return a < 0 ? a + 360f : a; }
    }
}
