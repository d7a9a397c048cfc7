/*
 * Plays a chain of animator clips on a map object when the hero comes near it. On scene entry
 * StoryPlotObjectsLogic collects the controls under "SceneRoot" and hands itself to each as parent
 * logic; its Update then passes them the hero's position. A control tests the distance in
 * TestTrigger, starts in OnTrigger and steps through m_actions in its own Update until Finish.
 * Start and SetParentLogic may come in either order, and Decide sets the opening state once enough
 * is known. The played-once marks are kept in PlayerPrefs by show id.
 */
using System.Numerics;
using Engine;

namespace Client;

public interface IStoryPlotObjLogic
{
    bool CheckObjectHasTrigger(int showId);
    void SetObjectHasTrigger(int showId);
}

public interface IStoryPlotObjControl
{
    void RemoveFromScene();
    void TestTrigger(Vector3 position);
    void OnTrigger();
    void SetParentLogic(IStoryPlotObjLogic logic);
}

/// <summary>The scene part that finds the map's story objects, tests the hero against them every fifth frame and keeps the played-once marks.</summary>
public class StoryPlotObjectsLogic : SceneLogicPart, IStoryPlotObjLogic
{
    public static readonly List<IStoryPlotObjControl> arrOccsList = new();
    public const int CHECK_DETECT_RATE = 5;
    public int m_detectRate;

    public override void EnterScene()
    {
        arrOccsList.Clear();
        var root = GameObject.Find("SceneRoot");
        if (root == null) return;
        foreach (var c in root.GetComponentsInChildren<StoryPlotObjectControl>(false))
        {
            arrOccsList.Add(c);
            c.SetParentLogic(this);
        }
    }

    public override void Update()
    {
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        // Calls one to four only count; the fifth resets the counter and tests. Frames without a
        // hero are not counted.
        if (++m_detectRate < CHECK_DETECT_RATE) return;
        m_detectRate = 0;
        var pos = hero.cacheTransform.LocalPosition;
        // Loops over a copy, so a trigger that adds or removes list entries cannot break the
        // enumeration.
        foreach (var o in arrOccsList.ToArray()) o.TestTrigger(pos);
    }

    public override void Clear() => arrOccsList.Clear();

    public static void RegisterObject(IStoryPlotObjControl obj)
    {
        // An object already listed is not added again, so it is tested once per round. The parent
        // logic is not set here.
        if (!arrOccsList.Contains(obj)) arrOccsList.Add(obj);
    }

    /// <summary>
    /// Show id 0 stands for no mark: it reads as not played, and SetObjectHasTrigger does not store
    /// it.
    /// </summary>
    public bool CheckObjectHasTrigger(int showId) => showId != 0 && PlayerPrefs.GetInt(PlayerPrefsMacro.StoryObjectKey(showId), 0) != 0;

    public void SetObjectHasTrigger(int showId)
    {
        if (showId != 0) PlayerPrefs.SetInt(PlayerPrefsMacro.StoryObjectKey(showId), 1);
    }
}

/// <summary>An animated story object of a map scene: plays its actions once when the hero comes within its radius.</summary>
public class StoryPlotObjectControl : Component, IStoryPlotObjControl
{
    public int m_show_id;
    public bool m_show_only_once;
    public bool m_init_show;
    public string m_object_ani_init = "";
    public Vector3 m_trigger_pos;
    public float m_trigger_dis = 5f;
    public List<string> m_actions = new();
    public bool m_is_destroy_on_end;
    public List<GameObject> m_hide_gameobejct_start = new(), m_show_gameobejct_start = new();
    public List<GameObject> m_hide_gameobejct_end = new(), m_show_gameobejct_end = new();
    public Animator? m_animaor;

    public bool m_has_played, m_is_playing;
    public int index;
    public float m_normalizedTime;
    public IStoryPlotObjLogic? m_parentLogic;
    /// <summary>
    /// Together these tell SetParentLogic whether Start has run and held the decision back for want
    /// of a parent logic.
    /// </summary>
    bool started, decided;

    protected override void Start()
    {
        started = true;
        // a once-only object waits for its logic to say whether it has played for this player
        if (m_show_only_once && m_show_id > 0 && m_parentLogic == null) return;
        Decide();
    }

    public void SetParentLogic(IStoryPlotObjLogic logic)
    {
        m_parentLogic = logic;
        // Before Start nothing is decided here, because Start will find the parent logic set and
        // decide itself.
        if (started && !decided) Decide();
    }

    void Decide()
    {
        decided = true;
        // An object already played for this player skips the animation: its animator object is
        // hidden and the end lists are applied at once.
        if (m_show_only_once && m_show_id > 0 && m_parentLogic != null && m_parentLogic.CheckObjectHasTrigger(m_show_id))
        {
            m_has_played = true;
            SetActive(m_animaor, false);
            ApplyEnd();
            return;
        }
        if (m_init_show && m_animaor != null && !string.IsNullOrEmpty(m_object_ani_init)) m_animaor.Play(m_object_ani_init, 0, 0f);
        SetActive(m_animaor, m_init_show);
    }

    static void SetActive(Component? c, bool on)
    {
        if (c != null && c.IsAlive) c.GameObject.SetActive(on);
    }

    static void SetAll(List<GameObject> list, bool on)
    {
        foreach (var go in list) if (go != null && go.IsAlive) go.SetActive(on);
    }

    void ApplyEnd()
    {
        SetAll(m_hide_gameobejct_end, false);
        SetAll(m_show_gameobejct_end, true);
    }

    public void TestTrigger(Vector3 position)
    {
        // Height is ignored and the edge counts as inside. With the default radius of 5, a hero 3
        // away in x and 4 in z gives 9 + 16 = 25, which triggers.
        float dx = m_trigger_pos.X - position.X, dz = m_trigger_pos.Z - position.Z;
        if (dx * dx + dz * dz <= m_trigger_dis * m_trigger_dis) OnTrigger();
    }

    public void OnTrigger()
    {
        if (m_has_played || m_is_playing) return;
        m_is_playing = true;
        SetActive(m_animaor, true);
        // a once-only object is marked for this player as soon as it starts playing
        if (m_show_only_once) m_parentLogic?.SetObjectHasTrigger(m_show_id);
        // Without actions the object only becomes visible and counts as played; the start lists
        // are not applied.
        if (m_actions.Count == 0) { m_has_played = true; return; }
        SetAll(m_hide_gameobejct_start, false);
        SetAll(m_show_gameobejct_start, true);
        index = 0;
        StartAction();
    }

    void StartAction()
    {
        if (m_animaor == null) return;
        m_animaor.Play(m_actions[index], 0, 0f);
        // Remembers the time read right after Play, so that Update can tell an unchanged reading
        // from real progress of the new clip.
        m_normalizedTime = m_animaor.GetCurrentAnimatorStateInfo(0).normalizedTime;
    }

    protected override void Update()
    {
        if (m_has_played || !m_is_playing) return;
        // An animator that has gone in the middle of the chain ends it, since no further clip
        // could play.
        if (m_animaor == null) { Finish(); return; }
        float t = m_animaor.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // A value above 1 means the clip has run through once. If the reading is still the 1.3
        // remembered in StartAction, it is not taken as the end of the new clip; 1.02 after a
        // start at 0 is.
        if (t <= 1f || t == m_normalizedTime) return;
        // With two actions, the first end moves index to 1 and starts the second clip; the next
        // end moves it to 2 and finishes.
        if (++index < m_actions.Count) { StartAction(); return; }
        Finish();
    }

    void Finish()
    {
        if (m_is_destroy_on_end)
        {
            if (m_animaor != null) Destroy(m_animaor.GameObject);
            ApplyEnd();
        }
        // From here on OnTrigger refuses to start the chain again.
        m_has_played = true;
        m_is_playing = false;
    }

    public void RemoveFromScene() { }
}
