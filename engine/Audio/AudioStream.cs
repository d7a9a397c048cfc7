namespace Engine;

/// <summary>
/// Sound made while it plays (a video's track): interleaved 16-bit samples read on the main thread by the audio
/// phase, as many as real time has made due. A reader that has none ready yet gives fewer; they are asked for again.
/// </summary>
public interface IAudioStreamReader
{
    int SampleRate { get; }
    int Channels { get; }
    /// <summary>Copies up to <c>into.Length</c> samples (whole frames); the count copied.</summary>
    int Read(Span<short> into);
    /// <summary>True once every sample has been read.</summary>
    bool Ended { get; }
}

/// <summary>A stream playing on a source: what has been sent and for how long it has played.</summary>
sealed class AudioStreamVoice(AudioSource source, IAudioStreamReader reader)
{
    public AudioSource Source { get; } = source;
    public IAudioStreamReader Reader { get; } = reader;
    public int DeviceStream = -1;
    /// <summary>Seconds played (real time × pitch is not applied: a stream plays at its own rate).</summary>
    public double Time;
    /// <summary>Sample frames handed on so far.</summary>
    public long Sent;
    public short[] Buffer = Array.Empty<short>();
}
