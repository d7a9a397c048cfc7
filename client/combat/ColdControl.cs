using Engine;

namespace Client;

/// <summary>Per-character skill cooldowns, on scaled game time.</summary>
public static class ColdControl
{
    /// <summary>Scaled time at which each (character, skill) cooldown started.</summary>
    static readonly Dictionary<(long uid, int skillId), double> starts = new();

    public static void ActiveCDForUid(long uid, int skillId) => starts[(uid, skillId)] = Time.ScaledTime;

    /// <summary>Seconds left; 0 when none was started or it has run out (an expired entry is forgotten).</summary>
    public static float GetCDTime(long uid, int skillId)
    {
        if (!starts.TryGetValue((uid, skillId), out var start)) return 0;
        if (GetCDLength(uid, skillId) is not { } length) return 0;
        double left = start + length - Time.ScaledTime;
        if (left > 0) return (float)left;
        starts.Remove((uid, skillId));
        return 0;
    }

    public static bool isCdForSkill(long uid, int skillId) => !MainCityModule.isEditorMode && GetCDTime(uid, skillId) > 0;

    public static void ClearAllCDForUid(long uid)
    {
        foreach (var key in starts.Keys.Where(k => k.uid == uid).ToList()) starts.Remove(key);
    }

    /// <summary>
    /// The hero's owned skill's cooldown (the normal attack scaled by the attack speed); others' from the "skill" row.
    /// None for a skill the hero does not have: the entry is kept for when it is learned again.
    /// </summary>
    static float? GetCDLength(long uid, int skillId)
    {
        var data = GameDataManager.Inst;
        if (uid != data.playerBaseData.userId) return ScriptConfig.ToFloat(ScriptConfig.Value("skill", skillId, "cd"));
        var item = data.playerSkillData.GetSkillItem(skillId);
        if (item == null) return null;
        return item.isNormalSkill ? item.cdTime * data.playerSkillData.gongSuRate : item.cdTime;
    }

    public static void Reset() => starts.Clear();
}
