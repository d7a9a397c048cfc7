/*
 * Tests the voice manager over a local engine that takes a WAV file as its microphone. VoiceWorld
 * writes that file, creates the manager and steps one frame; tests then call the manager, step
 * frames and read the messages it sent to the scripts through Sent and Body. Recording needs
 * set-up and then a message key, which come on separate turns of a four-second retry, so tests
 * that record first let about 4.2 seconds pass. Much of the rest checks that the game sound's
 * mute, taken for recording or playing, is given back on each way out.
 */
using Client;
using Engine;
using Tools.Content;

namespace Client.Tests.Platform;

/// <summary>A fresh run with the voice manager over the local voice engine, the microphone a generated WAV.</summary>
public sealed class VoiceWorld : IDisposable
{
    public readonly PlatformWorld W = new();
    public readonly GvoiceMgr M;
    public LocalVoiceEngine E => (LocalVoiceEngine)M.m_voiceengine!;

    /// <summary>
    /// The before action runs ahead of Create, for static settings such as APP_ID that must be in
    /// place when the manager first sets itself up.
    /// </summary>
    public VoiceWorld(string transcript = "你好", Action? before = null)
    {
        var mic = Path.Combine(W.F.Root, "mic.wav");
        var pcm = new short[22050 / 2]; // half a second at 22.05 kHz
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(8000 * Math.Sin(i * 0.1));
        File.WriteAllBytes(mic, Sounds.Wav(pcm));
        // The engine's speech-to-text finds its result in a text file beside the microphone file.
        // An empty transcript writes none, which stands for speech that was not recognised.
        if (transcript.Length > 0) File.WriteAllText(mic + ".txt", transcript);
        LocalVoiceEngine.Microphone = mic;
        before?.Invoke();
        GvoiceMgr.Create();
        M = GvoiceMgr.ins!;
        Step(1);
    }

    public void Step(int frames) => W.F.Host.Step(1f / 30, frames);
    /// <summary>
    /// Rounds up to whole frames at 30 a second, so at least the asked time passes: 0.5 s is 15
    /// frames.
    /// </summary>
    public void Seconds(float s) => Step((int)Math.Ceiling(s * 30));
    /// <summary>
    /// Yields just the repeated name, so it serves for counting messages; their contents come from
    /// Body.
    /// </summary>
    public List<string> Sent(string name) => W.ToScripts.Where(n => n.name == name).Select(n => n.name).ToList();
    /// <summary>
    /// Takes the newest message of that name and throws if none was sent, so a missing message
    /// fails the test here.
    /// </summary>
    public object[] Body(string name) => (object[])W.ToScripts.Last(n => n.name == name).body!;

    public void Dispose() => W.Dispose();
}

public class VoiceChatTests
{
    [Fact]
    public void Set_up_retries_every_four_seconds_until_both_calls_succeed_then_the_key_follows()
    {
        using var v = new VoiceWorld(before: () => GvoiceMgr.APP_ID = "wrong");
        Faults.Expect("GvoiceMgr 申请语音信息失败！ret: 4097");
        Assert.False(v.M.m_reqInitGvoiceSucc);
        // Slightly more than one retry period, so one more attempt falls within it.
        v.Seconds(4.1f);
        Assert.False(v.M.m_reqInitGvoiceSucc); // a second failure does not count as set up
        Assert.Single(v.W.Lines(), l => l == "GvoiceMgr 申请语音信息失败！ret: 4097");

        GvoiceMgr.APP_ID = "";
        v.Seconds(4.1f);
        Assert.True(v.M.m_reqInitGvoiceSucc);
        Assert.Equal((GVoiceType.TRANSLATION, VoiceEngineMode.RealTimeSpeechToText), (v.M.m_voiceType, v.E.Mode));
        // The key is not asked for on the turn that completes the set-up; it takes another four
        // seconds.
        Assert.False(v.M.m_reqMsgKeyApplySucc);
        v.Seconds(4.1f);
        Assert.True(v.M.m_reqMsgKeyApplySucc);
    }

    [Fact]
    public void A_message_is_recorded_uploaded_transcribed_and_played_back_with_the_game_sound_muted_meanwhile()
    {
        using var v = new VoiceWorld();
        // Set-up succeeds right after the manager is created, so the key follows on the first
        // four-second turn.
        v.Seconds(4.2f);
        Assert.True(v.M.m_reqMsgKeyApplySucc);
        // Two different volumes, so that a restore which mixed up the two channels would show.
        SoundManager.ins.audioVolume = 0.8f;
        SoundManager.ins.sceneVolume = 0.6f;

        v.M.StartMsgVoiceRecord();
        Assert.True(v.M.IsOnMsgRecord);
        Assert.True(v.M.muteSceneAudio);
        Assert.Equal((true, true), (SoundManager.ins.audioMute, SoundManager.ins.sceneMute));
        Assert.Single(v.Sent(GvoiceMgr.MSG_RECORD_START));
        v.Seconds(1);
        v.M.StopMsgVoiceRecordByHomeLua(3);
        // The mute ends with the recording itself, before any frame has passed for the upload.
        Assert.Equal((false, false, 0.8f, 0.6f), (SoundManager.ins.audioMute, SoundManager.ins.sceneMute, SoundManager.ins.audioVolume, SoundManager.ins.sceneVolume));
        v.Step(2);

        // The body holds the file's id, the recorded length in seconds (about 1 here) and the
        // number given to the stop call.
        var up = v.Body(GvoiceMgr.MSG_VOICE_UPLOAD_SUCC);
        var fileId = (string)up[0];
        Assert.InRange((float)up[1], 0.9f, 1.2f);
        Assert.Equal(3, up[2]);
        Assert.Equal([fileId, "你好"], v.Body(GvoiceMgr.MSG_VOICE_TRANSLATE_TEXT));

        v.M.PlayMsgVoice(fileId);
        Assert.True(v.M.muteSceneAudio);
        v.Step(2);
        Assert.Equal([fileId, fileId], v.Body(GvoiceMgr.MSG_VOICE_PLAY));
        Assert.Equal(fileId, v.M.CurPlayVoiceId);
        Assert.True(SoundManager.ins.audioMute);
        // The mute taken by PlayMsgVoice has to last until the finish message, and only then do
        // the volumes come back.
        Assert.True(v.W.F.Host.StepUntil(() => v.Sent(GvoiceMgr.MSG_VOICE_PLAY_FINISH).Count == 1, 90, 5));
        Assert.Equal("", v.M.CurPlayVoiceId);
        Assert.False(v.M.muteSceneAudio);
        Assert.Equal((false, false, 0.8f, 0.6f), (SoundManager.ins.audioMute, SoundManager.ins.sceneMute, SoundManager.ins.audioVolume, SoundManager.ins.sceneVolume));
    }

    [Fact]
    public void A_recording_left_running_times_out_every_frame_after_twenty_seconds()
    {
        using var v = new VoiceWorld();
        v.Seconds(4.2f);
        v.M.StartMsgVoiceRecord();
        v.Seconds(19.8f);
        Assert.Empty(v.Sent(GvoiceMgr.MSG_VOICE_RECORD_TIME_OUT));
        // This brings the recording to about 20.3 s. The message comes on each frame past 20 s, so
        // roughly 9 are expected and the range leaves slack. Three more frames then add exactly
        // three.
        v.Seconds(0.5f);
        var n = v.Sent(GvoiceMgr.MSG_VOICE_RECORD_TIME_OUT).Count;
        Assert.InRange(n, 2, 15);
        v.Step(3);
        Assert.Equal(n + 3, v.Sent(GvoiceMgr.MSG_VOICE_RECORD_TIME_OUT).Count);
        // The time-out only reports; the recording runs on until it is stopped, so its length ends
        // up past 20 s.
        v.M.StopMsgVoiceRecord((int)GVoiceSourceType.PRIVATE_CHAT);
        Assert.InRange(v.M.m_lastRecordTimeLength, 20f, 20.5f);
        Assert.Equal((GVoiceSourceType.PRIVATE_CHAT, -1), (v.M.sourceType, v.M.m_chat_channel));
    }

    [Fact]
    public void Without_translation_or_with_a_failing_speech_to_text_the_text_is_three_dots()
    {
        using var v = new VoiceWorld(transcript: "");
        v.Seconds(4.2f);
        // With translation off the dots are there after one frame; with it on, the second
        // recording below is given two frames, as the upload comes before the speech-to-text.
        v.M.NeedTranslation = false;
        v.M.StartMsgVoiceRecord();
        v.M.StopMsgVoiceRecord(2);
        v.Step(1);
        var id = (string)v.Body(GvoiceMgr.MSG_VOICE_UPLOAD_SUCC)[0];
        Assert.Equal([id, "..."], v.Body(GvoiceMgr.MSG_VOICE_TRANSLATE_TEXT));

        v.M.NeedTranslation = true;
        v.M.StartMsgVoiceRecord();
        v.M.StopMsgVoiceRecord(2);
        v.Step(2);
        var id2 = (string)v.Body(GvoiceMgr.MSG_VOICE_UPLOAD_SUCC)[0];
        Assert.Equal([id2, "..."], v.Body(GvoiceMgr.MSG_VOICE_TRANSLATE_TEXT)); // the stand-in found no speech
        Assert.Equal(2, v.Sent(GvoiceMgr.MSG_VOICE_TRANSLATE_TEXT).Count);
    }

    [Fact]
    public void Every_early_exit_releases_the_game_sound_mute()
    {
        using var v = new VoiceWorld();
        v.Seconds(4.2f);
        // Checked again at the end, to show that none of the exits in between lost the volume.
        SoundManager.ins.audioVolume = 0.7f;

        // Each case below spoils one condition and expects the mute to be off again afterwards.
        // The mode is put back before the next case so that the causes stay apart.
        v.M.m_voiceType = GVoiceType.NONE; // no mode: nothing is recorded
        v.M.StartMsgVoiceRecord();
        Assert.False(v.M.muteSceneAudio);
        v.M.m_voiceType = GVoiceType.TRANSLATION;

        LocalVoiceEngine.Microphone = null; // a recording error
        v.M.StartMsgVoiceRecord();
        Assert.False(v.M.muteSceneAudio || v.M.IsOnMsgRecord);

        v.M.PlayMsgVoice("no-such-id"); // a failed download
        v.Step(1);
        Assert.False(v.M.muteSceneAudio);

        v.M.mute = true; // received messages muted: nothing plays
        Directory.CreateDirectory(v.E.Store);
        // Puts a playable file under the id "x", so the download can succeed and the muted
        // messages are what stops the playback.
        File.WriteAllBytes(Path.Combine(v.E.Store, "x"), File.ReadAllBytes(Path.Combine(v.W.F.Root, "mic.wav")));
        v.M.PlayMsgVoice("x");
        v.Step(1);
        Assert.False(v.M.muteSceneAudio);
        Assert.Empty(v.Sent(GvoiceMgr.MSG_VOICE_PLAY));
        Assert.Equal((false, 0.7f), (SoundManager.ins.audioMute, SoundManager.ins.audioVolume));

        v.M.StopMsgVoiceRecord(2); // no recording: only the mute and the channel
        Assert.Equal(-1, v.M.m_chat_channel);
        Assert.Empty(v.Sent(GvoiceMgr.MSG_VOICE_UPLOAD_SUCC));
    }

    [Fact]
    public void Muting_twice_keeps_the_first_remembered_states()
    {
        using var v = new VoiceWorld();
        SoundManager.ins.audioVolume = 0.9f;
        v.M.muteSceneAudio = true;
        // The second call finds the sound already muted. If it stored that state as the one to
        // restore, switching the mute off would leave the game silent.
        v.M.muteSceneAudio = true;
        v.M.muteSceneAudio = false;
        Assert.Equal((false, 0.9f), (SoundManager.ins.audioMute, SoundManager.ins.audioVolume));
        Assert.False(GvoiceMgr.Sound.audioMute || GvoiceMgr.Sound.sceneMute);
    }

    /// <summary>
    /// The value is first held to 0..1 and then multiplied by 150: 0.5 gives 75, 2 becomes 1 and
    /// gives 150, and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 75)]
    [InlineData(2f, 1f, 150)]
    [InlineData(-1f, 0f, 0)]
    public void The_speaker_volume_is_clamped_scaled_to_150_and_saved(float set, float stored, int engine)
    {
        using var v = new VoiceWorld();
        v.M.volum = set;
        Assert.Equal((stored, engine), (v.M.volum, v.E.SpeakerVolume));
        // The clamped value is what gets saved. The default of -1 tells a saved 0 from a value
        // that was never written.
        Assert.Equal(stored, PlayerPrefs.GetFloat("GameQuality_GVoice_Speaker", -1f));
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    [InlineData(RuntimePlatform.WebGLPlayer, true)]
    [InlineData(RuntimePlatform.Android, false)]
    public void The_microphone_permission_is_asked_of_the_running_bridge(RuntimePlatform platform, bool records)
    {
        using var v = new VoiceWorld();
        // The bridge is changed after the manager was created, so the permission has to be asked
        // of the bridge in place when recording starts. On Android it is refused here, which
        // leaves a log line and no recording.
        v.W.Bridge(platform);
        v.Seconds(4.2f);
        v.M.StartMsgVoiceRecord();
        Assert.Equal(records, v.M.IsOnMsgRecord);
        Assert.Equal(!records, v.W.Lines().Contains("No _gvoicePermisions : android.permission.RECORD_AUDIO"));
    }
}
