using Engine;
using Scripting;

namespace Client;

/// <summary>The hero's skills: owned skills by id and by button slot, the normal attack and the global cooldown.</summary>
public partial class PlayerSkillData : DataBase
{
    public static readonly Dictionary<int, SkillItemData> SkillConfigDic = new();
    public static readonly Dictionary<int, Dictionary<int, SkillUpgradeSkillItemData>> skillUpgradeSkillConfigDic = new();
    public static float NormalComboTime = 0.6f;
    public static float UnLockSkillMsgTime = 2.5f;
    public static int ZhanShi_NormalSkillId = 101000001;
    public static int collectSkillId = 201991001;
    public static int collectFinishSkillId = 201991002;

    public bool needPreLoadSkill;
    public readonly Dictionary<int, PlayerSkillItemData> skillItemDic = new();
    public readonly Dictionary<int, int> skillItemIndexDic = new();

    /// <summary>Real time since start-up until which the global cooldown runs.</summary>
    public float m_globleCDTime;

    /// <summary>The first stage of the normal attack.</summary>
    public PlayerSkillItemData? normalSkill;

    public int maxUseSkillCount = 8;
    public float FightLevelTime = 5;

    static float Now => Time.RealtimeSinceStartup;

    // ---- records ----

    public static SkillItemData? GetSkillItemCfg(int skillId)
    {
        if (SkillConfigDic.TryGetValue(skillId, out var d)) return d;
        using var row = ScriptConfig.Row("skill", skillId);
        if (row == null) return null;
        return SkillConfigDic[skillId] = new SkillItemData(skillId, row);
    }

    public static SkillUpgradeSkillItemData GetSkillUpgradeSkillItemDataCfg(int skillId, int level)
    {
        if (!skillUpgradeSkillConfigDic.TryGetValue(skillId, out var levels))
            skillUpgradeSkillConfigDic[skillId] = levels = new Dictionary<int, SkillUpgradeSkillItemData>();
        if (!levels.TryGetValue(level, out var d)) levels[level] = d = new SkillUpgradeSkillItemData(skillId, level);
        return d;
    }

    public static bool isNormalSkill(int skillId) => SkillItemData.ReleaseDigit(skillId) == (int)SkillReleaseType.Default;
    public static bool isPassivitySkill(int skillId) => SkillItemData.ReleaseDigit(skillId) == (int)SkillReleaseType.Passive;
    public static bool IsCollectSkill(int skillId) => skillId == collectSkillId || skillId == collectFinishSkillId;

    /// <summary>The slot of a pet-array position: 1, 2, 3, 4 → 6, 7, 8, 5.</summary>
    public static int PetArraySlot(int position) => position == 4 ? 5 : position + 5;

    /// <summary>A fresh run: the record caches and the combo time back to their start values.</summary>
    public static void ResetStatics()
    {
        SkillConfigDic.Clear();
        skillUpgradeSkillConfigDic.Clear();
        NormalComboTime = 0.6f;
    }

    // ---- owned skills ----

    public void OnLogin() { }

    /// <summary>Forgets every owned skill and slot (the normal attack, the global cooldown and the caches stay).</summary>
    public override void Clear()
    {
        skillItemDic.Clear();
        skillItemIndexDic.Clear();
    }

    public void ClearGCD() => m_globleCDTime = 0;

    public void ClearAllSkillCD() => ColdControl.ClearAllCDForUid(GameDataManager.Inst.playerBaseData.userId);

    /// <summary>Owns the skill and puts it on its slot (dropping the skill that sat there); passive, unknown and owned ids are ignored.</summary>
    public void AddSkillItem(int skillId)
    {
        if (skillId < 1 || isPassivitySkill(skillId) || skillItemDic.ContainsKey(skillId)) return;
        var cfg = GetSkillItemCfg(skillId);
        if (cfg == null) return;
        var item = new PlayerSkillItemData(skillId, cfg);
        skillItemDic[skillId] = item;
        if (item.isNormalSkill)
        {
            if (skillId % 1000 > 99) return;
            normalSkill = item;
            NormalComboTime = item.cdTime;
        }
        int slot = item.skillIndex;
        if (skillItemIndexDic.TryGetValue(slot, out var old)) skillItemDic.Remove(old);
        skillItemIndexDic[slot] = skillId;
    }

    public void ClearSkillItemDataBySkillIndex(int slot)
    {
        if (!skillItemIndexDic.Remove(slot, out var id)) return;
        skillItemDic.Remove(id);
    }

    public PlayerSkillItemData? GetSkillItem(int skillId) => skillItemDic.TryGetValue(skillId, out var i) ? i : null;

    public int GetSkillIdByIndex(int slot) => skillItemIndexDic.TryGetValue(slot, out var id) ? id : -1;

    public PlayerSkillItemData? GetSkillByIndex(int slot) => skillItemIndexDic.TryGetValue(slot, out var id) ? GetSkillItem(id) : null;

    public int GetSkillIndex(int skillId) => GetSkillItem(skillId)?.skillIndex ?? -1;

    public int normalSkillId => normalSkill?.id ?? -1;

    public int skillCount => skillItemIndexDic.Count;

    public void RefreshSkillItemDicSkillInfo()
    {
        foreach (var item in skillItemDic.Values.ToList()) item.UpdateSkillItemData();
    }

    // ---- casting ----

    public bool ExcuteNullNormalSkill() => Now >= m_globleCDTime;

    public bool isSkilling => Now < m_globleCDTime;

    /// <summary>
    /// The local check (<paramref name="isNet"/> false) or the server-confirmed cast, which starts the skill's
    /// cooldown and moves the global cooldown end to now + globleCDTime × rate + addCDTime when that is later.
    /// Pet-array skills ignore the global cooldown.
    /// </summary>
    public bool ExcuteSkill(int skillId, bool isNet, float addCDTime, float rate)
    {
        var item = GetSkillItem(skillId);
        if (item == null) return false;
        if (!item.skillData.isPetArraySkill && !isNet && Now < m_globleCDTime) return false;
        bool r = item.ExecuteSkill(isNet);
        if (!r || !isNet) return r;
        float end = Now + item.globleCDTime * rate + addCDTime;
        if (end > m_globleCDTime) m_globleCDTime = end;
        return true;
    }

    /// <summary>The auto-fight's pick: the heaviest eligible skill over the places 8 down to 1 (a tie keeps the higher place).</summary>
    public int AutoFightSkillID(bool ignoreActiveSkill)
    {
        if (Now < m_globleCDTime) return -1;
        PlayerSkillItemData? best = null;
        for (int place = maxUseSkillCount; place >= 1; place--)
        {
            int id = GetSkillIDBySkillBtnPlace(place);
            if (id < 1) continue;
            var item = GetSkillItem(id);
            if (item == null) continue;
            if (ignoreActiveSkill && !item.skillData.isPetArraySkill) continue;
            if (!item.skillData.autoFight || !item.ExecuteSkill(false)) continue;
            if (best == null || item.skillData.autoFightWeight > best.skillData.autoFightWeight) best = item;
        }
        return best?.id ?? normalSkill?.id ?? -1;
    }
}
