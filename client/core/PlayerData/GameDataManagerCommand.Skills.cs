/*
 * Rebuilds the hero's owned skills in PlayerSkillData when the scripts report a change. The full
 * rebuild parses the module table into a SkillBody, clears the owned skills, then fills them
 * either from the replacement ids alone or from the learnt skills followed by the pet-array and
 * plan handlers. Those two also run on their own notifications: a null body makes them send a
 * refresh notice, while the full rebuild passes its table, so they stay quiet and it sends the
 * notice once at the end.
 */
using Engine;
using Scripting;

namespace Client;

/// <summary>The skill notifications: the rebuild from the player module, the pet-array and the plan skills.</summary>
public partial class GameDataManagerCommand
{
    static void Send(string name, object? body = null) => AppFacade.instance?.SendNotification(name, body);

    /// <summary>The learnt skills and the replacement ids of a player-module table, checked before anything changes.</summary>
    sealed record SkillBody(int[] Ids, int[] Levels, int[] ReplaceIds);

    static SkillBody ReadSkillBody(object? body)
    {
        const string what = "SELF_PLAYER_REPLACE_SKILL: ";
        if (body is not LuaTable b) throw new InvalidDataException(what + "the body is not the player-module table");
        using var m = Field(b, "m_skillMgr") as LuaTable ?? throw new InvalidDataException(what + "the body has no table m_skillMgr");
        using var u = Field(m, "upgradeInfos") as LuaTable ?? throw new InvalidDataException(what + "m_skillMgr has no table upgradeInfos");
        using var ids = Field(u, "ids") as LuaTable ?? throw new InvalidDataException(what + "upgradeInfos has no array ids");
        using var levels = Field(u, "levels") as LuaTable ?? throw new InvalidDataException(what + "upgradeInfos has no array levels");
        // The arrays are parallel: ids[i] is learnt at levels[i], so unequal lengths are rejected
        // instead of pairing wrongly.
        var idList = Numbers(ids, what + "upgradeInfos.ids");
        var levelList = Numbers(levels, what + "upgradeInfos.levels");
        if (idList.Length != levelList.Length)
            throw new InvalidDataException($"{what}upgradeInfos has {idList.Length} ids but {levelList.Length} levels");
        // Optional, unlike the tables above: when it is missing the list is empty, which selects
        // the learnt-skill branch of the rebuild.
        using var replace = Field(m, "replaceSkillTypeIDs") as LuaTable;
        var replaceList = replace == null ? Array.Empty<int>() : Numbers(replace, what + "m_skillMgr.replaceSkillTypeIDs");
        return new SkillBody(idList, levelList, replaceList);
    }

    /// <summary>A field as the scripts read it (through the table's metatable, so class fields too).</summary>
    static object? Field(LuaTable t, string key) => t.State is LuaMainState state ? state.GetField(t, key) : t[key];

    /// <summary>The entries 1..n as integers (truncated); a non-number entry is an error.</summary>
    static int[] Numbers(LuaTable t, string what)
    {
        var values = t.Sequence();
        var result = new int[values.Count];
        // Only doubles pass. The message counts from 1 as Lua does, so a bad values[0] is reported
        // as [1].
        for (int i = 0; i < result.Length; i++)
            result[i] = values[i] is double d ? (int)d : throw new InvalidDataException($"{what}[{i + 1}] is not a number");
        return result;
    }

    static void Handle_SELF_PLAYER_REPLACE_SKILL(object? body)
    {
        // Parsing comes before Clear, so a malformed table throws while the old skills are still
        // in place.
        var parsed = ReadSkillBody(body);
        var skills = Skills;
        skills.OnLogin();
        skills.Clear();
        bool noReplace = parsed.ReplaceIds.Length == 0;
        if (noReplace)
        {
            for (int i = 0; i < parsed.Ids.Length; i++)
            {
                // A learnt skill without a row is logged and skipped, so the rest still load.
                using var upgradeBase = skills.GetUpgradeBase(parsed.Ids[i], parsed.Levels[i]);
                if (upgradeBase == null)
                {
                    Log.Error(string.Format("skill upgradeBase find error, skill learnID is {0}, learn level is {1}", parsed.Ids[i], parsed.Levels[i]));
                    continue;
                }
                int skill = ScriptConfig.ToInt(upgradeBase["skill"]);
                if (skill > 0) skills.AddSkillItem(skill);
            }
            // These run after the learnt skills because AddSkillItem drops whatever sat on the
            // slot, letting the pet-array and plan skills win.
            Handle_SELF_PLAYER_PET_ARRAY_DATA_CHANGE(body);
            Handle_SELF_PLAYER_PLAN_DATA_CHANGE(body);
        }
        else
        {
            foreach (var id in parsed.ReplaceIds) skills.AddSkillItem(id);
        }
        Send(NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL);
        Send(NoticeConst.TERRITORIAL_WAR_SHOW_OR_HIDE, noReplace);
    }

    static void Handle_SELF_PLAYER_PET_ARRAY_DATA_CHANGE(object? body)
    {
        var skills = Skills;
        var list = skills.GetArraySkillList();
        for (int i = 0; i < list.Length; i++)
        {
            int id = list[i];
            if (id <= 0)
            {
                // An empty entry frees the slot of its position: i = 0 clears slot 6, i = 3 clears
                // slot 5.
                skills.ClearSkillItemDataBySkillIndex(PlayerSkillData.PetArraySlot(i + 1));
                continue;
            }
            skills.ClearSkillItemDataBySkillIndex(PlayerSkillData.PetArraySlot(skills.GetSkillArrayIndexBySkillID(id)));
            // The skill may still sit on another slot. It must be removed first, since
            // AddSkillItem ignores an id that is already owned.
            int owned = skills.GetSkillIndex(id);
            if (owned >= 0) skills.ClearSkillItemDataBySkillIndex(owned);
            skills.AddSkillItem(id);
            skills.GetSkillItem(id)?.UpdateSkillItemData();
        }
        if (body == null) Send(NoticeConst.SELF_PLAYER_PET_ARRAY_DATA_CHANGE_TO_SHOW_SKILL);
    }

    static void Handle_SELF_PLAYER_PLAN_DATA_CHANGE(object? body)
    {
        var skills = Skills;
        var list = skills.GetCurUsePlanSkillList();
        // Emptying slots 1 to 4 first removes skills that have left the plan; AddSkillItem then
        // takes the slot from the skill's own skillIndex, not from the list order.
        for (int slot = 1; slot <= 4; slot++) skills.ClearSkillItemDataBySkillIndex(slot);
        foreach (var id in list)
        {
            if (id <= 0) continue;
            skills.AddSkillItem(id);
            skills.GetSkillItem(id)?.UpdateSkillItemData();
        }
        if (body == null) Send(NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL);
    }
}
