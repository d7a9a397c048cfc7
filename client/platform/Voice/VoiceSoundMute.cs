namespace Client;

/// <summary>The game sound the voice chat silences while it records or plays.</summary>
public interface IGameSoundMute
{
    bool audioMute { get; set; }
    bool sceneMute { get; set; }
}

/// <summary>The sound manager's own mutes: effects for <c>audioMute</c>, music for <c>sceneMute</c>.</summary>
public sealed class SoundManagerMute : IGameSoundMute
{
    public bool audioMute
    {
        get => SoundManager.ins.audioMute;
        set => SoundManager.ins.audioMute = value;
    }

    public bool sceneMute
    {
        get => SoundManager.ins.sceneMute;
        set => SoundManager.ins.sceneMute = value;
    }
}
