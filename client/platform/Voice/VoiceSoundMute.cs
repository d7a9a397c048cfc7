namespace Client;

/// <summary>The game sound the voice chat silences while it records or plays.</summary>
public interface IGameSoundMute
{
    bool audioMute { get; set; }
    bool sceneMute { get; set; }
}

/// <summary>The mute over the sound manager's volumes: effects for <c>audioMute</c>, music for <c>sceneMute</c>; unmuting restores them.</summary>
public sealed class SoundManagerMute : IGameSoundMute
{
    float effect, music;
    bool audio, scene;

    public bool audioMute
    {
        get => audio;
        set
        {
            if (value == audio) return;
            var s = SoundManager.ins;
            if (value) { effect = s.effectVolume; s.SetEffectVolume(0f); } else s.SetEffectVolume(effect);
            audio = value;
        }
    }

    public bool sceneMute
    {
        get => scene;
        set
        {
            if (value == scene) return;
            var s = SoundManager.ins;
            if (value) { music = s.bgmVolume; s.SetBgmVolume(0f); } else s.SetBgmVolume(music);
            scene = value;
        }
    }
}
