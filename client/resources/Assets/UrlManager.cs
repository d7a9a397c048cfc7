/*
 * Builds paths by joining a fixed folder, the caller's key and usually ".kbnd"; nothing is
 * checked, changed in case or looked up on disk. The methods hold no state and can be called in
 * any order. Only GetAniPath and GetBodyPath go through KeyOrPath and so accept a finished path;
 * the others expect a bare key, and "a.kbnd" would come out ending in ".kbnd.kbnd".
 */
namespace Client;

/// <summary>Relative resource paths. The case of each prefix is part of the path: the version list is looked up exactly.</summary>
public static class UrlManager
{
    public static string getModuleConfigUrl(string name) => "conf/" + name + ".xml";
    /// <summary>
    /// No extension is added, so the name must bring its own; GetMapDependFile works the same way.
    /// </summary>
    public static string getConfigDataUrl(string name) => "conf/" + name;
    public static string GetSoundUrl(string key) => "Sound/" + key + ".kbnd";
    public static string GetBattleSoundUrl(string key) => "Sound/Battle/" + key + ".kbnd";
    public static string GetSceneSoundUrl(string key) => "Sound/BGM/" + key + ".kbnd";
    public static string GetDialogSoundUrl(string key) => "Sound/Dialog/" + key + ".kbnd";
    public static string GetEffectSoundUrl(string key) => "Sound/Effect/" + key + ".kbnd";
    public static string GetMapFile(string mapName) => "Map/" + mapName + ".kbnd";
    public static string GetMapConfig(string mapName) => "Map/data/" + mapName + ".txt";
    public static string GetMapDependFile(string name) => "Map/" + name;
    public static string GetLightMapUrl(string name) => "Texture/LightMap/" + name + ".kbnd";
    public static string GetMiniMapUrl(string name) => "Texture/MiniMap/" + name + ".kbnd";
    public static string GetImageEffectTexUrl(string name) => "Texture/ImageEffect/" + name + ".kbnd";
    public static string GetIllustratedTexture(string name) => "Texture/IllustratedTexture/" + name + ".kbnd";
    public static string GetUITexturePath(string key) => "Texture/UITexture/" + key + ".kbnd";
    /// <summary>
    /// The key "run" gives "AvatarRes/Clips/Clip_run.kbnd", while "x/run.KBND" comes back unchanged
    /// because the ending is compared without regard to case.
    /// </summary>
    public static string GetAniPath(string key) => KeyOrPath("AvatarRes/Clips/Clip_", key);
    public static string GetBodyPath(string key) => KeyOrPath("AvatarRes/Model/Model_", key);
    public static string GetAvatarCellPath(string key) => "AvatarRes/Cell/" + key + ".kbnd";
    public static string GetMonsterPath(string key) => "AvatarRes/Monster/" + key + ".kbnd";
    /// <summary>
    /// Lower case here, unlike the "AvatarRes/" of its neighbours; making them alike would break
    /// the exact lookup.
    /// </summary>
    public static string GetMountsPath(string key) => "avatarres/mounts/" + key + ".kbnd";
    public static string GetWingPath(string key) => "anidata/part/wing/" + key + ".kbnd";
    public static string GetWeaponPath(string key) => "anidata/part/weapon/" + key + ".kbnd";
    public static string GetNpcPath(string key) => "anidata/npc/" + key + ".kbnd";
    public static string GetEffectPath(string key) => "Effect/" + key + ".kbnd";

    /// <summary>Template rows hold a body or clip either as a key or as its whole bundle path: a path stays as it is.</summary>
    static string KeyOrPath(string prefix, string key) =>
        key.EndsWith(".kbnd", StringComparison.OrdinalIgnoreCase) ? key : prefix + key + ".kbnd";
}
