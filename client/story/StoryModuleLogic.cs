using com.fenwo.proto;
using Engine;

namespace Client;

/// <summary>
/// The story plots of the main city: one runner per plot of "StoryPlot", the plot that runs, the plots this user ever
/// started (preferences), the story bus, and the switch of the client into and out of story mode.
/// </summary>
public partial class StoryModuleLogic
{
    public static readonly UEventDispatcher stroyEventDispatcher = new();

    /// <summary>Times the player logged in during this run; the story logic's login work hangs off this call.</summary>
    public static int loginCount;

    static string _oldStoryKey = "", _finStoryKey = "";
    static StoryModuleLogic? _ins;

    public StoryProto m_proto = new();
    public SingleStoryLogic? runningStory;
    public List<SingleStoryLogic> storyList = new();
    public bool isInit;
    int _oldStoryId, _finStoryId;
    public List<int> oldStoryList = new();
    float _timeScale = 1f;
    public bool isLogin = true;

    public static StoryModuleLogic ins => _ins ??= new StoryModuleLogic();

    public static string oldStoryKey { get => _oldStoryKey; set => _oldStoryKey = value; }
    public static string finStoryKey { get => _finStoryKey; set => _finStoryKey = value; }

    /// <summary>A fresh run: no instance, no keys, no login.</summary>
    public static void Reset()
    {
        _ins = null;
        StoryCityModule.ins = null;
        _oldStoryKey = _finStoryKey = "";
        loginCount = 0;
    }

    public bool isRuning => runningStory != null;
    public SingleStoryLogic? RunningStory => runningStory;

    /// <summary>The player's module information arrived: listen on the bus, key the preferences by user, rebuild the runners.</summary>
    public static void OnLogin()
    {
        loginCount++;
        ins.Login();
    }

    void Login()
    {
        stroyEventDispatcher.AddEventListener(StoryEventConst.STORY_PLAY_END, OnStoryEnd);
        stroyEventDispatcher.AddEventListener(StoryEventConst.STORY_PLAY_START, OnStoryStart);
        var user = GameDataManager.Inst.playerBaseData.userId.ToString();
        _oldStoryKey = user + "_oldStoryId";
        _finStoryKey = user + "_finishStoryId";
        _timeScale = 1f;
        ReadOldStorys();
        try { InitConfig(); }
        catch (KeyNotFoundException e) { Log.Error(e.Message); }   // no plot table: no plots, the login goes on
    }

    /// <summary>The first map entry after a login: every runner re-arms its trigger and its end callback.</summary>
    public void OnLoginTest()
    {
        if (!isLogin) return;
        foreach (var story in storyList) story.onLoginTestEnd(0);
        isLogin = false;
    }

    /// <summary>Reads "StoryPlot" once; rebuilds one runner per plot, dropping the old ones.</summary>
    public void InitConfig()
    {
        if (!isInit)
        {
            m_proto = ConfigManager.ReadDBData<StoryProto>("StoryPlot");
            isInit = true;
        }
        foreach (var story in storyList) story.Drop();
        storyList.Clear();
        foreach (var plot in m_proto.storys) storyList.Add(new SingleStoryLogic(plot));
    }

    public void ReadOldStorys()
    {
        oldStoryList.Clear();
        foreach (var piece in PlayerPrefs.GetString(_oldStoryKey, "").Split(','))
            if (piece.Length > 0 && int.TryParse(piece, out var id)) oldStoryList.Add(id);
        _oldStoryId = oldStoryList.Count > 0 ? oldStoryList[^1] : -1;
    }

    public int GetOldStoryId()
    {
        ReadOldStorys();
        return oldStoryId;
    }

    /// <summary>The last plot started; a new id joins the list, which is written whole.</summary>
    public int oldStoryId
    {
        get => _oldStoryId;
        set
        {
            _oldStoryId = value;
            if (value <= 0 || oldStoryList.Contains(value)) return;
            oldStoryList.Add(value);
            PlayerPrefs.SetString(_oldStoryKey, string.Join(",", oldStoryList));
        }
    }

    public int finStoryId
    {
        get => _finStoryId;
        set
        {
            _finStoryId = value;
            PlayerPrefs.SetInt(_finStoryKey, value);
        }
    }

    /// <summary>Whether this user started the plot before.</summary>
    public bool GetStoryHasTrigger(int story) => story > 0 && oldStoryList.Contains(story);

    /// <summary>Whether every plot of the list (zeros skipped) was started before; true for no list.</summary>
    public bool GetStoryHasTrigger(List<int>? storys)
    {
        if (storys == null) return true;
        foreach (var id in storys)
            if (id != 0 && !oldStoryList.Contains(id)) return false;
        return true;
    }

    public SingleStoryLogic? GetStory(int storyId) => storyList.FirstOrDefault(s => s.storyId == storyId);

    /// <summary>Asks the plot's runner to start (with all its refusal rules); nothing while a plot runs.</summary>
    public void onStartWithPlot(int plot)
    {
        if (isRuning) return;
        GetStory(plot)?.onTrigger();
    }

    public void SkipCurrStory() => stroyEventDispatcher.DispatcherEvent(StoryEventConst.SKIP_ALL_RUNNING_STORY_PLOT, null);

    /// <summary>The story time scale: story moves and the story characters' animations; node timing ignores it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value;
            StoryCityModule.ins?.ThingsContainer.SetTimeScale(value);
        }
    }
}
