/*
 * Plays counting readers through an AudioSource and records what reaches the audio device. Each
 * stepped frame makes samples due at the reader's 1000 frames a second; they are read and written
 * to the device at the volume of the source's group. As a sample's value is its own index, a gap,
 * a repeat or a wrong order shows in the recorded list.
 */
using Engine.Tests.Core;

namespace Engine.Tests.World;

/// <summary>Streams in the audio phase: samples handed on as real time makes them due, through the source's group.</summary>
public class AudioStreamTests : HostTest
{
    /// <summary>A counting reader: sample i of a channel is i; it holds back while <see cref="Stalled"/>.</summary>
    sealed class Counting(int total) : IAudioStreamReader
    {
        public int Given;
        public bool Stalled;
        public int SampleRate => 1000;
        public int Channels => 2;
        public bool Ended => Given >= total;
        /// <summary>
        /// Returns samples, not frames: two for each frame, with the same value on both channels.
        /// It gives no more than is left of total. While stalled it returns 0, which does not end
        /// the stream, because Ended looks at Given alone.
        /// </summary>
        public int Read(Span<short> into)
        {
            if (Stalled) return 0;
            int frames = Math.Min(into.Length / 2, total - Given);
            for (int i = 0; i < frames; i++) into[2 * i] = into[2 * i + 1] = (short)(Given + i);
            Given += frames;
            return frames * 2;
        }
    }

    sealed class Recorder : IAudioDevice
    {
        public readonly List<short> Samples = new();
        public readonly List<float> Volumes = new();
        public int Open, Closed;
        public bool Audible => true;
        public int Play(AudioClipAsset clip, float volume, float pitch, float pan) => -1;
        public void Set(int voice, float volume, float pitch, float pan) { }
        public void Stop(int voice) { }
        /// <summary>
        /// The count doubles as the stream's number, so the first one is 1.
        /// </summary>
        public int OpenStream(int sampleRate, int channels) => ++Open;
        public void WriteStream(int stream, ReadOnlySpan<short> samples, float volume) { Samples.AddRange(samples.ToArray()); Volumes.Add(volume); }
        public void CloseStream(int stream) => Closed++;
        public void Dispose() { }
    }

    [Fact]
    public void A_stream_gets_what_real_time_made_due_catches_up_after_its_reader_lagged_and_closes_at_its_end()
    {
        var device = new Recorder();
        host.Audio.UseDevice(device);
        var mixer = new AudioMixer("Mix", ["Music"]);
        mixer.Find("Music")!.volume = 0.25f;
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.outputAudioMixerGroup = mixer.Find("Music");
        var reader = new Counting(500);
        source.PlayStream(reader);
        host.Step(0.1f);
        Assert.Equal(200, device.Samples.Count);                 // 100 frames of two channels
        reader.Stalled = true;
        // The 200 frames that fall due here stay owed. The next step adds 100, and 300 frames of
        // two samples bring the count from 200 to 800.
        host.Step(0.1f, 2);
        Assert.Equal(200, device.Samples.Count);
        reader.Stalled = false;
        host.Step(0.1f);
        Assert.Equal(800, device.Samples.Count);                 // the 300 due frames at once, in order
        Assert.Equal(Enumerable.Range(0, 400).Select(i => (short)i), device.Samples.Where((_, i) => i % 2 == 0));
        Assert.All(device.Volumes, v => Assert.Equal(0.25f, v));
        Assert.Equal(1, host.Audio.StreamCount);
        // 100 of the 500 frames are left, so these two steps cover more time than the reader has
        // sound for, and the stream closes.
        host.Step(0.1f, 2);
        Assert.Equal(1000, device.Samples.Count);
        Assert.Equal((0, 1, 1), (host.Audio.StreamCount, device.Open, device.Closed));
    }

    [Fact]
    public void A_disabled_source_plays_no_stream_and_disabling_one_closes_it()
    {
        var device = new Recorder();
        host.Audio.UseDevice(device);
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Enabled = false;
        // Refused, not put off: enabling the source later does not start this reader, so one
        // opened stream is counted at the end.
        source.PlayStream(new Counting(500));
        host.Step(0.1f);
        Assert.Equal((0, 0), (host.Audio.StreamCount, device.Open));
        source.Enabled = true;
        var reader = new Counting(500);
        source.PlayStream(reader);
        host.Step(0.1f);
        source.Enabled = false;
        host.Step(0.1f);
        Assert.Equal((0, 1, 1), (host.Audio.StreamCount, device.Open, device.Closed));
        // One step of 0.1 s read 100 frames; nothing was read after the source was disabled.
        Assert.Equal(100, reader.Given);
    }
}
