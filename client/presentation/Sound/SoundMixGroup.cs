/*
 * Maps sound URLs to mixer groups and keeps one AudioSource for each group in a table that is
 * shared statically. InitAudioSourceList creates the sources under a parent and must run before
 * the lookups and setters have any effect. GetMixGroupName turns a URL into a group name,
 * GetAudioSourceByMixGroupName turns that name into a source, and the setters change one property
 * of it. The group table is the single place that ties a group to its folder, its looping and its
 * volume setting.
 */
using Engine;

namespace Client;

/// <summary>The eight mixer groups over the built-in "SoundMixer": one 2D source per group, picked by URL folder.</summary>
public class SoundMixGroup
{
    /// <summary>
    /// Used only to search the mixer; it has no row in the table and so no source.
    /// </summary>
    public const string Mix_Group_Master = "Master";
    public const string Mix_Group_Speek_Music = "SpeekMusic";
    public const string Mix_Group_BG_Music = "BGMusic";
    public const string Mix_Group_Effect_Music = "EffectMusic";
    public const string Mix_Group_UI_Effect_Music = "UIEffectMusic";
    public const string Mix_Group_Scene_Effect_Music = "SceneEffectMusic";
    public const string Mix_Group_Player_Skill_Effect_Music = "PlayerSkillEffectMusic";
    public const string Mix_Group_Pet_Skill_Effect_Music = "PetSkillEffectMusic";
    public const string Mix_Group_Move_Effect_Music = "MoveEffectMusic";

    /// <summary>Group, URL folder, loops, music volume (else effects).</summary>
    static readonly (string group, string folder, bool loop, bool music)[] groups =
    [
        (Mix_Group_Speek_Music, "Dialog", false, false),
        (Mix_Group_BG_Music, "BGM", true, true),
        (Mix_Group_Effect_Music, "Battle", false, false),
        (Mix_Group_UI_Effect_Music, "Effect", false, false),
        (Mix_Group_Scene_Effect_Music, "Environment", true, false),
        (Mix_Group_Player_Skill_Effect_Music, "PlayerSkill", false, false),
        (Mix_Group_Pet_Skill_Effect_Music, "PetSkill", false, false),
        (Mix_Group_Move_Effect_Music, "MoveEffect", true, false),
    ];

    static SoundMixGroup? instance;
    public static SoundMixGroup ins => instance ??= new SoundMixGroup();
    public static Dictionary<string, AudioSource> dicAudioSourceList = new();
    /// <summary>
    /// Fetched on first need by GetOutAudioMixerGroup and then kept until Reset.
    /// </summary>
    public static AudioMixer? audioMixer;

    /// <summary>A new run: no mixer, no group sources, a new instance on next use.</summary>
    internal static void Reset()
    {
        instance = null;
        dicAudioSourceList = new();
        audioMixer = null;
    }

    public static IEnumerable<string> GroupNames => groups.Select(g => g.group);

    public void InitAudioSourceList(Transform parent)
    {
        // Can be run again: the table is refilled, and children already present under the parent
        // are reused by name. Both volumes are 0.5 when nothing is saved.
        dicAudioSourceList.Clear();
        float music = PlayerPrefs.GetFloat(PlayerPrefsMacro.Sound_BGM_Volume, 0.5f);
        float effects = PlayerPrefs.GetFloat(PlayerPrefsMacro.Sound_Effect_Volume, 0.5f);
        foreach (var g in groups)
            dicAudioSourceList[g.group] = CreateAudioSourceGoAndCacheComponent(parent, g.group, g.loop, g.music ? music : effects, 0);
    }

    public AudioSource CreateAudioSourceGoAndCacheComponent(Transform parent, string name, bool loop, float volume, float spatialBlend)
    {
        // The name serves twice, as the child object's name and as the mixer group looked up for
        // its output. A reused source gets its settings overwritten as well.
        var child = parent.Find(name)?.GameObject;
        if (child == null)
        {
            child = new GameObject(name);
            child.Transform.SetParent(parent, false);
        }
        var source = child.GetComponent<AudioSource>() ?? child.AddComponent<AudioSource>();
        source.loop = loop;
        source.spatialBlend = spatialBlend;
        source.volume = volume;
        source.outputAudioMixerGroup = GetOutAudioMixerGroup(name);
        return source;
    }

    /// <summary>
    /// Null for an unknown name or before the sources are created; the setters below then do
    /// nothing.
    /// </summary>
    public AudioSource? GetAudioSourceByMixGroupName(string name) => dicAudioSourceList.GetValueOrDefault(name);

    public void SetAudioSourceLoop(string name, bool value) { if (GetAudioSourceByMixGroupName(name) is { } s) s.loop = value; }
    public void SetAudioSourceSpatialBlend(string name, float value) { if (GetAudioSourceByMixGroupName(name) is { } s) s.spatialBlend = value; }
    public void SetAudioSourceVolume(string name, float value) { if (GetAudioSourceByMixGroupName(name) is { } s) s.volume = value; }
    public void SetAudioSourceMute(string name, bool value) { if (GetAudioSourceByMixGroupName(name) is { } s) s.mute = value; }

    /// <summary>The group of a sound URL by the folder after "Sound/"; "" for any other folder.</summary>
    public static string GetMixGroupName(string url)
    {
        // For "Sound/BGM/town.ogg" the match is at 0, the rest from 6 is "BGM/town.ogg" and the
        // folder "BGM" gives "BGMusic". The 6 skips the five letters and the character after them.
        // The match is case-sensitive and takes the first "Sound". A file directly in the folder,
        // such as "Sound/a.ogg", has no further slash and gives "".
        int at = url.IndexOf("Sound", StringComparison.Ordinal);
        if (at < 0 || at + 6 > url.Length) return "";
        var rest = url[(at + 6)..];
        int slash = rest.IndexOf('/');
        if (slash < 0) return "";
        var folder = rest[..slash];
        foreach (var g in groups) if (g.folder == folder) return g.group;
        return "";
    }

    public static AudioMixerGroup? GetOutAudioMixerGroup(string name)
    {
        if (name.Length == 0) return null;
        audioMixer ??= BuiltinResources.Get<AudioMixer>(BuiltinResources.SoundMixer);
        // Picks the exact name among the groups found; without a mixer or a match the result is
        // null and the source gets no output group.
        return audioMixer?.FindMatchingGroups(Mix_Group_Master).FirstOrDefault(g => g.name == name);
    }
}
