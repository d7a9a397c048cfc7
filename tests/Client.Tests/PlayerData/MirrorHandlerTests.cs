/*
 * Sends notifications by name and checks where their effect lands: the base data, the hero record
 * or the hero character. Most notices carry no value; the handler reads it from the scripts'
 * Player table or asks a script function, so a test sets the Lua side with w.Run before it calls
 * w.Send. Record and character are reached through the static MainCityModuleProxy.heroInfo and
 * MainCityModule.instance, and either may be missing. LookCalls on the Lua side logs what the look
 * functions were asked.
 */
namespace Client.Tests.PlayerData;

/// <summary>The look, state and identity notifications against a hero record and a hero character.</summary>
public sealed class MirrorHandlerTests : IDisposable
{
    readonly HeroWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Login_refresh_reads_the_identity_keeps_the_job_bundles_and_tells_the_story()
    {
        w.Send("PLAYER_MODULE_INFO_CHANGE", w.Body("{}, {}"));

        var b = w.Base;
        Assert.True(b.isLoginIn);
        Assert.Equal((7001u, "阿丽雅", 2, 71, 30, 3u, 2u), (b.userId, b.name, b.sex, b.jobId, b.level, b.curServerID, b.srcServerID));
        Assert.Equal(1, StoryModuleLogic.loginCount);
        Assert.True(w.Skills.needPreLoadSkill);
        // Sorted first, because the order in which bundles are kept is not part of the rule.
        Assert.Equal(new[] { "role/job71", "skill/job71" }, w.Loader.keepMemBundle.OrderBy(x => x));
    }

    [Fact]
    public void A_job_change_swaps_the_kept_bundles_and_the_same_job_keeps_them()
    {
        w.Send("PLAYER_MODULE_INFO_CHANGE", w.Body("{}, {}"));
        // Cleared by hand, so that a refresh with the same job would be caught if it raised the
        // flag again.
        w.Skills.needPreLoadSkill = false;
        w.Send("PLAYER_MODULE_INFO_CHANGE", w.Body("{}, {}"));
        Assert.False(w.Skills.needPreLoadSkill);

        w.Run("Player.pro = 41");
        w.Send("PLAYER_MODULE_INFO_CHANGE", w.Body("{}, {}"));
        // The old job's bundles are let go, not added to: only job 41's entry remains.
        Assert.Equal(new[] { "role/job41" }, w.Loader.keepMemBundle);
        Assert.True(w.Skills.needPreLoadSkill);
    }

    /// <summary>
    /// A missing list is an error in the log but not a failure of the login: job and preload flag
    /// are still set.
    /// </summary>
    [Fact]
    public void A_job_without_a_preload_list_keeps_no_bundles_and_the_login_refresh_goes_on()
    {
        var errors = new List<string>();
        Action<Engine.LogLevel, string, string> onLog = (l, m, _) => { if (l >= Engine.LogLevel.Error) errors.Add(m); };
        Engine.Log.MessageReceived += onLog;
        try
        {
            w.Run("Player.pro = 55");
            w.Send("PLAYER_MODULE_INFO_CHANGE", w.Body("{}, {}"));
            // The second refresh has the same job and must stay quiet; the check below expects the
            // message exactly once.
            w.Send("PLAYER_MODULE_INFO_CHANGE", w.Body("{}, {}"));
        }
        finally { Engine.Log.MessageReceived -= onLog; }
        Assert.Equal(55, w.Base.jobId);
        Assert.True(w.Skills.needPreLoadSkill);
        Assert.Empty(w.Loader.keepMemBundle);
        Assert.Equal(["preLoadBundle.proList has no entry 55: the job keeps no bundles"], errors.Where(e => e.StartsWith("preLoadBundle")));
    }

    [Fact]
    public void Clearing_all_game_data_logs_out_marks_the_first_map_and_forgets_the_skills()
    {
        w.Send("PLAYER_MODULE_INFO_CHANGE", w.Body("{}, {}"));
        w.Skills.AddSkillItem(w.Int("STRIKE"));
        // Set to false first, so that the true found afterwards can only come from the notice.
        MainCityModuleCommand.isFirstEnterMap = false;

        w.Send("PLAYER_CLEAR_ALL_GAME_DATA");

        Assert.False(w.Base.isLoginIn);
        Assert.True(MainCityModuleCommand.isFirstEnterMap);
        Assert.Empty(w.Skills.skillItemDic);
        Assert.Equal(0, w.Skills.skillCount);
    }

    [Fact]
    public void Hp_is_narrowed_to_float_and_a_hero_at_zero_dies()
    {
        w.Send("SELF_PLAYER_HP_CHANGE");
        // The record's hp is a double but holds the float's value, about 500.299988 and not 500.3,
        // so comparing with 500.3 would fail.
        Assert.Equal((double)500.3f, w.Record.hp);
        Assert.False(w.Hero.isDead);

        w.Run("Player.hp = 0");
        w.Send("SELF_PLAYER_HP_CHANGE");
        Assert.True(w.Hero.isDead);
        Assert.Contains("PLAYER_CHARACTER_DIE", w.Names());
    }

    [Fact]
    public void Without_a_hero_record_the_look_handlers_change_nothing_and_without_a_character_only_the_record_changes()
    {
        // Without a record the handlers stop before they reach the character, so even an hp of 0
        // does not kill the hero.
        MainCityModuleProxy.heroInfo = null;
        w.Run("Player.hp = 0");
        foreach (var n in new[] { "SELF_PLAYER_HP_CHANGE", "SELF_PLAYER_MOVE_SPEED_CHANGE", "SELF_PLAYER_WINGS_SURFACE_ID_CHANGE", "SELF_PLAYER_HAIR_SURFACE_ID_CHANGE", "SELF_PLAYER_ADVANCE_PRO_CHANGE", "SELF_PLAYER_CHANGE_MODEL_RES_ID" })
            w.Send(n);
        w.Send("SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE", 7001.0);
        Assert.False(w.Hero.isDead);
        Assert.Empty(w.Hero.avatarCells);
        Assert.Equal(0, w.Hero.moveSpeed);

        MainCityModuleProxy.heroInfo = w.Record;
        // Now the record exists but the module has no hero. The record takes the new values, while
        // w.Hero, no longer known to the module, keeps its speed of 0.
        MainCityModule.instance!.hero = null;
        w.Send("SELF_PLAYER_HP_CHANGE");
        w.Send("SELF_PLAYER_MOVE_SPEED_CHANGE");
        Assert.Equal(0, w.Record.hp);
        Assert.Equal(6.5f, w.Record.moveSpeed);
        Assert.Equal(0, w.Hero.moveSpeed);
    }

    [Fact]
    public void Move_speed_reaches_the_record_and_the_hero()
    {
        w.Send("SELF_PLAYER_MOVE_SPEED_CHANGE");
        Assert.Equal(6.5f, w.Record.moveSpeed);
        Assert.Equal(6.5f, w.Hero.moveSpeed);
    }

    /// <summary>
    /// The module's reference is not cleared here; the engine object behind it is gone. The handler
    /// has to see that and update only the record, without announcing a death.
    /// </summary>
    [Fact]
    public void A_destroyed_hero_counts_as_absent()
    {
        Engine.EngineObject.DestroyImmediate(w.Hero.GameObject);
        w.Run("Player.hp = 0");
        w.Send("SELF_PLAYER_HP_CHANGE");
        Assert.Equal(0, w.Record.hp);
        Assert.DoesNotContain("PLAYER_CHARACTER_DIE", w.Names());
    }

    // The scripts' display id is type × 100000 + the item id; LookCalls logs the arguments they were asked with.
    [Theory]
    [InlineData("SELF_PLAYER_WINGS_SURFACE_ID_CHANGE", "", AvatarCellType.wing, 3101, null)]
    [InlineData("SELF_PLAYER_HAIR_SURFACE_ID_CHANGE", "", AvatarCellType.hair, 1001002, "10,1002,2,71,0,0,0")]
    [InlineData("SELF_PLAYER_HAIR_SURFACE_ID_CHANGE", "Player.masqueradeMask = 1009", AvatarCellType.hair, 1001009, "10,1009,2,71,0,0,0")]
    [InlineData("SELF_PLAYER_FASHION_SURFACE_ID_CHANGE", "", AvatarCellType.body, 602003, "6,2003,2,71,0,0,2")]
    [InlineData("SELF_PLAYER_FASHION_SURFACE_ID_CHANGE", "Player.developFashionSurfaceID = 2500", AvatarCellType.body, 602500, "6,2500,2,71,0,0,2")]
    [InlineData("SELF_PLAYER_WEAPON_SURFACE_ID_CHANGE", "", AvatarCellType.weapon, 304001, "3,4001,2,71,0,5,2")]
    public void Look_handlers_ask_the_scripts_and_put_the_id_on_the_cell(string name, string setup, AvatarCellType cell, int id, string? call)
    {
        // Two setups override the item: masqueradeMask 1009 replaces hair 1002, giving 10 × 100000
        // + 1009 = 1001009, and developFashionSurfaceID 2500 replaces body 2003, giving 602500.
        w.Run(setup);
        w.Send(name);

        Assert.Equal(id, w.Hero.GetAvatarCell(cell));
        // The same id must stand in the record's field for that cell, or record and character
        // would show different looks.
        Assert.Equal(id, cell switch
        {
            AvatarCellType.wing => w.Record.m_wing,
            AvatarCellType.hair => w.Record.m_hair,
            AvatarCellType.body => w.Record.m_body,
            _ => w.Record.m_weapon,
        });
        // The wing's case passes null, which skips the check of the logged arguments.
        if (call != null) Assert.Equal(call, w.Lua.DoString("return LookCalls[#LookCalls]")[0]);
    }

    [Fact]
    public void The_record_gives_job_and_sex_to_the_looks_but_the_wing_takes_the_base_data()
    {
        // Job and sex now differ from the base data's 71 and 2, so the logged call shows which
        // source was asked.
        w.Record.job = 41;
        w.Record.sex = 1;
        w.Send("SELF_PLAYER_HAIR_SURFACE_ID_CHANGE");
        Assert.Equal("10,1002,1,41,0,0,0", w.Lua.DoString("return LookCalls[#LookCalls]")[0]);
    }

    [Fact]
    public void Advance_updates_the_weapon_before_the_body()
    {
        w.Send("SELF_PLAYER_ADVANCE_PRO_CHANGE");
        // The log keeps the order of the calls: type 3, the weapon, comes before type 6, the body.
        // The null in third place shows that nothing else was asked.
        Assert.Equal(new object?[] { "3,4001,2,71,0,5,2", "6,2003,2,71,0,0,2", null }, w.Lua.DoString("return LookCalls[1], LookCalls[2], LookCalls[3]"));
        Assert.Equal(304001, w.Record.m_weapon);
        Assert.Equal(602003, w.Record.m_body);
    }

    [Fact]
    public void Mounts_take_the_scripts_look_of_the_role_in_the_body()
    {
        w.Send("SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE", 7001.0);
        Assert.Equal(900002, w.Record.m_mounts);
        Assert.True(w.Hero.isOnMounts);
    }

    [Fact]
    public void Mounts_without_a_role_id_log_an_error_and_change_nothing()
    {
        // The id has to arrive as a number; the same digits as text are refused, and m_mounts
        // keeps its -1.
        w.Send("SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE", "7001");
        Assert.Equal(-1, w.Record.m_mounts);
        Assert.Empty(w.Hero.avatarCells);
        Assert.Contains(w.Fx.Lines, l => l.StartsWith("SELF_PLAYER_MOUNTS_SURFACE_ID_CHANGE needs the hero's role id"));
    }

    /// <summary>
    /// Any of these script values other than 0 counts as on; the 12 has no meaning beyond that.
    /// </summary>
    [Theory]
    [InlineData("SELF_PLAYER_CHANGE_MODEL_RES_ID", "change_model_res_id", EnumState.State_Transfiguration)]
    [InlineData("SELF_PLAYER_INVISIBLE_CHANGE", "invisible", EnumState.State_Hiding)]
    [InlineData("SELF_PLAYER_CANNOT_USE_SKILL", "no_skill", EnumState.State_CantUseSkillAndAttack)]
    public void State_handlers_set_and_clear_their_bit(string name, string key, EnumState state)
    {
        var seen = new List<(EnumState, bool)>();
        w.Hero.stateControl.fnCallBack = (s, v) => seen.Add((s, v));

        w.Run($"Player.{key} = 12");
        w.Send(name);
        Assert.Equal(state, w.Hero.stateControl.baseState);
        // Sending the same state again must not reach the callback, so three notices leave only
        // two entries in seen.
        w.Send(name);
        w.Run($"Player.{key} = 0");
        w.Send(name);

        Assert.Equal(EnumState.State_None, w.Hero.stateControl.baseState);
        Assert.Equal(new[] { (state, true), (state, false) }, seen);
    }

    [Fact]
    public void The_model_change_is_kept_in_the_record()
    {
        w.Run("Player.change_model_res_id = 88");
        w.Send("SELF_PLAYER_CHANGE_MODEL_RES_ID");
        Assert.Equal(88, w.Record.m_changeMmodelResId);
        Assert.True(w.Hero.stateControl.HasState(EnumState.State_Transfiguration));
    }

    /// <summary>
    /// The states are bits of a long, and other code relies on their positions, so reordering the
    /// enum must not move them. 1073741824 is 1 &lt;&lt; 30.
    /// </summary>
    [Fact]
    public void Bits_are_where_the_characters_expect_them()
    {
        Assert.Equal(1L << 26, (long)EnumState.State_CantUseSkillAndAttack);
        Assert.Equal(1L << 27, (long)EnumState.State_Transfiguration);
        Assert.Equal(1L << 29, (long)EnumState.State_Hiding);
        Assert.Equal(1073741824L, (long)EnumState.State_ContControl);
    }

    [Fact]
    public void Auto_setting_refreshes_every_owned_skill_from_the_scripts()
    {
        int strike = w.Int("STRIKE");
        w.Skills.AddSkillItem(strike);
        // Changed after the item was made, so it still holds the old values until the notice makes
        // it read them again.
        w.Run("CD[STRIKE] = 7; Post[STRIKE] = 0.25; Weight[STRIKE] = 9; Auto[STRIKE] = false");

        w.Send("SELF_PLAYER_PLAN_AUTO_SETTING_CHANGE");

        var item = w.Skills.GetSkillItem(strike)!;
        Assert.Equal((7f, 0.25f, 9, false), (item.cdTime, item.globleCDTime, item.skillData.autoFightWeight, item.skillData.autoFight));
    }

    /// <summary>
    /// The handler takes over the table it is sent and releases it, so the sender must not use it
    /// afterwards.
    /// </summary>
    [Fact]
    public void The_test_notice_releases_the_scripts_table()
    {
        var t = w.Lua.NewTable();
        w.Send("TEST_NOTICE_CONST1", t);
        Assert.False(t.IsAlive);
    }

    [Fact]
    public void Unregistering_the_group_removes_the_proxy_and_all_names()
    {
        new GameDataManagerGroup().Dispose();
        Assert.False(AppFacade.instance!.HasProxy(GameDataManagerProxy.NAME));
        // Goes through the group's own list of names, so one that is listed but not removed fails
        // here.
        Assert.All(GameDataManagerGroup.Names, n => Assert.False(AppFacade.instance.HasCommand(n)));
    }
}
