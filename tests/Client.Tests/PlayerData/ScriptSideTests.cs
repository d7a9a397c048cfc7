/*
 * Runs Lua code against the bound player data in both directions: notifications sent by a script
 * change the native data, and a script reads the result back. The constructor registers the
 * bindings and delegate types before a test runs its script. STRIKE, PET4 and ModuleBody are
 * globals of the world's Lua state.
 */
namespace Client.Tests.PlayerData;

/// <summary>The mirror as the scripts use it: notifications sent from Lua and the exposed skill data.</summary>
public sealed class ScriptSideTests : IDisposable
{
    readonly HeroWorld w = new();

    public ScriptSideTests()
    {
        Bindings.Register(w.Lua);
        Scripting.Binding.DelegateFactory.Init(Bindings.DelegateTypes);
    }

    public void Dispose() => w.Dispose();

    object?[] Lua(string code) => w.Lua.DoString(code, "script");

    [Fact]
    public void A_malformed_skill_body_sent_by_the_scripts_is_their_error_and_changes_nothing()
    {
        w.Skills.AddSkillItem(w.Int("AURA"));

        // The pcall turns the native exception into false plus a message, so both can be checked
        // as return values.
        var r = Lua("""
            return pcall(function()
              AppFacade.instance:SendNotification("SELF_PLAYER_REPLACE_SKILL", { m_skillMgr = { upgradeInfos = { ids = { 1 } } } })
            end)
            """);

        Assert.Equal(false, r[0]);
        Assert.Contains("SELF_PLAYER_REPLACE_SKILL: upgradeInfos has no array levels", (string)r[1]!);
        Assert.Equal(new[] { w.Int("AURA") }, w.Skills.skillItemDic.Keys);
        Assert.Empty(w.Sent);
    }

    [Fact]
    public void The_scripts_log_in_and_read_the_skills_back()
    {
        var r = Lua("""
            Learn = { [11] = STRIKE }; Plan = { STRIKE }; PetArray = { 0, 0, 0, PET4 }
            AppFacade.instance:SendNotification("PLAYER_MODULE_INFO_CHANGE", ModuleBody({ 11 }, { 2 }, {}))
            local skills = GameDataManager.Inst.playerSkillData
            local item = skills:GetSkillItem(STRIKE)
            return GameDataManager.Inst.playerBaseData.userId, CsInfoToLuaUtil.GetSkillAssembly(1), CsInfoToLuaUtil.GetSkillAssembly(5),
              CsInfoToLuaUtil.GetSkillAssembly(3), item.skillData.guideData.radius, PlayerSkillData.isNormalSkill(NORMAL)
            """);

        // Lua numbers arrive as doubles. Slot 1 holds the first plan skill, slot 5 the skill at
        // pet position 4, and the empty slot 3 reads -1.
        Assert.Equal(new object?[] { 7001.0, (double)w.Int("STRIKE"), (double)w.Int("PET4"), -1.0, 3.0, true }, r);
    }
}
