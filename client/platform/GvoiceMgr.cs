using Engine;

namespace Client;

/// <summary>
/// The voice chat manager: voice messages of at most 20 s recorded, uploaded, transcribed and announced to the
/// scripts; messages of others downloaded and played; the game sound muted meanwhile. Set-up and the message key
/// are retried every 4 s until the engine accepts them.
/// </summary>
public partial class GvoiceMgr : Component
{
    public const int MSG_VOICE_RECORD_MAX_LENGTH = 20000;
    public const float APPLY_MSG_KEY_TIME_STRIDE_SEC = 4.0f;
    public const string MSG_RECORD_START = "MSG_RECORD_START";
    public const string MSG_VOICE_RECORD_TIME_OUT = "MSG_VOICE_RECORD_TIME_OUT";
    public const string MSG_VOICE_UPLOAD_SUCC = "MSG_VOICE_UPLOAD_SUCC";
    public const string MSG_VOICE_TRANSLATE_TEXT = "MSG_VOICE_TRANSLATE_TEXT";
    public const string MSG_VOICE_PLAY = "MSG_VOICE_PLAY";
    public const string MSG_VOICE_PLAY_FINISH = "MSG_VOICE_PLAY_FINISH";
    const string SpeakerPref = "GameQuality_GVoice_Speaker", MutePref = "GameQuality_GVoice";

    public static GvoiceMgr? ins;
    public static string APP_ID = "";
    public static string APP_KEY = "";
    /// <summary>Makes the voice engine at start (the local stand-in unless a device build sets another).</summary>
    public static Func<IVoiceEngine?> EngineFactory = LocalEngine;
    /// <summary>The wall clock for the open id.</summary>
    public static Func<DateTime> UtcNow = SystemUtcNow;

    static IVoiceEngine? LocalEngine() => new LocalVoiceEngine(PlatformSettings.Current.voiceAppId, PlatformSettings.Current.voiceAppKey);
    static DateTime SystemUtcNow() => DateTime.UtcNow;
    /// <summary>The game sound the manager mutes.</summary>
    public static IGameSoundMute Sound = new SoundManagerMute();

    public IVoiceEngine? m_voiceengine;
    public bool m_reqInitGvoiceSucc, m_reqMsgKeyApplySucc;
    public float m_lastApplyMsgKeyTime;
    public int m_times;
    public GVoiceType m_voiceType = GVoiceType.NONE;
    public bool m_isOnMsgRecord, m_isOnMsgRecordFinish;
    public float m_msgRecordEndTime, m_lastRecordTimeLength;
    public int m_chat_channel = -1;
    public GVoiceSourceType sourceType = GVoiceSourceType.CHANNEL_CHAT;
    public string m_uploadMsgVoiceFileId = "", m_downMsgVoiceFileId = "", m_msgVoicePlayFileId = "", m_curPlayVoiceId = "";
    public string m_recordpath = "", m_downloadpath = "";
    float _volum = 1f;
    public bool mute;
    public bool m_needTranslation = true;
    bool isMuteSceneAudio, oldAudioMute, oldSceneMute;
    public bool gvoicePermision;
    public List<string> gvoicePermisions = ["android.permission.RECORD_AUDIO"];

    public static void Create()
    {
        if (ins != null) return;
        var go = new GameObject("GvoiceMgr");
        go.Transform.SetParent(GameVars.getCommonObj().Transform, false);
        ins = go.AddComponent<GvoiceMgr>();
        ins.m_reqInitGvoiceSucc = ins.m_reqMsgKeyApplySucc = false;
    }

    public static void Reset()
    {
        ins = null;
        APP_ID = APP_KEY = "";
        EngineFactory = LocalEngine;
        UtcNow = SystemUtcNow;
        Sound = new SoundManagerMute();
    }

    public bool NeedTranslation { get => m_needTranslation; set => m_needTranslation = value; }
    public string CurPlayVoiceId => m_curPlayVoiceId;
    public bool IsOnMsgRecord => m_isOnMsgRecord;
    public bool IsOnMsgRecordFinish => m_isOnMsgRecordFinish;

    public float volum
    {
        get => _volum;
        set
        {
            _volum = Math.Clamp(value, 0f, 1f);
            m_voiceengine?.SetSpeakerVolume((int)Math.Round(_volum * 150, MidpointRounding.ToEven));
            PlayerPrefs.SetFloat(SpeakerPref, _volum);
        }
    }

    public bool muteSceneAudio
    {
        get => isMuteSceneAudio;
        set
        {
            if (value == isMuteSceneAudio) return;
            isMuteSceneAudio = value;
            if (value)
            {
                oldAudioMute = Sound.audioMute;
                oldSceneMute = Sound.sceneMute;
                Sound.audioMute = Sound.sceneMute = true;
            }
            else
            {
                Sound.audioMute = oldAudioMute;
                Sound.sceneMute = oldSceneMute;
            }
        }
    }

    protected override void Start()
    {
        _volum = Math.Clamp(PlayerPrefs.GetFloat(SpeakerPref, 0.5f), 0f, 1f);
        mute = PlayerPrefs.GetInt(MutePref, 0) == 1;
        if (APP_ID.Length == 0) APP_ID = PlatformSettings.Current.voiceAppId;
        if (APP_KEY.Length == 0) APP_KEY = PlatformSettings.Current.voiceAppKey;
        m_voiceengine = EngineFactory();
        m_isOnMsgRecord = false;
        m_voiceType = GVoiceType.NONE;
        if (m_voiceengine != null)
        {
            m_voiceengine.OnApplyMessageKeyComplete += OnApplyMessageKey;
            m_voiceengine.OnUploadFile += OnUploadFile;
            m_voiceengine.OnDownloadFile += OnDownloadFile;
            m_voiceengine.OnPlayRecordedFile += OnPlayRecordedFile;
            m_voiceengine.OnSpeechToText += OnSpeechToText;
        }
        m_recordpath = AppPaths.PersistentDataPath + "/recording.dat";
        m_downloadpath = AppPaths.PersistentDataPath + "/download.dat";
    }

    protected override void Update()
    {
        if (m_voiceengine == null) return;
        TryInit();
        TryApplyMessageKey();
        m_voiceengine.Poll();
        if (m_isOnMsgRecord && Time.RealtimeSinceStartup >= m_msgRecordEndTime)
            Notify(MSG_VOICE_RECORD_TIME_OUT, null, nativeFirst: false);
    }

    /// <summary>Application set-up, done only once both calls succeed (the first failure is logged).</summary>
    void TryInit()
    {
        if (m_reqInitGvoiceSucc || Time.RealtimeSinceStartup < m_lastApplyMsgKeyTime) return;
        m_lastApplyMsgKeyTime = Time.RealtimeSinceStartup + APPLY_MSG_KEY_TIME_STRIDE_SEC;
        var openId = Math.Round((UtcNow() - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven).ToString("0");
        int ret = m_voiceengine!.SetAppInfo(APP_ID, APP_KEY, openId);
        if (ret != 0) { InitFailed("GvoiceMgr 申请语音信息失败！ret: ", ret); return; }
        ret = m_voiceengine.Init();
        if (ret != 0) { InitFailed("GvoiceMgr 初始化语音信息失败！ret: ", ret); return; }
        m_voiceengine.Invoke(9004, 0, 0);
        m_voiceengine.Poll();
        SwitchVoiceMode_Message();
        m_reqInitGvoiceSucc = true;
    }

    void InitFailed(string text, int ret)
    {
        if (m_times == 0) Log.Error(text + ret);
        m_times++;
    }

    void TryApplyMessageKey()
    {
        if (!m_reqInitGvoiceSucc || m_reqMsgKeyApplySucc || Time.RealtimeSinceStartup < m_lastApplyMsgKeyTime) return;
        int ret = m_voiceengine!.ApplyMessageKey(6000);
        if (ret != 0) Tip("ReqApplyMsgKey Error : " + ret);
        else m_reqMsgKeyApplySucc = true;
        m_lastApplyMsgKeyTime = Time.RealtimeSinceStartup + APPLY_MSG_KEY_TIME_STRIDE_SEC;
    }

    void OnApplyMessageKey(int code)
    {
        if (code == VoiceCodes.MessageKeyApplied) m_reqMsgKeyApplySucc = true;
    }

    public void SwitchVoiceMode_Message() => SwitchMode(VoiceEngineMode.RealTimeSpeechToText, GVoiceType.TRANSLATION);
    public void SwitchVoiceMode_TeamRealTime() => SwitchMode(VoiceEngineMode.RealTime, GVoiceType.REALTIME);
    public void SwitchVoiceMode_NationRealTime() => SwitchMode(VoiceEngineMode.Messages, GVoiceType.MESSAGE);

    void SwitchMode(VoiceEngineMode mode, GVoiceType type)
    {
        if (m_voiceengine == null) return;
        int ret = m_voiceengine.SetMode(mode);
        if (ret == 0) m_voiceType = type;
        CheckError(ret);
    }

    public int GetMicLevel() => m_voiceengine?.GetMicLevel() ?? 0;

    /// <summary>The application paused or resumed.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (m_voiceengine == null) return;
        CheckError(paused ? m_voiceengine.Pause() : m_voiceengine.Resume());
    }

    static void Tip(string text) => PopUpCenter.LuaChatTipUtilShowSysPopTip(text, false);
    static void TipKey(string key) => Tip(LuaConfigHelp.GetUIText(key));

    /// <summary>Shows the error tip for an engine answer that is not 0.</summary>
    static void CheckError(int ret)
    {
        if (ret == 0) return;
        var detail = ret == VoiceCodes.UploadDone ? LuaConfigHelp.GetUIText("UI_TEXT_VOICE_UPLOAD_ERROR_VOICE_INFO") : "";
        Tip(LuaConfigHelp.GetUIText("UI_TEXT_VOICE_CHECK_ERROR_VOICE_INFO").Replace("{0}", detail));
    }

    static void Notify(string name, object? body, bool nativeFirst)
    {
        if (nativeFirst) AppFacade.instance?.SendNotification(name, body);
        LuaFacade.SendNotification(name, body);
        if (!nativeFirst) AppFacade.instance?.SendNotification(name, body);
    }
}
