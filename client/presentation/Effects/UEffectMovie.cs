/*
 * Drives one effect instance from its key to the end of playback. SetEffectKey splits the key,
 * Load asks the loader for the bundle, and LoadView instantiates the cached template or runs
 * LoadTemplate to fetch and cache it first. Play may come before the load ends: the wish stays in
 * _isPlay and _isPause, and ApplyStateAfterCreation carries it out once CreateView has made the
 * instance. Update then counts playTotalTime up to _lifeTime and reports through fnPlayEnd.
 * Templates and calculated life times are shared through static dictionaries under id, so set the
 * key before anything reads id.
 */
using System.Collections;
using System.Numerics;
using Client.LoadUtil;
using Engine;

namespace Client;

/// <summary>
/// Shows one visual effect: loads the bundle of its key once, creates one instance of the template below its own
/// object and plays it (restart, stop, pause, loop, speed, particle scale, a named animation state, a life time).
/// </summary>
public class UEffectMovie : Component, IDisposable
{
    /// <summary>
    /// Calculated life times by id, in seconds; templates that carry a UEffectConfig do not enter
    /// here.
    /// </summary>
    public static Dictionary<string, float> dicEffectLifeTime = new();
    public static Dictionary<string, GameObject> dicCacheTemplate = new();

    public bool ignoreLoadTime;
    public string bundleName = "";
    public string? templateName;
    public Action<UEffectMovie>? fnPlayEnd;
    public Action<UEffectMovie>? fnLoaded;
    /// <summary>
    /// Below zero means not known yet. UpdateConfigLifeTime fills it only then, so a value given
    /// through lifeTime wins over the template's own.
    /// </summary>
    public float configLifeTime = -1f;
    protected float _lifeTime;
    public bool isLoop;
    /// <summary>
    /// Set by the first Load and not reset in this class, so it also stays true after the load has
    /// finished and stops a second request.
    /// </summary>
    public bool isLoading;
    public GameObject? effectObj;
    protected bool _isPlay;
    string? _id;
    public bool isDestroy;
    public float playTotalTime;
    public bool invalidatePause;
    bool _isPause;
    /// <summary>
    /// Emitter scales as they were before the first scaling; each later scale multiplies these, so
    /// factors do not pile up.
    /// </summary>
    public Vector3[]? particleSystemOldScale;
    /// <summary>
    /// A scale waiting for the instance; -1 means none is waiting.
    /// </summary>
    public float particleSystemChangeScale = -1f;
    Animator? m_animator;
    public string? m_actionName;
    float m_playSpeed = 1f;

    public bool isLoaded => effectObj != null;
    public bool isPlay => _isPlay;
    public Animator? animator => m_animator;
    /// <summary>
    /// Built at the first read and kept; a key set after that no longer changes it.
    /// </summary>
    public string id => _id ??= templateName == null ? bundleName : bundleName + "@" + templateName;

    public float lifeTime
    {
        get => _lifeTime;
        set { configLifeTime = value; _lifeTime = value; }
    }

    public float playSpeed
    {
        get => m_playSpeed;
        // Without an instance only the number is stored; CreateView applies it later.
        set { m_playSpeed = value; if (effectObj != null) UpdatePlaySpeed(); }
    }

    public bool isPause
    {
        get => _isPause;
        set
        {
            if (_isPause == value) return;
            _isPause = value;
            // UpdatePause leaves this mark standing while there is no instance, so a pause change
            // made during loading is still applied afterwards.
            invalidatePause = true;
            UpdatePause();
        }
    }

    /// <summary>
    /// A key "fire@boom" gives the path of bundle "fire" and the template "boom"; parts after a
    /// second '@' are ignored, and without '@' templateName is null.
    /// </summary>
    public void SetEffectKey(string key)
    {
        bundleName = key;
        templateName = null;
        if (key.Contains('@'))
        {
            var parts = key.Split('@');
            bundleName = parts[0];
            templateName = parts[1];
        }
        bundleName = UrlManager.GetEffectPath(bundleName);
    }

    /// <summary>
    /// Data already loaded completes inside this call, so with a cached template the instance can
    /// exist before Load returns. Without a loader the effect disposes itself.
    /// </summary>
    public void Load()
    {
        if (isLoading) return;
        isLoading = true;
        GameObject.Name = id;
        var loader = GameVars.loader;
        if (loader == null) { OnIOError(new List<string> { bundleName }); return; }
        if (loader.IsLoadedData(bundleName)) OnLoadComplete();
        else loader.Load(new List<string> { bundleName }, OnLoadComplete, null, null, OnIOError, 0, 0, false);
    }

    public void Play()
    {
        // If the view is made inside this call, _isPlay may still be false and the instance is
        // switched off at first; ToStartState below switches it on again. If the load is still
        // running, the lines below only record the wish.
        Load();
        if (!isLoop) UpdateLifeTime();
        _isPlay = true;
        ToStartState();
        if (_isPause) LiftPause();
        playTotalTime = 0;
    }

    /// <summary>
    /// Hides the instance but keeps it; the next Play restarts it and sets the counted time back to
    /// 0.
    /// </summary>
    public void Stop()
    {
        _isPlay = false;
        UpdateState();
    }

    /// <summary>The life time in force: the configured one times the play speed (a speed of 2 doubles it).</summary>
    public void UpdateLifeTime()
    {
        if (isLoop) return;
        UpdateConfigLifeTime();
        _lifeTime = configLifeTime * m_playSpeed;
    }

    public void OnLoadComplete()
    {
        // The loader can answer after this object was destroyed.
        if (isDestroy) return;
        LoadView();
    }

    void ApplyStateAfterCreation()
    {
        if (_isPlay)
        {
            if (ignoreLoadTime) playTotalTime = 0;
            ToStartState();
            if (_isPause) LiftPause();
        }
        // An instance that nobody asked to play is switched off here and waits hidden for Play.
        UpdateState();
    }

    void LiftPause()
    {
        _isPause = false;
        invalidatePause = true;
        UpdatePause();
    }

    /// <summary>
    /// A failed load destroys the whole game object, not only this component.
    /// </summary>
    public void OnIOError(List<string> urls) => Dispose();

    /// <summary>
    /// A cached template is instantiated at once; otherwise the coroutine runs on the loader and
    /// ends in the same two steps, CreateView and then ApplyStateAfterCreation.
    /// </summary>
    public virtual void LoadView()
    {
        if (!dicCacheTemplate.TryGetValue(id, out var template))
        {
            var loader = GameVars.loader;
            if (loader != null) loader.StartCoroutine(LoadTemplate());
            return;
        }
        if (template == null) { Dispose(); return; }
        CreateView(template);
        ApplyStateAfterCreation();
    }

    /// <summary>Takes the template out of the loaded data, step-wise; runs on the loader's object.</summary>
    public IEnumerator LoadTemplate()
    {
        var data = GameVars.loader?.GetData_Obj(bundleName);
        GameObject? template = null;
        if (data is AssetBundle bundle)
        {
            string name = templateName ?? "";
            // Falls back to the asset name with its extension: "boom" is tried first, then
            // "boom.prefab".
            if (!bundle.Contains(name) && bundle.Contains(name + ".prefab")) name += ".prefab";
            var request = bundle.LoadAssetAsync(name);
            yield return request;
            template = request.asset as GameObject;
        }
        else template = data as GameObject;
        // The coroutine belongs to the loader and goes on after this effect is gone, so test again
        // after the wait.
        if (isDestroy || this == null) yield break;
        if (template == null)
        {
            Log.Error("无特效\t" + id);
            yield break;
        }
        // Cached under id, so the next effect with the same key takes the direct path in LoadView.
        dicCacheTemplate[id] = template;
        CreateView(template);
        // the instance made here takes the current play and pause state too, as the cached path does
        ApplyStateAfterCreation();
    }

    public void CreateView(GameObject template)
    {
        if (this == null || GameObject == null) return;
        var obj = Instantiate(template);
        effectObj = obj;
        // Must follow the assignment of effectObj, because the life time is read from the
        // instance.
        if (!isLoop) UpdateLifeTime();
        UITools.SetAllLayerCheck(obj.Transform, GameObject.Layer);
        // Parented without keeping the world position, then reset, so the template root's own
        // offset, rotation and scale are dropped.
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        // Clears the trails at each reactivation, which ToStartState relies on for a clean
        // restart.
        if (obj.GetComponent<FxReplayHelp>() == null) obj.AddComponent<FxReplayHelp>();
        // The search starts at this object, so the instance must already be parented below it.
        m_animator = FirstActiveAnimator();
        if (m_animator != null && !string.IsNullOrEmpty(m_actionName))
        {
            m_animator.Play(m_actionName);
            m_animator.speed = m_playSpeed;
        }
        // Runs before the waiting scale and the speed are applied, so a handler can still change
        // both.
        fnLoaded?.Invoke(this);
        if (particleSystemChangeScale != -1f) SetEffectScaleValue(particleSystemChangeScale);
        if (m_playSpeed != 1f) UpdatePlaySpeed();
    }

    Animator? FirstActiveAnimator()
    {
        foreach (var a in GameObject.GetComponentsInChildren<Animator>(false))
            if (a.IsActiveAndEnabled || a.GameObject.ActiveInHierarchy) return a;
        return null;
    }

    public void UpdateState()
    {
        if (effectObj != null && effectObj.ActiveSelf != _isPlay) effectObj.SetActive(_isPlay);
        UpdatePause();
    }

    public void UpdatePause()
    {
        if (effectObj == null || !invalidatePause) return;
        invalidatePause = false;
        foreach (var ps in effectObj.GetComponentsInChildren<ParticleSystem>(true))
        {
            // Each emitter is handled alone (false), since the loop already visits the children,
            // inactive ones included.
            if (_isPause) ps.Pause(false);
            else ps.Play(false);
        }
    }

    public void UpdatePlaySpeed()
    {
        foreach (var a in GameObject.GetComponentsInChildren<Animator>(false)) a.speed = m_playSpeed;
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>(false)) ps.simulationSpeed = m_playSpeed;
    }

    public void UpdateConfigLifeTime()
    {
        if (configLifeTime >= 0 || effectObj == null) return;
        configLifeTime = 0;
        var config = effectObj.GetComponent<UEffectConfig>();
        if (config != null)
        {
            config.Enabled = false;
            configLifeTime = config.lifeTime;
            return;
        }
        if (!dicEffectLifeTime.TryGetValue(id, out var t))
        {
            // The calculation gives at least 2 and is capped here at 7: parts of 0.5 seconds give
            // 2, parts of 12 seconds give 7.
            t = MathF.Min(UEffectConfig.CalculateEffectLifeTime(effectObj), 7f);
            dicEffectLifeTime[id] = t;
        }
        configLifeTime = t;
    }

    /// <summary>Deactivates and reactivates the instance: its emitters restart and its trails clear.</summary>
    public virtual void ToStartState()
    {
        if (effectObj == null) return;
        effectObj.SetActive(false);
        effectObj.SetActive(true);
    }

    /// <summary>
    /// Before loading, the factor is only stored. Afterwards it is relative to the first scale: an
    /// emitter of scale 2 set to 1.5 becomes 3, and then set to 0.5 becomes 1.
    /// </summary>
    public void SetEffectScaleValue(float scaleValue)
    {
        particleSystemChangeScale = scaleValue;
        if (effectObj == null) return;
        var systems = effectObj.GetComponentsInChildren<ParticleSystem>(true);
        if (particleSystemOldScale == null)
        {
            particleSystemOldScale = new Vector3[systems.Length];
            for (int i = 0; i < systems.Length; i++) particleSystemOldScale[i] = systems[i].Transform.LocalScale;
        }
        for (int i = 0; i < systems.Length && i < particleSystemOldScale.Length; i++)
            systems[i].Transform.LocalScale = particleSystemOldScale[i] * scaleValue;
        particleSystemChangeScale = -1f;
    }

    /// <summary>
    /// Without restart, a repeated name is ignored. Before loading, the name is kept and CreateView
    /// plays it; with restart the state begins again at time 0 on layer 0.
    /// </summary>
    public void PlayAction(string actionName, bool restart)
    {
        if (!restart && actionName == m_actionName) return;
        m_actionName = actionName;
        if (m_animator == null) return;
        if (restart) m_animator.Play(actionName, 0, 0f);
        else m_animator.Play(actionName);
    }

    protected override void Update()
    {
        if (_isPlay && effectObj != null && !_isPause) CheckPlayEnd();
    }

    public virtual void CheckPlayEnd()
    {
        // A life time of 0 means no end is reported, as for a loop.
        if (isLoop || _lifeTime == 0) return;
        CountTowards(_lifeTime);
    }

    /// <summary>Adds the frame's scaled step and reports the end once when the limit is reached.</summary>
    protected void CountTowards(float limit)
    {
        playTotalTime += Time.DeltaTime;
        if (playTotalTime < limit) return;
        // Adding frame steps to float.MinValue does not change it, so the end is not reported
        // again until Play sets 0. It is set before the call so that a handler calling Play keeps
        // its fresh 0.
        playTotalTime = float.MinValue;
        fnPlayEnd?.Invoke(this);
    }

    public virtual void Clear()
    {
        fnPlayEnd = null;
        fnLoaded = null;
    }

    /// <summary>
    /// Forgets the templates only; existing instances and the calculated life times stay.
    /// </summary>
    public static void ClearAllCache() => dicCacheTemplate.Clear();

    public virtual void Dispose()
    {
        if (this != null) Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        isDestroy = true;
        Clear();
    }
}
