/*
 * Builds and replaces the body of an avatar made of a skeleton and separate equipment cells.
 * CreateMain starts a load into loadAvatarMain, OnLoadCompleted decides whether the arrived movie
 * is wanted and may be shown yet, and Assemble turns it into avatarMain. Actions requested
 * meanwhile are kept in fields and replayed near the end of Assemble. Dispose is final: bodies
 * that arrive later are disposed at once.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// A skeleton body with equipment cells. The first build waits until the body and every requested cell (and the hair
/// given with the body) have arrived; a later body switch keeps the old body shown until the new one has loaded.
/// </summary>
public partial class AvatarControlComplex : AvatarControl, IAvatarCellOwner
{
    public Dictionary<int, AvatarCell> dicAvatarCell = new();
    public Dictionary<int, int> dicAvatarCellIds = new();
    /// <summary>
    /// Cells still loading; while this is not empty the first build does not go ahead, unless
    /// ShowAllForFirst forces it.
    /// </summary>
    public Dictionary<int, AvatarCell> dicAvatarLoad = new();
    public bool isReady;
    public bool isFirst = true;
    public SkeletonMovie? avatarMain;
    public SkeletonMovie? loadAvatarMain;
    public string? mainModelId;
    public string? animationClipsId;
    public string? animationName;
    public bool isPlay;
    public Action? fnPlayEnd;
    public Dictionary<string, string> dicReplaceAct { get; set; } = new();
    public bool needWaitHairLoaded, _isHairLoaded;
    public Dictionary<int, float> dicAvatarCellScaleCache = new();
    public Dictionary<int, string> dicAvatarCellAniName = new();
    public Dictionary<int, Action?> dicAvatarCellAniAction = new();
    public static List<AvatarCell> helpsList = new();
    bool isDisposed;

    public override Action? actEndCallback => fnPlayEnd;
    public SkeletonMovie? curAvatarMain => avatarMain;

    public override void UpdateAvatarY(float avatarY)
    {
        // Kept also without a body; Assemble places the next one at this height.
        _avatarY = avatarY;
        if (avatarMain != null) avatarMain.Transform.LocalPosition = new Vector3(0, avatarY, 0);
    }

    public override void CreateMain(string modelUrl, string? animationId, int hair)
    {
        // A repeat of both the model and the animation set returns here, before the hair id is
        // looked at.
        if (isDisposed || (modelUrl == mainModelId && animationId == animationClipsId)) return;
        mainModelId = modelUrl;
        animationClipsId = animationId;
        // Only one body may be pending. If the load of an overtaken one still completes,
        // OnLoadCompleted sees that it is not loadAvatarMain.
        if (loadAvatarMain != null)
        {
            loadAvatarMain.Dispose();
            loadAvatarMain = null;
        }
        needWaitHairLoaded = hair > 0;
        if (hair > 0) SetAvatarCell((int)AvatarCellType.hair, hair);
        loadAvatarMain = NewBody(modelUrl, animationId, false);
        loadAvatarMain.Load();
    }

    bool PendingBodyLoaded => loadAvatarMain != null && loadAvatarMain.isLoaded;

    public override void OnLoadCompleted(SkeletonMovie movie)
    {
        if (isDisposed) { movie.Dispose(); return; }
        // A pending body stays in loadAvatarMain when the method returns here or at the hair check
        // below; another call with it, or ShowAllForFirst, finishes the build later.
        if (isFirst && dicAvatarLoad.Count > 0) return;
        if (movie == avatarMain) return;
        if (movie != loadAvatarMain) { movie.Dispose(); return; }
        if (needWaitHairLoaded && !HasHairCell) return;
        Assemble(movie);
    }

    bool HasHairCell => dicAvatarCell.ContainsKey((int)AvatarCellType.hair);

    /// <summary>Leaves the first build and assembles the pending body now, without waiting for loading cells.</summary>
    public void ShowAllForFirst()
    {
        if (!PendingBodyLoaded) return;
        isFirst = false;
        Assemble(loadAvatarMain!);
    }

    /// <summary>The pending body becomes the body: cells move over, effects rebind, the requested action replays.</summary>
    void Assemble(SkeletonMovie movie)
    {
        isFirst = false;
        // Cells are hidden and effects unbound while the old body still exists; effects bind again
        // once the new body is under the root.
        foreach (var cell in dicAvatarCell.Values) cell.Hide();
        effectLogic?.UnBindAll();
        avatarMain?.Dispose();
        avatarMain = movie;
        movie.CreateView();
        movie.Transform.LocalPosition = new Vector3(0, _avatarY, 0);
        UpdateBodyRender(movie);
        loadAvatarMain = null;
        AttachToRoot(movie);
        effectLogic?.BindAll();
        RefreshCells();
        // Must be true before Play below: Request would otherwise take the body as missing and
        // call the end callback at once.
        isReady = true;
        LoadAllCell();
        // Starts over at time 0 with the callback still stored. On a body switch that is the
        // callback of the running action; on the first build Request has already called and
        // cleared it.
        if (isPlay && animationName != null) Play(animationName, fnPlayEnd, 0f);
        if (_animationSpeed != 1f) SetBodySpeed(avatarMain, _animationSpeed);
    }

    public override void Dispose()
    {
        // Set first, so that a load completing later is disposed on arrival and CreateMain starts
        // no new one.
        isDisposed = true;
        foreach (var cell in dicAvatarCell.Values) cell.Dispose();
        foreach (var cell in dicAvatarLoad.Values) cell.Dispose();
        dicAvatarCell.Clear();
        dicAvatarLoad.Clear();
        avatarMain?.Dispose();
        avatarMain = null;
        // a body still loading belongs to nobody any more
        loadAvatarMain?.Dispose();
        loadAvatarMain = null;
    }

    public override void DebugInfo()
    {
        Log.Info("DebugInfo");
        if (avatarMain != null) { Log.Info("avatarMain"); avatarMain.CheckLoad(); }
        if (loadAvatarMain != null) { Log.Info("loadAvatarMain"); loadAvatarMain.CheckLoad(); }
        if (needWaitHairLoaded)
        {
            Log.Info(string.Format("needWaitHairLoaded, isloaded : {0}", HasHairCell));
            Log.Info(string.Format("needWaitHairLoaded, isloaded2 : {0}", _isHairLoaded));
        }
        foreach (var type in dicAvatarCell.Keys) Log.Info(string.Format("has loaded cell : {0}", type));
        foreach (var cell in dicAvatarLoad.Values) Log.Info(string.Format("loading cell : {0}", cell.type));
    }

    // what the cells see of their avatar
    Transform IAvatarCellOwner.objRoot => objRoot?.Transform ?? tmpRoot;
    Transform? IAvatarCellOwner.bodyObj => avatarMain?.Transform;
    string? IAvatarCellOwner.curAction => animationName;
    AvatarMaterial IAvatarCellOwner.avatarMaterial => avatarMaterial;

    void IAvatarCellOwner.ReplayAction(string name)
    {
        // Goes straight to the body, past Request, so the stored action and its end callback stay
        // as they are and the cells are not started again.
        if (isReady) avatarMain?.Play(Replace(name), null, 0f);
    }
}
