/*
 * Loads and shows a cell's model and effects without an avatar. Load fetches missing bundles, then
 * Complete calls Show, which creates the parts once, plays them and binds effects to mainObj,
 * before fnLoaded is raised. Effects that load later are tracked in _effectLoaded, and
 * fnEffectLoaded is raised when none is pending. Animation requests made before the model exists
 * are kept in curAniName, which Show reads.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>One equipment cell shown alone (in a window): its parts at the origin, its own material state, no body.</summary>
public class AvatarCellDisplay
{
    public int type;
    public int equipId;
    public AvatarCellInfo? info;
    public Action<AvatarCellDisplay>? fnLoaded, fnEffectLoaded;
    Dictionary<EffectThing, bool>? _effectLoaded;
    public SkeletonMovie? skeletonMovie;
    public AvatarMaterial avatarMaterial = new();
    /// <summary>
    /// The last name given to Ani_Play; empty means that none was asked for, and Show then plays
    /// the stand action.
    /// </summary>
    public string curAniName = "";
    public bool isLoading, isLoaded, isCreated, isDestroy;
    public Dictionary<GameObject, BindInfo> dicPart = new();
    public GameObject? mainObj;
    public List<ARenderContainer> listRenderContainer = new();

    public AvatarCellDisplay(int type, int equipId)
    {
        this.type = type;
        this.equipId = equipId;
        info = Config_AvatarCellInfo.GetAvatarCellInfo(equipId);
        if (info == null) Log.Error("EquipDisplayInfo error \t" + type + "\t" + equipId);
    }

    public Dictionary<EffectThing, bool> effectLoaded => _effectLoaded ??= new();

    /// <summary>
    /// False during the first Show, because Complete sets isLoaded after it.
    /// </summary>
    public bool isAllLoaded => isLoaded && (_effectLoaded == null || !_effectLoaded.ContainsValue(false));

    public void Load()
    {
        if (isLoading) return;
        isLoading = true;
        var urls = AvatarCell.GetLoadList(equipId);
        // A null list means that everything is held already or the id has no bundles; Complete
        // then runs inside this call.
        if (urls == null || GameVars.loader == null) Complete();
        else GameVars.loader.Load(urls, Complete, priority: 0);
    }

    void Complete()
    {
        // A load that ends after Dispose must not build parts that nobody would destroy.
        if (isDestroy) return;
        // Parts are made first, so the fnLoaded handler can already use mainObj and skeletonMovie.
        Show();
        isLoaded = true;
        fnLoaded?.Invoke(this);
    }

    void CreateAll()
    {
        if (isCreated || isDestroy) return;
        // Set before the record is checked, so later Show calls do not repeat a creation that made
        // nothing.
        isCreated = true;
        if (info?.resUrl == null || info.thingList == null) return;
        var prefab = GameVars.loader?.IsLoadedData(info.resUrl) == true ? GameVars.loader.GetData_Obj(info.resUrl) as GameObject : null;
        GameObject? render = null;
        for (int i = 0; i < info.thingList.Length; i++)
        {
            var thing = info.thingList[i];
            GameObject? made = null;
            switch ((AvatarCell_ObjType)info.type)
            {
                case AvatarCell_ObjType.skinMovie:
                    var movie = SkeletonMovie.Create(info.resUrl, info.aniId, Vector3.Zero);
                    movie.GameObject.Name = "SkeletonMovie_Cell";
                    movie.OnOutLoaded();
                    skeletonMovie = movie;
                    made = movie.GameObject;
                    // The container goes on the object that renders: the animator's, else the
                    // view, else the movie object.
                    render = movie.animator?.GameObject ?? movie.view ?? made;
                    break;
                case AvatarCell_ObjType.normal when prefab != null:
                // A complex model is copied whole for its first thing, children included. With
                // three things, i = 0 makes the copy, and i = 1 and 2 make nothing.
                case AvatarCell_ObjType.complex when prefab != null && i == 0:
                    made = render = EngineObject.Instantiate(prefab);
                    break;
            }
            // Reached with null when the prefab is not loaded, the kind has no case, or a complex
            // model already has its copy.
            if (made == null) continue;
            dicPart[made] = thing.bindInfo;
            mainObj ??= made;
        }
        if (render != null)
        {
            var c = render.GetComponent<ARenderContainer>() ?? render.AddComponent<ARenderContainer>();
            listRenderContainer.Add(c);
            avatarMaterial.AddItem(c);
        }
        if (info.effectList == null) return;
        foreach (var e in info.effectList)
        {
            var ef = EffectManager.ins.CreateEffectByName(e.imgId);
            if (ef == null) continue;
            ef.isLoop = true;
            // Added after the models and without touching mainObj, so an effect is never taken as
            // the object to bind to.
            dicPart[ef.GameObject] = e.bindInfo;
        }
    }

    public void Show()
    {
        if (isDestroy) return;
        CreateAll();
        foreach (var (part, bind) in dicPart)
        {
            if (!part.IsAlive) continue;
            part.SetActive(true);
            if (part.GetComponent<SkeletonMovie>() is { } movie)
                movie.Play(curAniName != "" && movie.HasAni(curAniName) ? curAniName : ActionType.Stand);
            else if (part.GetComponent<EffectThing>() is { } ef)
            {
                ef.Play();
                // The effectLoaded getter creates the dictionary, which is why the field can be
                // used as not null below. An effect already registered is not registered again
                // when Show is repeated.
                if (!ef.isLoaded && !effectLoaded.ContainsKey(ef))
                {
                    _effectLoaded![ef] = false;
                    ef.fnLoaded = OnEffectLoad;
                }
                if (mainObj != null) BindEffect(ef, bind);
            }
        }
    }

    /// <summary>
    /// Called when mainObj exists. An unknown bone gives a warning and the effect is bound to
    /// mainObj itself, on that object's layer.
    /// </summary>
    void BindEffect(EffectThing ef, BindInfo bind)
    {
        var bone = bind.boneName == null ? null : mainObj!.Transform.FindDeep(bind.boneName);
        if (bone == null) Log.Warning("mainObj装备特效绑定失败!\tbonename:" + bind.boneName + "\t" + info!.resUrl);
        var at = bone ?? mainObj!.Transform;
        EffectManager.BindTo(ef, at, bind);
        if (ef.GameObject.Layer != at.GameObject.Layer) BattleTools.ChangeAllLayer(ef.Transform, at.GameObject.Layer);
    }

    void OnEffectLoad(UEffectMovie effect)
    {
        if (effect is EffectThing ef && _effectLoaded != null) _effectLoaded[ef] = true;
        // With two effects pending, the first arrival raises nothing and the second raises the
        // callback.
        if (isAllLoaded) fnEffectLoaded?.Invoke(this);
    }

    public void Ani_Play(string name)
    {
        // Stored even when there is no movie yet, so that Show can start it after the load.
        curAniName = name;
        skeletonMovie?.Play(name, null);
    }

    public void Ani_CrossFade(string name, float fadeLength) => skeletonMovie?.CrossFade(name, null, fadeLength);

    public void Dispose()
    {
        fnLoaded = null;
        // Turns later Complete and Show calls into no-ops, so nothing is created again after the
        // parts are destroyed.
        isDestroy = true;
        foreach (var part in dicPart.Keys)
            if (part.IsAlive) EngineObject.Destroy(part);
        dicPart.Clear();
    }
}
