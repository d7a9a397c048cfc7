/*
 * Checks particle systems, audio sources, mixer volumes and the loading of clips and models by
 * stepping the engine in test time. Tests in the first class build objects in a scene, advance the
 * inherited host in slices of 0.1 s and then read the components' state, so elapsed time is the
 * step length times the count. Clips come from byte arrays built in memory: the WAV builder serves
 * both classes, while the Ogg builder belongs to the second, which reads clip headers without a
 * host.
 */
using System.Text;
using Engine.Tests.Core;

namespace Engine.Tests.World;

public class ParticleAudioTests : HostTest
{
    /// <summary>
    /// With looping off and a zero rate, the burst at time 0 is the sole source of particles, so
    /// counts are exact. Play is not called here: the system starts by itself as the host steps.
    /// </summary>
    ParticleSystem Burst(int count, float lifetime)
    {
        var ps = new GameObject("Burst").AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.rateOverTime = 0;
        ps.startLifetime = lifetime;
        ps.bursts = [new ParticleBurst(0, count)];
        return ps;
    }

    [Fact]
    public void A_burst_of_ten_with_a_one_second_life_has_ten_at_half_a_second_and_none_after_it()
    {
        var ps = Burst(10, 1f);
        host.Step(0.1f, 5);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.Step(0.1f, 6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void A_one_shot_system_plays_until_its_last_particle_dies()
    {
        var ps = Burst(10, 2f);
        // At 1.5 s the emission is over but the 2 s particles still live, which is where
        // isEmitting and isPlaying differ.
        host.Step(0.1f, 15);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        host.Step(0.1f, 6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Pause_stop_clear_delay_and_reactivation_behave_as_an_emitter_should()
    {
        var ps = Burst(10, 1f);
        ps.startDelay = 0.3f;
        host.Step(0.1f, 2);
        Assert.Equal(0, ps.particleCount);   // still in its delay
        host.Step(0.1f, 2);
        Assert.Equal(10, ps.particleCount);
        ps.Pause();
        // Two seconds is twice the particles' life, so a count still at 10 shows that pausing
        // freezes their age as well as the emission.
        host.Step(0.1f, 20);
        Assert.Equal(10, ps.particleCount);
        ps.Play();
        ps.Clear();
        Assert.Equal(0, ps.particleCount);

        var child = new GameObject("Sparks").AddComponent<ParticleSystem>();
        child.Transform.SetParent(ps.Transform, false);
        child.rateOverTime = 50;
        host.Step(0.1f, 2);
        Assert.True(child.particleCount > 0);
        // The first argument carries the stop down to the child parented above, and the clearing
        // takes effect at once, with no step in between.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.particleCount);
        Assert.False(child.isPlaying);

        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);   // reactivation restarts
        Assert.True(ps.isPlaying);
        Assert.Equal(0f, ps.timeInCycle);
    }

    [Fact]
    public void Live_particles_are_drawn_in_the_transparent_queue()
    {
        new GameObject("Cam").AddComponent<Camera>().Transform.Position = new(0, 0, -5);
        var ps = Burst(5, 1f);
        host.Step(0.1f);
        var item = Assert.Single(host.DrawList.World[0].Items);
        Assert.Same(ps, item.Particles);
        Assert.True(item.Transparent);
        Assert.Equal("Particles/Additive", item.Material.shader.name);
    }

    /// <summary>A PCM WAV of <paramref name="seconds"/> of silence.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        // Mono 16-bit samples take two bytes, hence n * 2 throughout: 0.5 s at 8000 Hz is 4000
        // samples and 8000 data bytes. The 36 in the RIFF size counts WAVE (4), the fmt chunk (24)
        // and the data chunk's header (8).
        int n = (int)(seconds * rate);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + n * 2); w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(n * 2); w.Write(new byte[n * 2]);
        return ms.ToArray();
    }

    [Fact]
    public void An_audio_source_stops_at_its_clip_length_without_a_device_and_says_so_once()
    {
        using var log = new LogLines(LogLevel.Info);
        var clip = new AudioClipAsset("hit", Wav(0.5f));
        Assert.Equal(0.5f, clip.length, 3);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        var src = new GameObject("Sfx").AddComponent<AudioSource>();
        src.clip = clip;
        src.Play();
        src.PlayOneShot(clip, 0.5f);
        host.Step(0.1f, 4);
        Assert.True(src.isPlaying);
        Assert.Equal(0.4f, src.time, 3);
        host.Step(0.1f, 2);
        Assert.False(src.isPlaying);
        Assert.Single(log.Lines, l => l.Contains("no audio device"));

        src.loop = true;
        src.pitch = 2;
        src.Play();
        host.Step(0.1f, 5);   // a second at double speed: two loops
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time, 3);
    }

    [Fact]
    public void Mixer_groups_and_distance_set_the_volume()
    {
        var mixer = BuiltinResources.Get<AudioMixer>(BuiltinResources.SoundMixer)!;
        var groups = mixer.FindMatchingGroups("Master");
        Assert.Equal(9, groups.Length);
        var bgm = groups.First(g => g.name == "BGMusic");
        // The exposed parameter is in decibels while EffectiveVolume is a linear factor:
        // 10^(-6.0206 / 20) is 0.5. The master then multiplies it, 0.5 * 0.5 = 0.25.
        Assert.True(mixer.SetFloat("BGMusicVolume", -6.0206f));
        Assert.Equal(0.5f, bgm.EffectiveVolume, 3);
        mixer.master.volume = 0.5f;
        Assert.Equal(0.25f, bgm.EffectiveVolume, 3);
        mixer.master.volume = 1; bgm.volume = 1;

        var src = new GameObject("Far").AddComponent<AudioSource>();
        src.spatialBlend = 1;
        src.rolloffMode = AudioRolloffMode.Linear;
        src.minDistance = 1; src.maxDistance = 11;
        // Linear rolloff falls from 1 at minDistance to 0 at maxDistance: at 6 units, (11 - 6) /
        // (11 - 1) = 0.5. With spatialBlend at 0, distance no longer counts.
        src.Transform.Position = new(6, 0, 0);
        Assert.Equal(0.5f, src.Attenuation(System.Numerics.Vector3.Zero), 3);
        src.spatialBlend = 0;
        Assert.Equal(1f, src.Attenuation(System.Numerics.Vector3.Zero));
    }

    /// <summary>
    /// The second input carries the RIFF and WAVE marks but no usable chunks, so it gets past a
    /// check of the signature alone.
    /// </summary>
    [Theory]
    [InlineData("not audio at all")]
    [InlineData("RIFF\0\0\0\0WAVEjunk")]
    public void A_broken_clip_fails_to_load_with_an_error_and_plays_nothing(string bytes)
    {
        using var log = new LogLines();
        var clip = new AudioClipAsset("bad", Encoding.ASCII.GetBytes(bytes));
        var src = new GameObject("Sfx").AddComponent<AudioSource>();
        src.clip = clip;
        src.Play();
        Assert.False(src.isPlaying);
        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_broken_glb_gives_a_clear_error_and_a_visible_stand_in()
    {
        using var log = new LogLines();
        var model = new ModelAsset("Model_broken", Encoding.ASCII.GetBytes("glTF but not really"));
        var copy = EngineObject.Instantiate(model.Prefab);
        Assert.Contains("Model_broken", model.Error);
        Assert.Single(log.Lines);
        var r = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(Shader.Error, r.sharedMaterial!.shader);
        Assert.NotNull(copy.GetComponent<MeshFilter>()!.sharedMesh);
    }
}

public class AudioClipInfoTests
{
    /// <summary>An Ogg Vorbis stream cut down to what the header reader looks at: the identification page and a last page.</summary>
    static byte[] Ogg(int channels, int rate, long samples)
    {
        var ms = new MemoryStream();
        // Writes one Ogg page with a single segment, whose length goes into one byte, so packets
        // must stay under 255 bytes. The twelve zero bytes cover the serial number, sequence
        // number and checksum.
        void Page(long granule, byte[] packet)
        {
            ms.Write("OggS"u8); ms.WriteByte(0); ms.WriteByte(0);
            ms.Write(BitConverter.GetBytes(granule)); ms.Write(new byte[12]);
            ms.WriteByte(1); ms.WriteByte((byte)packet.Length); ms.Write(packet);
        }
        var id = new List<byte> { 1 };
        id.AddRange("vorbis"u8.ToArray()); id.AddRange(new byte[4]); id.Add((byte)channels); id.AddRange(BitConverter.GetBytes(rate));
        id.AddRange(new byte[15]);
        Page(0, id.ToArray());
        // A middle page at half the samples catches a reader that stops too early: it would report
        // 1 s, where the last granule gives 88200 / 44100 = 2 s.
        Page(samples / 2, new byte[40]);
        Page(samples, new byte[40]);
        return ms.ToArray();
    }

    [Fact]
    public void Ogg_length_comes_from_the_last_granule_and_the_rate()
    {
        var clip = new AudioClipAsset("theme", Ogg(2, 44100, 88200));
        Assert.Equal("ogg", clip.Format);
        Assert.Equal(2f, clip.length, 3);
        Assert.Equal(2, clip.channels);
        Assert.Equal(44100, clip.frequency);
    }

    [Fact]
    public void Wav_length_reads_past_extra_chunks()
    {
        var wav = ParticleAudioTests.Wav(0.25f, 16000);
        // a LIST chunk between fmt and data
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 4, 0, 0, 0, 1, 2, 3, 4 };
        // Byte 36 is where the data chunk's header starts, after 12 bytes of RIFF header and 24 of
        // fmt chunk; a reader that assumed data there would find LIST instead.
        var withList = wav[..36].Concat(list).Concat(wav[36..]).ToArray();
        Assert.Equal(0.25f, new AudioClipAsset("a", withList).length, 3);
    }
}
