/*
 * Gets a sound's duration from container fields alone, leaving the samples undecoded. Read picks
 * the format by its leading magic bytes and hands the whole span to Wav or Ogg, which share no
 * state and return null when a field they need is missing or unusable.
 */
using System.Buffers.Binary;

namespace Engine;

public enum AudioDataLoadState : byte { Unloaded, Loading, Loaded, Failed }

/// <summary>Length, rate and channels read from WAV or OGG (Vorbis) headers without decoding the sound.</summary>
public readonly record struct AudioClipInfo(float Length, int Frequency, int Channels, long Samples)
{
    public static AudioClipInfo? Read(ReadOnlySpan<byte> d)
    {
        try
        {
            if (d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WAVE"u8)) return Wav(d);
            if (d.Length >= 4 && d[..4].SequenceEqual("OggS"u8)) return Ogg(d);
        }
        catch (ArgumentOutOfRangeException) { }
        return null;
    }

    static AudioClipInfo? Wav(ReadOnlySpan<byte> d)
    {
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 4, 4));
            if (size < 0) return null;
            if (id.SequenceEqual("fmt "u8))
            {
                // Offsets count from the chunk's start: 8 bytes of id and size, then a 2-byte
                // format tag before the channels.
                channels = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(pos + 10, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(pos + 12, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(pos + 22, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Still zero if no "fmt " chunk came before the data.
                if (channels <= 0 || rate <= 0 || bits <= 0) return null;
                size = Math.Min(size, d.Length - pos - 8);
                // A frame is one sample per channel: 16-bit stereo takes 4 bytes, so 176400 bytes
                // make 44100 frames.
                long frames = size / (channels * (bits / 8));
                return new AudioClipInfo(frames / (float)rate, rate, channels, frames);
            }
            // Chunks are padded to even length: size 5 advances 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        return null;
    }

    static AudioClipInfo? Ogg(ReadOnlySpan<byte> d)
    {
        // the identification header follows the first page's segment table
        int segs = d[26];
        int h = 27 + segs;
        if (d.Length < h + 16 || d[h] != 1 || !d.Slice(h + 1, 6).SequenceEqual("vorbis"u8)) return null;
        int channels = d[h + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(h + 12, 4));
        if (rate <= 0) return null;
        // the last page's granule position is the sample count
        for (int i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] != 'O' || !d.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            long g = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(i + 6, 8));
            // A granule of -1 marks a page on which no packet ends, so the search continues
            // backwards.
            if (g < 0) continue;
            return new AudioClipInfo(g / (float)rate, rate, channels, g);
        }
        return null;
    }
}
