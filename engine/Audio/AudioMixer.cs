namespace Engine;

/// <summary>A group of a mixer: a volume (linear 0..1) that multiplies its children's, and a mute.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent) { audioMixer = mixer; this.name = name; Parent = parent; }
    public AudioMixer audioMixer { get; }
    public string name { get; }
    public AudioMixerGroup? Parent { get; }
    public float volume { get; set; } = 1f;
    public bool mute { get; set; }

    /// <summary>The volume after every group above this one.</summary>
    public float EffectiveVolume => mute ? 0 : volume * (Parent?.EffectiveVolume ?? 1f);
    public string Path => Parent == null ? name : Parent.Path + "/" + name;
}

/// <summary>
/// A mixer: a "Master" group with named child groups. <see cref="SetFloat"/> takes decibels for the exposed
/// parameter "{group}Volume" (0 dB is full volume, −80 dB silence).
/// </summary>
public sealed class AudioMixer : Asset
{
    readonly List<AudioMixerGroup> groups = new();

    public AudioMixer(string name, IEnumerable<string> childGroups)
    {
        Name = name;
        master = new AudioMixerGroup(this, "Master", null);
        groups.Add(master);
        foreach (var g in childGroups) groups.Add(new AudioMixerGroup(this, g, master));
    }

    public AudioMixerGroup master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Groups whose path contains <paramref name="subPath"/> (case-insensitive), in order; "Master" gives all.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();

    public AudioMixerGroup? Find(string name) => groups.FirstOrDefault(g => g.name == name);

    public bool SetFloat(string parameter, float decibels)
    {
        var g = ParamGroup(parameter);
        if (g == null) return false;
        g.volume = decibels <= -80f ? 0f : MathF.Pow(10f, decibels / 20f);
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        var g = ParamGroup(parameter);
        decibels = g == null ? 0 : g.volume <= 0 ? -80f : 20f * MathF.Log10(g.volume);
        return g != null;
    }

    AudioMixerGroup? ParamGroup(string p) =>
        p.EndsWith("Volume", StringComparison.Ordinal) ? Find(p[..^"Volume".Length]) : null;
}
