/*
 * Holds the key strings under which preferences are stored, so that readers and writers of a
 * setting agree on its name. Changing a string's value cuts the link to whatever was saved under
 * the old one, while renaming a constant does not. StoryObjectKey builds its key from the user id
 * at the moment of the call, so playerBaseData must already hold the current role: user 42 and
 * object 7 give "StoryObject_42_7".
 */
namespace Client;

/// <summary>Preference keys.</summary>
public static class PlayerPrefsMacro
{
    public const string IsSyncLuaShare = "IsSyncLuaShare";
    public const string GameQuality_GVoice_Speaker = "GameQuality_GVoice_Speaker";
    public const string GameQuality_GVoice = "GameQuality_GVoice";
    public const string Game_Quality_Value = "Game_Quality_Value";
    public const string Game_Quality_Level = "Game_Quality_Level";
    public const string Quality = "Quality";
    public const string Quality_Tips = "Quality_Tips";
    public const string GameQuality_HDR_Level = "GameQuality_HDR_Level";
    public const string GameQuality_HDR_Valid = "GameQuality_HDR_Valid";
    public const string GameQuality_PlayerNumber = "GameQuality_PlayerNumber";
    public const string Sound_BGM_Volume = "Sound_BGM_Volume";
    public const string Sound_Effect_Volume = "Sound_Effect_Volume";
    public const string GameQuality_BGM = "GameQuality_BGM";
    public const string GameQuality_EffM = "GameQuality_EffM";
    public const string GameQuality_BitBoolMap = "GameQuality_BitBoolMap";
    public const string GameQuality_HIGH_FPS = "GameQuality_HIGH_FPS";
    public const string GameQuality_POST_PROCESS_VOLUME = "GameQuality_POST_PROCESS_VOLUME";
    public const string StoryModule_HasPlayIDs = "StoryModule_HasPlayIDs";
    /// <summary>
    /// The stored key of this and the next three constants lacks the APP_ prefix, unlike
    /// APP_StreamAssetVersion, so search for the value as well as the name.
    /// </summary>
    public const string APP_IsPreUpdate = "IsPreUpdate";
    public const string APP_IsUseSDKLogin = "IsUseSDKLogin";
    public const string APP_IsIntranetRes = "IsIntranetRes";
    public const string APP_IsMinPackage = "IsMinPackage";
    public const string APP_StreamAssetVersion = "APP_StreamAssetVersion";
    public const string S_QuarnSDK_Old_User = "old.user";

    /// <summary>Flag key that a story object was triggered for the current role.</summary>
    public static string StoryObjectKey(int showId) =>
        string.Format("StoryObject_{0}_{1}", GameDataManager.Inst.playerBaseData.userId, showId);
}
