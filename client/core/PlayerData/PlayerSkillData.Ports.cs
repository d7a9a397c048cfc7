/*
 * Wraps the scripts' skill functions in typed methods. A wrapper passes its arguments to Call,
 * which gets the function through Required and Port, invokes it and keeps the first result; the
 * CallInt, CallFloat, CallFlag, CallText and CallIds helpers then convert that result. A missing
 * function throws, except where a wrapper tests Port first and supplies a default. Wrappers that
 * return a LuaTable leave its disposal to the caller.
 */
using System.Numerics;
using Scripting;

namespace Client;

/// <summary>The typed door to the scripts' skill functions; each reference is fetched on first use and kept.</summary>
public partial class PlayerSkillData
{
    /// <summary>
    /// Holds only functions that were found, so a missing one is looked up again on the next call.
    /// </summary>
    readonly Dictionary<string, LuaFunction> ports = new();

    LuaFunction? Port(string name)
    {
        // A kept reference is checked on each use, and one that is no longer present is fetched
        // anew and replaced.
        if (ports.TryGetValue(name, out var f) && LuaRef.IsPresent(f)) return f;
        f = LuaPort.GetLuaFun(name);
        if (f == null) return null;
        return ports[name] = f;
    }

    LuaFunction Required(string name) => Port(name) ?? throw new InvalidOperationException("the scripts define no " + name);

    object? Call(string name, params object?[] args)
    {
        var r = Required(name).Invoke(args);
        // Releases the surplus results; the loop starts at 1 because result 0 goes to the caller,
        // who must dispose it if it is a table.
        for (int i = 1; i < r.Length; i++) (r[i] as IDisposable)?.Dispose();
        return r.Length > 0 ? r[0] : null;
    }

    /// <summary>A number result truncated toward zero; nothing gives 0.</summary>
    int CallInt(string name, params object?[] args) => (int)PlayerScripts.ToDouble(Call(name, args));

    float CallFloat(string name, params object?[] args) => (float)PlayerScripts.ToDouble(Call(name, args));

    bool CallFlag(string name, params object?[] args) => ScriptConfig.ToFlag(Call(name, args));

    string CallText(string name, params object?[] args) => ScriptConfig.Text(Call(name, args));

    int[] CallIds(string name)
    {
        // ToArray has to finish before the table is released at the end of the method, since
        // Select alone is lazy. Entries that cannot be converted become 0 rather than an error,
        // which keeps the later positions intact.
        using var t = Call(name) as LuaTable;
        return t == null ? Array.Empty<int>() : t.Sequence().Select(v => (int)PlayerScripts.ToDouble(v)).ToArray();
    }

    public string GetSkillIcon(int skillId) => CallText("LuaPort_GetSkillIconById", skillId);

    /// <summary>
    /// Without the script function the rate is a neutral 1; a function that returns nothing gives
    /// 0.
    /// </summary>
    public float gongSuRate => Port("LuaPort_GetSkillGongSu") == null ? 1f : CallFloat("LuaPort_GetSkillGongSu");

    /// <summary>
    /// Null when the scripts answer with something other than a table; the skill rebuild then logs
    /// the id and level and moves on.
    /// </summary>
    public LuaTable? GetUpgradeBase(int learnId, int level) => Call("LuaPort_GetSkillUpgradeBaseCfgByIdAndLevel", learnId, level) as LuaTable;

    public LuaTable? GetUpgradeSkill(int skillId, int level) =>
        Call("LuaPort_GetSkillUpgradeSkillCfgByIdAndLevel", skillId, level) as LuaTable;

    public bool GetCanShowSkillBtn(int btnPlace, bool inLearnGuide) => CallFlag("LuaPort_GetCanShowSkillBtn", btnPlace, inLearnGuide);

    /// <summary>
    /// AutoFightSkillID asks this for its places from the highest down and skips a result below 1.
    /// </summary>
    public int GetSkillIDBySkillBtnPlace(int btnPlace) => CallInt("LuaPort_GetSkillIDBySkillBtnPlace", btnPlace);

    public int GetSkillAutoFightWeight(int skillId) => CallInt("LuaPort_GetSkillAutoFightWeight", skillId);

    public bool GetSkillIsAutoFight(int skillId) => CallFlag("LuaPort_GetSkillIsAutoFight", skillId);

    public int GetTerritorialWarSkillIDByIndex(int btnPlace) => CallInt("LuaPort_GetTerritorialWarSkillIDByIndex", btnPlace);

    public int GetSkillCountBySkillID(int skillId) => CallInt("LuaPort_GetSkillCountBySkillID", skillId);

    public bool GetSkillIsForbiddenBySkillID(int skillId) => CallFlag("LuaPort_GetSkillIsForbiddenBySkillID", skillId);

    public void ChangeMountState(bool showTip) => Call("LuaPort_ChangeMountsState", showTip);

    public void CheckToShowTipBySkillBtnIndex(int slot) => Call("LuaPort_CheckToShowTipBySkillBtnIndex", slot);

    public void OpenTheNewSkillTip(int skillId, Vector3 pos) => Call("LuaPort_OpenTheNewSkillTip", skillId, pos);

    public string GetSkillTagStr(int skillId) => CallText("LuaPort_GetSkillTagStr", skillId);

    public float GetSkillCDTime(int skillId) => CallFloat("LuaPort_GetSkillCDTime", skillId);

    public float GetSkillPostPoseCDTime(int skillId) => CallFloat("LuaPort_GetSkillPostPoseCDTime", skillId);

    public void OpenOrCloseSkillDescTip(bool open, int skillId) => Call("LuaPort_OpenOrCloseSkillDescTip", open, skillId);

    /// <summary>
    /// The order matters: entry i belongs to array position i + 1, and an entry of 0 or less marks
    /// that position as empty.
    /// </summary>
    public int[] GetArraySkillList() => CallIds("LuaPort_GetArraySkillList");

    public int GetSkillArrayIndexBySkillID(int skillId) => CallInt("LuaPort_GetSkillArrayIndexBySkillID", skillId);

    /// <summary>
    /// The plan handler skips entries of 0 or less and adds the rest as owned skills.
    /// </summary>
    public int[] GetCurUsePlanSkillList() => CallIds("LuaPort_GetCurUsePlanSkillList");

    public int GetSkillPlanSkillIndexBySkillID(int skillId) => CallInt("LuaPort_GetSkillPlanSkillIndexBySkillID", skillId);

    public int GetUnlockLevelBySkillBtnPlace(int btnPlace) => CallInt("LuaPort_GetUnlockLevelBySkillBtnPlace", btnPlace);

    /// <summary>The button's local position: a vector, or a table with x, y and z (missing axes 0); anything else is zero.</summary>
    public Vector3 GetSkillPosByBtnIndex(int btnIndex, bool inLearnGuide)
    {
        // A table result is read and then released here, so callers get a plain vector with
        // nothing to dispose.
        var r = Call("LuaPort_GetSkillPosByBtnIndex", btnIndex, inLearnGuide);
        if (r is Vector3 v) return v;
        if (r is not LuaTable t) return Vector3.Zero;
        using (t)
            return new Vector3((float)PlayerScripts.ToDouble(t["x"]), (float)PlayerScripts.ToDouble(t["y"]), (float)PlayerScripts.ToDouble(t["z"]));
    }

    /// <summary>
    /// A missing function means not unlocked; testing Port first keeps CallFlag from throwing.
    /// </summary>
    public bool GetPetStarArrayIsUnLockByPetSkillIndex(int slot) =>
        Port("LuaPort_GetPetStarArrayIsUnLockByPetSkillIndex") != null && CallFlag("LuaPort_GetPetStarArrayIsUnLockByPetSkillIndex", slot);
}
