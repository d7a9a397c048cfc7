/*
 * Switches bone objects of one skeleton movie off and on as its actions change; Play does the work
 * and Clear ends it by dropping the config.
 */
namespace Client;

/// <summary>The bones hidden while one action plays.</summary>
public sealed class AvatarHideBoneInfo
{
    public string actName = "";
    public List<string> boneNames = new();
}

/// <summary>Hides a skeleton movie's bones per action: those of the playing action are off, all others on.</summary>
public sealed class AvatarBoneVisible
{
    public SkeletonMovie owner;
    public Dictionary<string, AvatarHideBoneInfo>? config;
    public string? playAct;

    public AvatarBoneVisible(SkeletonMovie owner, Dictionary<string, AvatarHideBoneInfo> config)
    {
        this.owner = owner;
        this.config = config;
    }

    public void Play(string name)
    {
        if (config == null) return;
        // Restoring comes before hiding, so a bone listed by both the old and the new action ends
        // up hidden.
        if (playAct != null && config.TryGetValue(playAct, out var shown)) SetBoneVisible(shown, true);
        playAct = null;
        if (name != null && config.TryGetValue(name, out var hidden))
        {
            SetBoneVisible(hidden, false);
            playAct = name;
        }
    }

    public void SetBoneVisible(AvatarHideBoneInfo info, bool visible)
    {
        foreach (var boneName in info.boneNames)
        {
            var bone = owner.FindBone(boneName);
            if (bone != null) bone.GameObject.SetActive(visible);
        }
    }

    public void Clear()
    {
        // Without a config Play returns at once; bones that are hidden at this moment are left
        // hidden.
        config = null;
        playAct = null;
    }
}
