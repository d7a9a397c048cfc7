/*
 * Carries a voice message through two chains of engine calls and completion handlers. Recording
 * goes from StartMsgVoiceRecord through StopRecord, which uploads the file, to OnUploadFile and,
 * where translation is wanted, OnSpeechToText. Playback goes from PlayMsgVoice through
 * OnDownloadFile to OnPlayRecordedFile. Both chains share muteSceneAudio: a start sets it, and the
 * step that ends the recording or playback clears it.
 */
using Engine;

namespace Client;

/// <summary>Voice messages: recording, upload, speech to text and playback. Every exit that does not go on
/// recording or playing releases the game sound mute.</summary>
public partial class GvoiceMgr
{
    /// <summary>Whether the bridge grants a permission: Android answers itself; the other hosts grant the microphone at their own prompt.</summary>
    static bool HasPermission(string permission)
    {
        var bc = BridgeControl.Instance;
        // With no BridgeControl the left side is true, since null is not an AndroidBrige, so the
        // permission counts as granted and bc is not dereferenced.
        return bc?.bridge is not AndroidBrige || bc.CheckHasPermission(permission);
    }

    public void StartMsgVoiceRecord()
    {
        if (!gvoicePermision)
        {
            // The loop goes on after a missing permission, so one call requests all that are
            // missing. Recording then waits for a later call, which checks again.
            bool missing = false;
            foreach (var p in gvoicePermisions)
            {
                if (HasPermission(p)) continue;
                Log.Info("No _gvoicePermisions : " + p);
                BridgeControl.Instance?.applyPermission(p);
                missing = true;
            }
            if (missing) return;
            gvoicePermision = true;
        }
        if (m_voiceengine == null) return;
        if (!m_reqMsgKeyApplySucc) { TipKey("UI_TEXT_VOICE_INIT_VOICE_ERROR_INFO"); return; }
        muteSceneAudio = true;
        if (m_voiceType == GVoiceType.NONE) { muteSceneAudio = false; return; }
        int ret = m_voiceengine.StartRecording(m_recordpath);
        // On either code the method leaves before m_isOnMsgRecord is set, so a later StopRecord
        // uploads nothing.
        if (ret == VoiceCodes.MicPermissionError || ret == VoiceCodes.RecordError)
        {
            if (ret == VoiceCodes.RecordError) TipKey("UI_TEXT_VOICE_RECORD_VOICE_ERROR_INFO");
            m_voiceengine.StopRecording();
            muteSceneAudio = false;
            return;
        }
        m_isOnMsgRecord = true;
        // The maximum length is in milliseconds and the clock in seconds; StopRecord works the
        // recorded length back out of this end time.
        m_msgRecordEndTime = Time.RealtimeSinceStartup + MSG_VOICE_RECORD_MAX_LENGTH / 1000f;
        if (ret == 0)
        {
            TipKey("UI_TEXT_VOICE_RECORDING_VOICE_INFO");
            Notify(MSG_RECORD_START, null, nativeFirst: true);
        }
        CheckError(ret);
    }

    public void StopMsgVoiceRecord(int type) => StopRecord(-1, (GVoiceSourceType)type);
    /// <summary>
    /// Passes no source type, so sourceType keeps its last value; StopMsgVoiceRecord sets the type
    /// and passes channel -1 instead.
    /// </summary>
    public void StopMsgVoiceRecordByHomeLua(int channel) => StopRecord(channel, null);

    void StopRecord(int channel, GVoiceSourceType? type)
    {
        muteSceneAudio = false;
        // Equals now minus the start time, as the maximum cancels out: started at 10 s and stopped
        // at 13.5 s gives 3.5.
        m_lastRecordTimeLength = Time.RealtimeSinceStartup + MSG_VOICE_RECORD_MAX_LENGTH / 1000f - m_msgRecordEndTime;
        m_chat_channel = channel;
        if (!m_isOnMsgRecord || m_voiceengine == null) return;
        if (type != null) sourceType = type.Value;
        Log.Info("录音结束");
        TipKey("UI_TEXT_VOICE_RECORD_VOICE_OVER_INFO");
        m_isOnMsgRecord = false;
        m_isOnMsgRecordFinish = true;
        int ret = m_voiceengine.StopRecording();
        if (ret == 0)
        {
            TipKey("UI_TEXT_VOICE_RECORD_VOICE_SEND_INFO");
            // The upload's result replaces the stop's, so CheckError gets the code of whichever
            // call came last.
            ret = m_voiceengine.UploadRecordedFile(m_recordpath, 60000);
        }
        CheckError(ret);
    }

    /// <summary>
    /// Drops the recording: the engine stops but nothing is uploaded, and with m_isOnMsgRecord
    /// false a following StopRecord ends at its guard.
    /// </summary>
    public void BreakMsgVoiceRecord()
    {
        if (!m_isOnMsgRecord || m_voiceengine == null) return;
        muteSceneAudio = false;
        m_isOnMsgRecord = false;
        m_voiceengine.StopRecording();
    }

    void OnUploadFile(int code, string filePath, string fileId)
    {
        if (!m_isOnMsgRecordFinish || m_voiceengine == null) return;
        if (code != VoiceCodes.UploadDone) { TipKey("UI_TEXT_VOICE_UPLOAD_VOICE_FAIL_INFO"); return; }
        m_uploadMsgVoiceFileId = fileId;
        Notify(MSG_VOICE_UPLOAD_SUCC, new object[] { fileId, m_lastRecordTimeLength, m_chat_channel }, nativeFirst: false);
        // Without translation no speech to text runs, so the placeholder "..." is sent here as the
        // message's text.
        if (!NeedTranslation) { Notify(MSG_VOICE_TRANSLATE_TEXT, new object[] { fileId, "..." }, nativeFirst: false); return; }
        int ret = m_voiceengine.SpeechToText(fileId, 0, 6000);
        if (ret == 0) return;
        Log.Error((sourceType == GVoiceSourceType.CHANNEL_CHAT ? "GvoiceMgr GCloudVoiceErr with code : " : "GvoiceMgr GCloudVoiceErr2 with code : ") + ret);
        Notify(MSG_VOICE_TRANSLATE_TEXT, new object[] { fileId, "..." }, nativeFirst: false); // the message still gets its text
    }

    void OnSpeechToText(int code, int error, string result, string fileId)
    {
        if (code == VoiceCodes.SpeechToTextSucc)
        {
            Notify(MSG_VOICE_TRANSLATE_TEXT, new object[] { fileId, string.IsNullOrEmpty(result) ? "..." : result }, nativeFirst: false);
            return;
        }
        Log.Warning("Speech to text fail.\tError code is: " + code + ".");
        Notify(MSG_VOICE_TRANSLATE_TEXT, new object[] { fileId, "..." }, nativeFirst: false);
    }

    public void PlayMsgVoice(string fileId)
    {
        if (m_voiceengine == null) return;
        muteSceneAudio = true;
        m_msgVoicePlayFileId = fileId;
        int ret = m_voiceengine.DownloadRecordedFile(fileId, m_downloadpath, 60000);
        // On 0 the mute stays on until a later handler or StopPlayMsgVoice releases it.
        if (ret != 0) muteSceneAudio = false;
        CheckError(ret);
    }

    void OnDownloadFile(int code, string filePath, string fileId)
    {
        if (code != VoiceCodes.DownloadDone) { muteSceneAudio = false; TipKey("UI_TEXT_VOICE_DOWNLOAD_VOICE_FAIL_INFO"); return; }
        // With mute set, the downloaded file is not played and no MSG_VOICE_PLAY goes out.
        if (mute) { muteSceneAudio = false; return; }
        int ret = m_voiceengine!.PlayRecordedFile(m_downloadpath);
        if (ret == 0)
        {
            m_downMsgVoiceFileId = m_curPlayVoiceId = fileId;
            Notify(MSG_VOICE_PLAY, new object[] { fileId, fileId }, nativeFirst: true);
        }
        else muteSceneAudio = false;
        CheckError(ret);
    }

    void OnPlayRecordedFile(int code, string filePath)
    {
        if (code != VoiceCodes.PlayDone) { muteSceneAudio = false; TipKey("UI_TEXT_VOICE_PLAY_VOICE_FAIL_INFO"); return; }
        // Cleared before the notification, so a receiver of MSG_VOICE_PLAY_FINISH that reads the
        // ids finds them empty.
        m_downMsgVoiceFileId = m_curPlayVoiceId = "";
        muteSceneAudio = false;
        m_voiceengine!.StopPlayFile();
        Notify(MSG_VOICE_PLAY_FINISH, null, nativeFirst: false);
    }

    public void StopPlayMsgVoice()
    {
        if (m_voiceengine == null) return;
        muteSceneAudio = false;
        int ret = m_voiceengine.StopPlayFile();
        // Sent from here, whatever ret is, because an engine such as LocalVoiceEngine raises no
        // OnPlayRecordedFile after StopPlayFile.
        Notify(MSG_VOICE_PLAY_FINISH, null, nativeFirst: false);
        CheckError(ret);
    }
}
