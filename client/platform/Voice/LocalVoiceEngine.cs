/*
 * Serves the voice calls from local files: a call does its file work at once and queues its
 * completion event, which goes out at the next Poll. An upload is stored under a new id, which
 * then leads DownloadRecordedFile to the copy and SpeechToText to the transcript read at upload.
 * Playback differs, as Poll itself notices its end.
 */
using Engine;

namespace Client;

/// <summary>
/// The local stand-in for the voice service. The microphone is a WAV file (<see cref="Microphone"/>; none: a
/// recording error); uploads go to a folder under new file ids; speech to text answers the text of a
/// "{microphone}.txt" beside the recording's source; playback plays the file through the engine's audio.
/// Completion events are raised from <see cref="Poll"/>.
/// </summary>
public sealed class LocalVoiceEngine(string appId, string appKey) : IVoiceEngine
{
    public static string? Microphone;
    public string Store = Path.Combine(AppPaths.PersistentDataPath, "voice-store");
    public int SpeakerVolume { get; private set; } = 100;
    public VoiceEngineMode? Mode { get; private set; }
    readonly Queue<Action> events = new();
    /// <summary>
    /// Held in memory by file id, so an id uploaded through another instance may still be found in
    /// Store but has no transcript here.
    /// </summary>
    readonly Dictionary<string, string> transcripts = new();
    string? recordingFrom;
    AudioSource? player;
    /// <summary>
    /// Path of the file being played; empty means Poll has no playback end to report.
    /// </summary>
    string playing = "";

    public event Action<int>? OnApplyMessageKeyComplete;
    public event Action<int, string, string>? OnUploadFile;
    public event Action<int, string, string>? OnDownloadFile;
    public event Action<int, string>? OnPlayRecordedFile;
    public event Action<int, int, string, string>? OnSpeechToText;

    /// <summary>
    /// Accepts only the constructor's id and key together with a non-empty openId; otherwise the
    /// answer is 4097.
    /// </summary>
    public int SetAppInfo(string id, string key, string openId) => id == appId && key == appKey && openId.Length > 0 ? 0 : 4097;
    public int Init() => 0;
    public int SetMode(VoiceEngineMode mode) { Mode = mode; return 0; }
    public int Pause() => 0;
    public int Resume() => 0;
    public int Invoke(int cmd, int param1, int param2) => 0;
    public int GetMicLevel() => recordingFrom != null ? 50 : 0;

    public int Poll()
    {
        if (player != null && playing.Length > 0 && !player.isPlaying)
        {
            // Copied because playing is emptied before the queued action runs; emptying it makes
            // one playback report its end once.
            var path = playing;
            playing = "";
            events.Enqueue(() => OnPlayRecordedFile?.Invoke(VoiceCodes.PlayDone, path));
        }
        // The count is taken once, so an event queued by a handler, such as speech to text started
        // from OnUploadFile, waits for the next Poll.
        for (int n = events.Count; n > 0; n--) events.Dequeue()();
        return 0;
    }

    public int ApplyMessageKey(int msTimeout)
    {
        events.Enqueue(() => OnApplyMessageKeyComplete?.Invoke(VoiceCodes.MessageKeyApplied));
        return 0;
    }

    public int StartRecording(string filePath)
    {
        if (Microphone == null || !File.Exists(Microphone)) return VoiceCodes.RecordError;
        // The whole microphone file is copied at the start, so the content does not depend on when
        // StopRecording comes.
        File.Copy(Microphone, filePath, true);
        recordingFrom = Microphone;
        return 0;
    }

    public int StopRecording() { recordingFrom = null; return 0; }

    public int UploadRecordedFile(string filePath, int msTimeout)
    {
        if (!File.Exists(filePath)) return 12294;
        Directory.CreateDirectory(Store);
        var id = Guid.NewGuid().ToString("N");
        File.Copy(filePath, Path.Combine(Store, id), true);
        // Read from beside the Microphone set at upload time; with no text file the transcript is
        // empty and SpeechToText later reports 20482.
        var text = Microphone != null && File.Exists(Microphone + ".txt") ? File.ReadAllText(Microphone + ".txt") : "";
        transcripts[id] = text;
        events.Enqueue(() => OnUploadFile?.Invoke(VoiceCodes.UploadDone, filePath, id));
        return 0;
    }

    public int DownloadRecordedFile(string fileId, string filePath, int msTimeout)
    {
        // Only the last path segment of the id counts, so "a/b" is looked up as "b" in Store.
        var src = Path.Combine(Store, Path.GetFileName(fileId ?? ""));
        bool ok = !string.IsNullOrEmpty(fileId) && File.Exists(src);
        if (ok) File.Copy(src, filePath, true);
        // A missing file still returns 0 from the call; the failure shows only as 12296 in the
        // event.
        events.Enqueue(() => OnDownloadFile?.Invoke(ok ? VoiceCodes.DownloadDone : 12296, filePath, fileId ?? ""));
        return 0;
    }

    public int PlayRecordedFile(string filePath)
    {
        if (!File.Exists(filePath)) return 12298;
        var clip = new AudioClipAsset("voice", File.ReadAllBytes(filePath));
        if (!clip.LoadAudioData()) return 12298;
        // The player is created at the first playback and reused by later ones.
        if (player == null)
        {
            var go = new GameObject("LocalVoicePlayer") { HideFlags = HideFlags.HideAndDontSave };
            player = go.AddComponent<AudioSource>();
        }
        player.clip = clip;
        // The default volume of 100 gives about 0.67, and 150 gives 1.
        player.volume = SpeakerVolume / 150f;
        player.Play();
        playing = filePath;
        return 0;
    }

    public int StopPlayFile()
    {
        player?.Stop();
        // Emptied so that Poll does not take the stopped player for a finished playback.
        playing = "";
        return 0;
    }

    public int SpeechToText(string fileId, int language, int msTimeout)
    {
        if (!transcripts.TryGetValue(fileId, out var text)) return 12300;
        events.Enqueue(() => OnSpeechToText?.Invoke(text.Length > 0 ? VoiceCodes.SpeechToTextSucc : 20482, 0, text, fileId));
        return 0;
    }

    public int SetSpeakerVolume(int volume)
    {
        SpeakerVolume = volume;
        if (player != null) player.volume = volume / 150f;
        return 0;
    }
}
