using System.Buffers.Binary;

namespace Tools.Content;

/// <summary>Deterministic sounds as 16-bit mono PCM WAV files.</summary>
public static class Sounds
{
    public const int SampleRate = 22050;

    /// <summary>A short click: a 1.8 kHz tone with a fast exponential decay, 60 ms.</summary>
    public static byte[] Click() => Tone(1800, 0.06f, 60f);

    /// <summary>A soft chime for windows opening: two tones, 250 ms.</summary>
    public static byte[] Chime() => Tone(660, 0.25f, 9f, second: 990);

    /// <summary>A hit: a low thump with noise, 150 ms.</summary>
    public static byte[] Hit() => Tone(140, 0.15f, 25f, second: 310);

    /// <summary>A blade's swing: a falling pair of tones, 120 ms.</summary>
    public static byte[] Swing() => Tone(520, 0.12f, 28f, second: 780);

    /// <summary>A footstep: a short low tone, 80 ms.</summary>
    public static byte[] Step() => Tone(90, 0.08f, 40f);

    /// <summary>A two-second music loop of soft alternating tones.</summary>
    public static byte[] Music() => Tone(220, 2f, 0.5f, second: 330);

    static byte[] Tone(float hz, float seconds, float decay, float second = 0)
    {
        int n = (int)(SampleRate * seconds);
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = MathF.Sin(2 * MathF.PI * hz * t);
            if (second > 0) v = 0.6f * v + 0.4f * MathF.Sin(2 * MathF.PI * second * t);
            pcm[i] = (short)(v * MathF.Exp(-decay * t) * 0.7f * short.MaxValue);
        }
        return Wav(pcm);
    }

    public static byte[] Wav(ReadOnlySpan<short> pcm)
    {
        var b = new byte[44 + pcm.Length * 2];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + pcm.Length * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);              // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);              // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);              // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);             // bits
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], pcm.Length * 2);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
        return b;
    }
}
