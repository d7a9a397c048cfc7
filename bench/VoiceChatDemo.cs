/*
 * Takes one voice message through its whole life on GvoiceMgr: recording, upload, translation to
 * text and playback. Notices from LuaFacade are gathered in a list, and the host is stepped until
 * the awaited name appears there. The folders and the microphone file are set before GvoiceMgr is
 * created, and the static state is put back at the end whether or not a step threw.
 */
using Client;
using Engine;
using Engine.Raylib;
using Tools.Content;

namespace Bench;

/// <summary>
/// Voice chat over the local voice engine: a message recorded from a WAV file (the microphone stand-in) is uploaded,
/// turned into text by the stand-in and played back, the game sound muted meanwhile and restored after. Prints each
/// step; heard only with a window and an audio device.
/// </summary>
sealed class VoiceChatDemo : IBenchmark
{
    public string Name => "voice-chat";

    public void Run(string[] args)
    {
        var window = RaylibBackend.TryCreate(640, 360, "voice-chat");
        // With no window the run goes on headless, so the steps are printed either way.
        using var host = window != null ? new EngineHost(new ManualClock(), window) : EngineHost.CreateHeadless();
        host.MakeCurrent();
        var dir = Directory.CreateTempSubdirectory("voice-chat-");
        var notices = new List<(string name, object? body)>();
        Action<string, object?> listen = (n, b) => notices.Add((n, b));
        try
        {
            AppPaths.Override(Path.Combine(dir.FullName, "data"), Path.Combine(dir.FullName, "persistent"), dir.FullName);
            AppFacade.Reset();
            LuaFacade.Sent += listen;
            var mic = Path.Combine(dir.FullName, "mic.wav");
            var pcm = new short[22050];   // one second at 22.05 kHz: a falling tone
            // The phase's slope is 0.12 - 4e-6 * i radians a sample, so the pitch falls from about
            // 421 Hz at the start to about 112 Hz at the end. The peak of 9000 stays well inside a
            // short.
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(9000 * Math.Sin(i * (0.12 - i * 2e-6)));
            File.WriteAllBytes(mic, Sounds.Wav(pcm));
            File.WriteAllText(mic + ".txt", "集合，去打副本");
            LocalVoiceEngine.Microphone = mic;
            GvoiceMgr.Create();
            var m = GvoiceMgr.ins!;
            var sound = SoundManager.ins;
            // Two different volumes, so the later lines show whether each one came back to its own
            // value.
            sound.audioVolume = 0.8f;
            sound.sceneVolume = 0.6f;
            // Rounds up to whole steps: 4.2 s gives 126 steps and 1 s gives 30.
            void Seconds(float s) => host.Step(1f / 30f, (int)Math.Ceiling(s * 30));
            Seconds(4.2f);
            Console.WriteLine($"voice-chat: set up {m.m_reqInitGvoiceSucc}, message key {m.m_reqMsgKeyApplySucc}");
            m.StartMsgVoiceRecord();
            Console.WriteLine($"voice-chat: recording {m.IsOnMsgRecord}, game sound muted {sound.audioMute}/{sound.sceneMute}");
            Seconds(1);
            m.StopMsgVoiceRecordByHomeLua(3);
            Console.WriteLine($"voice-chat: stopped, game sound muted {sound.audioMute}/{sound.sceneMute}, volumes {sound.audioVolume}/{sound.sceneVolume}");
            host.StepUntil(() => notices.Any(n => n.name == GvoiceMgr.MSG_VOICE_TRANSLATE_TEXT), 120, 10);
            // Last throws if no such notice came, which ends the run through the finally block.
            // Item 0 of the upload body is the id that playback needs below.
            var up = (object[])notices.Last(n => n.name == GvoiceMgr.MSG_VOICE_UPLOAD_SUCC).body!;
            var text = (object[])notices.Last(n => n.name == GvoiceMgr.MSG_VOICE_TRANSLATE_TEXT).body!;
            Console.WriteLine($"voice-chat: uploaded {up[0]} ({up[1]:0.00} s), text \"{text[1]}\"");
            m.PlayMsgVoice((string)up[0]);
            host.Step(1f / 30f, 2);
            Console.WriteLine($"voice-chat: playing {m.CurPlayVoiceId}, game sound muted {sound.audioMute}/{sound.sceneMute}");
            host.StepUntil(() => notices.Any(n => n.name == GvoiceMgr.MSG_VOICE_PLAY_FINISH), 120, 10);
            Console.WriteLine($"voice-chat: play finished, game sound muted {sound.audioMute}/{sound.sceneMute}, volumes {sound.audioVolume}/{sound.sceneVolume}");
        }
        finally
        {
            // The event is static and would keep the handler alive after the run. The folder is
            // deleted last, once the paths have been reset.
            LuaFacade.Sent -= listen;
            GvoiceMgr.Reset();
            SoundManager.Reset();
            GameVars.commonObj = null;
            AppPaths.Reset();
            dir.Delete(true);
        }
    }
}
