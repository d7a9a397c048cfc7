/*
 * Checks that the sample scripts offer the Lua functions native code calls by name, and that the
 * native readers get sensible answers from them. A ScriptWorld starts the sample package first,
 * since the lookups need a running Lua state. The test then resolves each name in the list, and
 * finally follows a few readers through to values held in the sample data.
 */
using Client;

namespace Client.Tests;

public class SampleScriptsTests
{
    /// <summary>
    /// Global Lua function names as LuaPort.GetLuaFun takes them. A dotted entry such as
    /// GameHeartbeat.Update is a path through tables to a function, and resolving to a table does
    /// not count as found.
    /// </summary>
    static readonly string[] Inventory =
    {
        "AddLuaComponent", "GameDataManager.GetInstance", "GameHeartbeat.FixedUpdate", "GameHeartbeat.LateUpdate", "GameHeartbeat.Update",
        "LuaPort_ChangeAccount", "LuaPort_ChangeMountsState", "LuaPort_ChangeRole", "LuaPort_ChatTipUtilShowPopTip",
        "LuaPort_ChatTipUtilShowSysPopTip", "LuaPort_ChatTipUtilShowSysTip", "LuaPort_CheckCanBeAttack", "LuaPort_CheckIsOpenMainScene",
        "LuaPort_CheckIsSameFaction", "LuaPort_CheckIsSameTeam", "LuaPort_CheckModuleType", "LuaPort_CheckNeedRelyOnPreShowHurtFontType",
        "LuaPort_CheckToShowTipBySkillBtnIndex", "LuaPort_ContinueTaskByTaskID", "LuaPort_EffectControlName", "LuaPort_GetAccountId",
        "LuaPort_GetArraySkillList", "LuaPort_GetAspectDisplayId", "LuaPort_GetCanShowSkillBtn", "LuaPort_GetCurRideRunMusicID",
        "LuaPort_GetCurUsePlanSkillList", "LuaPort_GetEquipAspectDisplayId", "LuaPort_GetFontType", "LuaPort_GetGlobalVersion",
        "LuaPort_GetLoadMapName", "LuaPort_GetLoadingTipLabel", "LuaPort_GetLoadingUIFuncType", "LuaPort_GetLuaDBDataByField",
        "LuaPort_GetLuaDB_ItemConfig", "LuaPort_GetMountsTypeId", "LuaPort_GetOtherObjectValue", "LuaPort_GetPetStarArrayIsUnLockByPetSkillIndex",
        "LuaPort_GetPlayerSDKSubChannel", "LuaPort_GetPlayerValue", "LuaPort_GetPreLoadResPathList", "LuaPort_GetRoleAspectDisplayId",
        "LuaPort_GetRoleID", "LuaPort_GetSafeAreaOffsetX", "LuaPort_GetSearchTargetSort", "LuaPort_GetSelectTargetSort",
        "LuaPort_GetServerTime", "LuaPort_GetSkillArrayIndexBySkillID", "LuaPort_GetSkillAutoFightWeight", "LuaPort_GetSkillCDTime",
        "LuaPort_GetSkillCountBySkillID", "LuaPort_GetSkillGongSu", "LuaPort_GetSkillIDBySkillBtnPlace", "LuaPort_GetSkillIconById",
        "LuaPort_GetSkillIsAutoFight", "LuaPort_GetSkillIsForbiddenBySkillID", "LuaPort_GetSkillPlanSkillIndexBySkillID",
        "LuaPort_GetSkillPosByBtnIndex", "LuaPort_GetSkillPostPoseCDTime", "LuaPort_GetSkillTagStr", "LuaPort_GetSkillUpgradeBaseCfgByIdAndLevel",
        "LuaPort_GetSkillUpgradeSkillCfgByIdAndLevel", "LuaPort_GetTargetPkWeight", "LuaPort_GetTeamFollowState",
        "LuaPort_GetTerritorialWarSkillIDByIndex", "LuaPort_GetUnlockLevelBySkillBtnPlace", "LuaPort_GetValueToId", "LuaPort_Get_DBData",
        "LuaPort_Get_DBSingleCfg", "LuaPort_Get_DBSingleCfgValue", "LuaPort_Get_FaceText", "LuaPort_Get_MsgTip", "LuaPort_Get_NextTouchTime",
        "LuaPort_Get_UIText", "LuaPort_MainCameraPosMove", "LuaPort_OpenOrCloseSkillDescTip", "LuaPort_OpenTheNewSkillTip",
        "LuaPort_SetDamageShowText", "LuaPort_ShowTipConfirmUI", "Main.Start", "quarn_sdk.on_sdk_callback",
    };

    [Fact]
    public void The_sample_scripts_define_every_function_native_code_calls_and_answer_the_readers()
    {
        using var w = new ScriptWorld();
        w.StartUp(ScriptPackage.Samples());
        // Distinct makes a repeated name lower the count, so a duplicate cannot hide a lost entry.
        // Adding or removing a name means changing this number too.
        Assert.Equal(80, Inventory.Distinct().Count());
        // Filters for names that do not resolve, so a failure shows the missing function itself.
        // GetLuaFun looks each one up afresh, unlike GetPoolLuaFun, which remembers a miss.
        Assert.DoesNotContain(Inventory, n => LuaPort.GetLuaFun(n) == null);

        Assert.Equal("Slime", LuaConfigHelp.GetLuaConfigStringField("monster", 1001, "name"));
        Assert.Equal(2, LuaConfigHelp.GetLuaConfigIntField("monster", 1001, "scale")); // 1.5 to even
        Assert.Equal("Tip: ", LuaConfigHelp.GetUIText("UI_TEXT_LOADING_TIP_TITLE", ""));
        // Lua numbers arrive as doubles when a reader hands the value through unconverted, hence
        // 1.0 here, against the plain 2 from the integer reader above.
        Assert.Equal(1.0, LuaConfigHelp.GetPlayerValueInfo("level"));
        Assert.Equal("gm", LuaConfigHelp.GetPlayerSDKSubChannel());
        Assert.Equal(7001.0, LuaConfigHelp.GetItemConfig(2001, "resID"));
        Assert.Equal("City", LuaPort.GetLuaFun("LuaPort_GetLoadMapName")!.Invoke(1001)[0]);
        // The colon passes mapData as self, and index 1 is the first element of a Lua list. The id
        // matches the map whose name was read as City just before.
        Assert.Equal(1001.0, w.Eval("return GameDataManager.GetInstance().mapData:GetAllMainCityIds()[1]"));
    }
}
