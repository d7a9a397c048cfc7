/*
 * Carries a cell from display id to visible parts and back. Load fetches the bundles and Arrive
 * reports through fnLoaded; the owner then calls Show, which creates the parts on first use, binds
 * them and swaps the body's stand and run actions. Hide undoes this but keeps the parts, parked
 * under the cache root, for the next Show. Dispose destroys them and marks the cell so that late
 * callbacks are ignored.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// One equipment cell of an avatar: a display id turned into parts (model copies or a skeleton model) bound to the
/// body's bones, or for a mount, with the body bound onto the mount.
/// </summary>
public partial class AvatarCell
{
    public int type;
    public int equipId;
    public IAvatarCellOwner? avatar;
    public AvatarCellInfo? info;
    public Action<AvatarCell>? fnLoaded;
    public bool isLoading, isLoaded, isCreated, isVisble, isDestroy;
    /// <summary>
    /// True until ChangeLayer has handed the render containers to the avatar's material state.
    /// </summary>
    public bool needResetMats = true;
    public Dictionary<GameObject, BindInfo> dicPart = new();
    public GameObject? mainObj;
    public SkeletonMovie? skeletonMovie;
    public List<ARenderContainer> listRenderContainer = new();
    Dictionary<EffectThing, bool>? _effectLoaded;

    /// <summary>Effect parts still loading (false) or loaded since the last binding (true).</summary>
    public Dictionary<EffectThing, bool> effectLoaded => _effectLoaded ??= new();

    public AvatarCell(int type, int equipId)
    {
        this.type = type;
        this.equipId = equipId;
        info = Config_AvatarCellInfo.GetAvatarCellInfo(equipId);
        if (info == null) Log.Error("EquipDisplayInfo error \t" + type + "\t" + equipId);
    }

    /// <summary>
    /// A cell with no registered effects counts as complete as soon as it has arrived; a single
    /// false entry makes this false.
    /// </summary>
    public bool isAllLoaded => isLoaded && (_effectLoaded == null || !_effectLoaded.ContainsValue(false));

    /// <summary>The bundles a display id still needs, or null when the loader holds them all.</summary>
    public static List<string>? GetLoadList(int equipId)
    {
        var urls = Config_AvatarCellInfo.GetAvatarCellInfo(equipId)?.allUrl;
        if (urls == null) return null;
        return GameVars.loader != null && GameVars.loader.IsLoadedUrls(urls) ? null : urls;
    }

    /// <summary>
    /// Works once per cell. When nothing has to be fetched, Arrive runs inside this call, so
    /// fnLoaded can fire before Load returns.
    /// </summary>
    public void Load()
    {
        if (isLoading) return;
        isLoading = true;
        var urls = info?.allUrl;
        // a cell without a record or bundles still reports its arrival; it makes no parts
        if (urls == null || urls.Count == 0 || GameVars.loader == null || GameVars.loader.IsLoadedUrls(urls)) { Arrive(); return; }
        GameVars.loader.Load(urls, Arrive, priority: 0);
    }

    void Arrive()
    {
        // A cell disposed during its load must not report itself to the owner.
        if (isDestroy) return;
        isLoaded = true;
        fnLoaded?.Invoke(this);
    }

    public void Show()
    {
        if (isVisble) return;
        if (!isCreated) CreateAll();
        ChangeLayer();
        ChangeBodyAct(false);
        isVisble = true;
    }

    public void Hide()
    {
        if (!isVisble) return;
        isVisble = false;
        var park = SkeletonMovie.CacheRoot().Transform;
        foreach (var part in dicPart.Keys)
        {
            if (!part.IsAlive) continue;
            part.GetComponent<EffectThing>()?.Stop();
            part.SetActive(false);
            // The ridden body returns to the root before the mount is parked; otherwise it would
            // move to the cache as the mount's child.
            if (info?.attachType == (int)AvatarCell_AttachType.main && avatar?.bodyObj is { } body) Place(body, avatar.objRoot);
            Place(part.Transform, park);
        }
        ChangeBodyAct(true);
    }

    /// <summary>
    /// Does not take a body off its mount, so callers run Hide first, as RemoveCell and
    /// addAvatarCell do.
    /// </summary>
    public void Dispose()
    {
        fnLoaded = null;
        isDestroy = true;
        if (avatar != null) avatar.avatarMaterial.RemoveItems(listRenderContainer);
        foreach (var part in dicPart.Keys)
            if (part.IsAlive) EngineObject.Destroy(part);
        dicPart.Clear();
    }

    public void Ani_Play(string name, Action? fnPlayEnd) => skeletonMovie?.Play(name, fnPlayEnd);

    public void Ani_CrossFade(string name, float fadeLength) => skeletonMovie?.CrossFade(name, null, fadeLength);

    static void Place(Transform t, Transform parent)
    {
        t.SetParent(parent, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Cells that replace neither action leave the avatar's map alone. Otherwise the map is
    /// rebuilt, or just emptied on reset, and the current action is replayed so that the change
    /// shows at once.
    /// </summary>
    void ChangeBodyAct(bool isReset)
    {
        if (avatar == null || info == null || (info.body_Stand == null && info.body_move == null)) return;
        var map = avatar.dicReplaceAct;
        map.Clear();
        if (!isReset)
        {
            if (info.body_Stand != null) { map[ActionType.Stand] = info.body_Stand; map[ActionType.Stand_Idle] = info.body_Stand; }
            if (info.body_move != null) { map[ActionType.Run] = info.body_move; map[ActionType.RunIdle] = info.body_move; }
        }
        if (!string.IsNullOrEmpty(avatar.curAction)) avatar.ReplayAction(avatar.curAction);
    }
}
