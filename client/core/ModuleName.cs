/*
 * Gives native code compile-time constants for module names, the strings that module lookups and
 * window checks compare exactly. Some code, such as MainView, spells the same names as literals,
 * so a changed value must be changed there as well. Being constants, the values are copied into
 * the assemblies that use them, which must be rebuilt after a change.
 */
namespace Client;

/// <summary>Module names used by native code.</summary>
public static class ModuleName
{
    public const string TestMonoModule = "TestMonoModule";
    public const string MainCityModule = "MainCityModule";
    public const string RaceMirrorFightModule = "RaceMirrorFightModule";
    /// <summary>
    /// The value lacks the "Module" ending of the constant's name; lookups need the value, "GmUI".
    /// </summary>
    public const string GmUIModule = "GmUI";
    public const string GMBloomUI = "GMBloomUI";
    public const string RoleBagTestUI = "RoleBagTestUI";
    public const string CharacterSelectedTipUI = "CharacterSelectedTipUI";
    public const string EnterMapTipUI = "EnterMapTipUI";
    public const string ChatMainUI = "ChatMainUI";
    /// <summary>
    /// Also in ModuleManager's pcViews, so the PC browser build gives it the view "ChatFastUI-PC".
    /// </summary>
    public const string ChatFastUI = "ChatFastUI";
    public const string ChatGMUI = "ChatGMUI";
    public const string ChatVoiceUI = "ChatVoiceUI";
    public const string BuffTipUI = "BuffTipUI";
    public const string SystemTip = "SystemTip";
    /// <summary>
    /// This name and the five after it are also in MainView's ignoreEsc, so the back key does not
    /// pick them.
    /// </summary>
    public const string SystemPopTip = "SystemPopTip";
    public const string SystemGotTip = "SystemGotTip";
    public const string SystemSpecialTip = "SystemSpecialTip";
    public const string SystemZoneSpeakerTip = "SystemZoneSpeakerTip";
    public const string FightStrengthUI = "FightStrengthUI";
    public const string LoginAgreementSecretTip = "LoginAgreementSecretTip";
    public const string GuideTipUI = "GuideTipUI";
    /// <summary>
    /// Left out by name when HideAllPopWindow_Except_ControlUI fades the other panels.
    /// </summary>
    public const string ControlUI = "ControlUI";
    public const string TerritorialWarSkillUI = "TerritorialWarSkillUI";
    /// <summary>
    /// This name and the four after it are in ignoreEsc too, which keeps the back key from closing
    /// them.
    /// </summary>
    public const string LoadingUI = "LoadingUI";
    public const string ArenaStartUI = "ArenaStartUI";
    public const string TaskRaidCopyCrossUI = "TaskRaidCopyCrossUI";
    public const string CommonCloudyLoadingModuleUI = "CommonCloudyLoadingModuleUI";
    public const string CommonRaidLoadingModuleUI = "CommonRaidLoadingModuleUI";
    public const string TipRegular = "TipRegular";
    public const string TipConfirmUI = "TipConfirmUI";
    public const string LoginReConnectUI = "LoginReConnectUI";
    public const string TaskDialogUI = "TaskDialogUI";
    public const string NpcEntranceUI = "NpcEntranceUI";
    public const string AdventureManualDialogUI = "AdventureManualDialogUI";
    public const string StoryMuBuDialogUI = "StoryMuBuDialogUI";
    public const string StoryVideoPlayerUI = "StoryVideoPlayerUI";
    public const string HeroHPDangerousUI = "HeroHPDangerousUI";
    public const string StoryBlackScreenUI = "StoryBlackScreenUI";
    public const string StoryEyesBlinkUI = "StoryEyesBlinkUI";
    public const string StoryTipUI = "StoryTipUI";
    /// <summary>
    /// The one popup that HideAllPopWindow_Except_TaskPopUI leaves active.
    /// </summary>
    public const string TaskPopUI = "TaskPopUI";
    public const string GameQualitySetUI = "GameQualitySetUI";
    public const string GameNoticeUI = "GameNoticeUI";
    public const string GameLockScreenUI = "GameLockScreenUI";
}
