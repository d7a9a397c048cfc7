/*
 * Sets the contract between the voice manager and an engine: a method returns a code at once,
 * while longer work such as an upload, download or playback reports its outcome later through an
 * event. The caller must therefore keep calling Poll, or those outcomes never arrive. VoiceCodes
 * holds values that both sides use.
 */
namespace Client;

public enum GVoiceType { NONE = 0, REALTIME = 1, MESSAGE = 2, TRANSLATION = 3 }
public enum GVoiceSourceType { PRIVATE_CHAT = 1, CHANNEL_CHAT = 2 }
public enum VoiceEngineMode { RealTime, Messages, RealTimeSpeechToText }

/// <summary>The voice service's result and completion codes the manager acts on.</summary>
public static class VoiceCodes
{
    public const int Succ = 0;
    /// <summary>
    /// MicPermissionError and RecordError are results of StartRecording itself; MessageKeyApplied,
    /// the Done codes and SpeechToTextSucc arrive as the first argument of a completion event.
    /// </summary>
    public const int MessageKeyApplied = 12289;
    public const int MicPermissionError = 12291;
    public const int UploadDone = 12293;
    public const int DownloadDone = 12295;
    public const int PlayDone = 12297;
    public const int RecordError = 4100;
    public const int SpeechToTextSucc = 20481;
}

/// <summary>
/// The voice service's engine: answers are result codes (0 success); completion events are raised from
/// <see cref="Poll"/>, on the caller's thread.
/// </summary>
public interface IVoiceEngine
{
    int SetAppInfo(string appId, string appKey, string openId);
    int Init();
    int SetMode(VoiceEngineMode mode);
    int Poll();
    int Pause();
    int Resume();
    int ApplyMessageKey(int msTimeout);
    int StartRecording(string filePath);
    int StopRecording();
    int UploadRecordedFile(string filePath, int msTimeout);
    int DownloadRecordedFile(string fileId, string filePath, int msTimeout);
    int PlayRecordedFile(string filePath);
    int StopPlayFile();
    int SpeechToText(string fileId, int language, int msTimeout);
    int SetSpeakerVolume(int volume);
    int GetMicLevel();
    int Invoke(int cmd, int param1, int param2);

    event Action<int> OnApplyMessageKeyComplete;
    event Action<int, string, string> OnUploadFile;
    event Action<int, string, string> OnDownloadFile;
    event Action<int, string> OnPlayRecordedFile;
    /// <summary>
    /// The arguments are code, error, recognised text and file id, in that order.
    /// </summary>
    event Action<int, int, string, string> OnSpeechToText;
}
