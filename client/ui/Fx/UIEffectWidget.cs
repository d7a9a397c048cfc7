/*
 * Builds the effect of a config row as a child object and keeps its materials numbered inside the
 * render queues of the widget's draw call. Setting EffId drops the old effect object, and
 * CreateEff makes the next one. When the movie reports that it has loaded, its materials are
 * collected and numbered, and then the owner's callback runs. LateUpdate compares the draw call's
 * queue with m_oldRenderQ and renumbers only after a change. Collecting goes through static
 * scratch lists shared between widgets, so one collection must finish before another begins.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// An interface widget hosting one effect chosen by effect id: the effect's materials follow the queues of its
/// draw call, particle shaders take the variant of the panel's clip count, and speed and colour can be scaled.
/// </summary>
public partial class UIEffectWidget : UIFilterDCWidget
{
    public static Dictionary<Material, bool> helpDic = new();

    public bool m_IsLoop = true;
    public int m_initEffId = -1;
    int m_effId = -1;
    public Action? callBackLoaded;
    public Action? callBackPlayEnd;
    bool oneShot;
    public bool needResetClip = true;
    public int m_oldRenderQ;
    public GameObject? m_goLastEff;
    public List<Material> m_listMat = new();
    UEffectMovie? m_currEffectMovie;

    static readonly List<Renderer> rendererScratch = new();
    static readonly List<ParticleSystem> particleScratch = new();
    static readonly List<UIEffectDepth> depthScratch = new();

    public bool IsOneShot { get => oneShot; set => oneShot = value; }
    public UEffectMovie? currEffectMovie => m_currEffectMovie;

    /// <summary>The running game (not a template being edited): effects are made only then.</summary>
    public static bool isPlaying => EngineHost.Current != null;

    public int EffId
    {
        get => m_effId;
        set
        {
            // Setting the same id again keeps the running effect, so callers may assign it on
            // every refresh.
            if (value == m_effId) return;
            m_effId = value;
            if (!isPlaying) return;
            if (m_goLastEff != null) { GameObject.DestroyImmediate(m_goLastEff); m_goLastEff = null; }
            m_currEffectMovie = null;
            CreateEff();
        }
    }

    public void SetCallBack(Action? loaded, Action? playEnd) { callBackLoaded = loaded; callBackPlayEnd = playEnd; }

    void CreateEff()
    {
        if (m_effId <= 0) return;
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(m_effId);
        if (row == null) return;
        // Zero forgets the last queue seen, so LateUpdate numbers the new effect's materials once
        // it finds a draw call with a nonzero queue.
        m_oldRenderQ = 0;
        ResetTintCaches();
        var go = new GameObject("UEffectMovie");
        go.Transform.SetParent(Transform, false);
        m_goLastEff = go;
        var t = go.Transform;
        // Scale 1 replaces the row's scale only when all three parts are zero or less: (0,0,0)
        // becomes (1,1,1), but (2,0,0) is used as it stands.
        t.LocalScale = row.scaleX <= 0 && row.scaleY <= 0 && row.scaleZ <= 0 ? Vector3.One : new Vector3(row.scaleX, row.scaleY, row.scaleZ);
        t.LocalPosition = new Vector3(row.posX, row.posY, row.posZ);
        t.LocalEulerAngles = new Vector3(row.angleX, row.angleY, row.angleZ);
        var movie = go.AddComponent<UEffectMovie>();
        m_currEffectMovie = movie;
        movie.SetEffectKey(row.imgId);
        movie.isLoop = m_IsLoop;
        movie.fnPlayEnd = m =>
        {
            m.Dispose();
            // The callback is copied before the one-shot clearing and called last, so a handler
            // may register its successor without having it wiped here.
            var end = callBackPlayEnd;
            if (oneShot) callBackPlayEnd = null;
            end?.Invoke();
        };
        // Both handlers are attached before Play, so an event raised during that call finds them.
        movie.fnLoaded = _ =>
        {
            CacheMatRenderQue();
            UpdateEffRenderQue();
            EffectLoaded();
        };
        movie.Play();
        needResetClip = true;
        ResetClipShader();
        FxTree.SetLayer(go, GameObject.Layer);
    }

    public void EffectLoaded()
    {
        var loaded = callBackLoaded;
        if (oneShot) callBackLoaded = null;
        loaded?.Invoke();
        needResetClip = true;
        ResetClipShader();
    }

    protected override void Start()
    {
        base.Start();
        // An initial id above 0 replaces an id set before Start; with the default of -1 the
        // earlier id stays.
        if (isPlaying && m_initEffId > 0) EffId = m_initEffId;
        CacheMatRenderQue();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_currEffectMovie != null) ResetClipShader();
    }

    protected override void OnDestroy()
    {
        // The movie's handlers read these fields when they fire, so clearing them keeps a late
        // event from reaching the former owner.
        callBackLoaded = null;
        callBackPlayEnd = null;
        base.OnDestroy();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (panel == null || m_listMat.Count == 0) return;
        var dc = drawCall;
        if (dc == null) return;
        if (needResetClip && m_currEffectMovie != null) ResetClipShader();
        // A draw call's queue moves when calls before it grow or shrink: from 3000 to 3005, say,
        // the difference is stored here and the materials are renumbered once.
        if (dc.mRenderQueue != m_oldRenderQ)
        {
            m_oldRenderQ = dc.mRenderQueue;
            UpdateEffRenderQue();
        }
    }

    public void ResetCache()
    {
        // Call this after changing the content under the widget; if there is no draw call now, the
        // zero leaves the numbering to a later LateUpdate.
        m_oldRenderQ = 0;
        CacheMatRenderQue();
        UpdateEffRenderQue();
    }

    public void CacheMatRenderQue() => CollectMaterials(GameObject, m_listMat);

    public void UpdateEffRenderQue()
    {
        if (panel == null) return;
        var dc = drawCall;
        if (dc == null) return;
        SortMats(m_listMat, dc.mRenderQueue);
    }

    /// <summary>Each distinct material of the renderers and particle systems under <paramref name="root"/> whose object has no <see cref="UIEffectDepth"/>.</summary>
    public static void CollectMaterials(GameObject root, List<Material> into)
    {
        into.Clear();
        helpDic.Clear();
        rendererScratch.Clear();
        FxTree.Collect(root, rendererScratch, true);
        foreach (var r in rendererScratch)
        {
            // The marker counts only on the renderer's own object; one on a parent does not
            // exclude its children.
            if (HasDepthMarker(r.GameObject)) continue;
            foreach (var m in r.materials) Add(m, into);
        }
        particleScratch.Clear();
        FxTree.Collect(root, particleScratch, true);
        foreach (var p in particleScratch)
            if (!HasDepthMarker(p.GameObject)) Add(p.Material, into);
        // Emptied again so that the static collections do not keep destroyed effects' materials
        // and components reachable.
        helpDic.Clear();
        rendererScratch.Clear();
        particleScratch.Clear();
    }

    static bool HasDepthMarker(GameObject go)
    {
        depthScratch.Clear();
        go.GetComponents(depthScratch);
        return depthScratch.Count > 0;
    }

    static void Add(Material? m, List<Material> into)
    {
        // helpDic serves as a set: a material shared by several renderers is listed once, at its
        // first place.
        if (m == null || helpDic.ContainsKey(m)) return;
        helpDic[m] = true;
        into.Add(m);
    }

    public static void SortMats(List<Material> mats, int start) =>
        UITools.SortMatsRenderQ(mats, start, true, m => m.renderQueue, (m, q) => m.renderQueue = q);
}
