/*
 * Builds and drives an avatar for interface widgets in one of two forms: a skeleton movie body
 * that can carry extra cells, or a single cell on its own. Creation makes the two root objects,
 * starts the load, and lets the load callback register render containers with the shared material
 * set, fix layers and start the action. Placement setters act on the model object, material
 * setters on the shared set, and action methods on the body or cell. Dispose clears the roots,
 * which the body's and the single cell's callbacks check before doing anything.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>
/// An avatar model shown in the interface, over a skeleton movie: "avatar_root" under the parent, "avatar_model"
/// under it, then the model (or one avatar cell) named after its id. Materials go through one avatar material set,
/// so render queues, shadow, reflection, cut-off, gloss and colour reach every render container, later ones too.
/// </summary>
public sealed class UIFxAvatar : IUIModelAvatar, IAvatarCellOwner, IBaseThing
{
    GameObject? root, modelObj;
    SkeletonMovie? body;
    AvatarCell? singleCell;
    /// <summary>
    /// Cells attached to the body, keyed by type, so a type holds one cell at a time. The cell made
    /// by CreateCell is kept apart in singleCell.
    /// </summary>
    readonly Dictionary<int, AvatarCell> cells = new();
    /// <summary>
    /// The action that PlayerAction returns to when its own action ends.
    /// </summary>
    string defaultAction = "Stand";
    readonly AvatarMaterial material = new();

    /// <summary>
    /// True from the moment a body or cell object exists, even if its view is still loading.
    /// </summary>
    public bool hasModel => body != null || singleCell != null;
    public Vector3 Pos => modelObj?.Transform.Position ?? Vector3.Zero;
    public Vector3 localEulerAngles => modelObj?.Transform.LocalEulerAngles ?? Vector3.Zero;
    /// <summary>
    /// Available once the roots exist, since this class itself plays the part of the body.
    /// </summary>
    public IBaseThing? thing => modelObj != null ? this : null;
    public IReadOnlyDictionary<int, AvatarCell> attachedCells => cells;

    Transform MakeRoots(Transform parent)
    {
        root = new GameObject("avatar_root") { Layer = parent.GameObject.Layer };
        root.Transform.SetParent(parent, false);
        modelObj = new GameObject("avatar_model") { Layer = parent.GameObject.Layer };
        modelObj.Transform.SetParent(root.Transform, false);
        return modelObj.Transform;
    }

    public void CreateModel(string modelId, int hairId, Transform parent, string? aniId, Vector3 angle, string action, herotemplate? template)
    {
        var under = MakeRoots(parent);
        body = SkeletonMovie.Create(SkeletonMoviePath.GetSkeletonMoviePath((int)SkeletonMovieType.hero, modelId)!, aniId, Vector3.Zero);
        body.GameObject.Name = modelId;
        body.Transform.SetParent(under, false);
        body.Transform.LocalPosition = Vector3.Zero;
        // Set before Load so that a load finishing at once still reaches the handler.
        body.fnLoaded = m => OnViewReady(m.view, action);
        defaultAction = action;
        body.Load();
        // Covers a view that is already there although the callback has not registered it. The
        // empty material set shows that; without the test a container could be added and the
        // action started twice.
        if (body.view != null && material.dicItems.Count == 0) OnViewReady(body.view, action);
        // The angle goes on avatar_model, not the body, so a later SetRotation replaces it rather
        // than adding to it.
        under.LocalEulerAngles = angle;
        FxTree.SetLayer(root!, parent.GameObject.Layer);
    }

    void OnViewReady(GameObject? view, string action)
    {
        // A load that ends after Dispose finds no root and stops here.
        if (view == null || root == null) return;
        var container = view.GetComponent<ARenderContainer>() ?? view.AddComponent<ARenderContainer>();
        material.SetMipMaps(false);
        material.AddItem(container);
        // Applied again because the view's objects may arrive after creation; the layer is the
        // parent's current one.
        FxTree.SetLayer(root, root.Transform.Parent?.GameObject.Layer ?? root.Layer);
        // The name "None" means that no action is started.
        if (action != "None") body?.Play(action);
    }

    public void CreateCell(Transform parent, int cellType, int dispId, Vector3 angle, string action, Action? callBack)
    {
        root = new GameObject("avatar_root") { Layer = parent.GameObject.Layer };
        root.Transform.SetParent(parent, false);
        modelObj = new GameObject(string.Format("{0}_{1}", cellType, dispId)) { Layer = parent.GameObject.Layer };
        modelObj.Transform.SetParent(root.Transform, false);
        var cell = new AvatarCell(cellType, dispId) { avatar = this };
        singleCell = cell;
        cell.fnLoaded = c =>
        {
            // Dispose sets modelObj to null, so a late load neither touches destroyed objects nor
            // runs the caller's callback.
            if (modelObj == null) return;
            modelObj.Transform.LocalEulerAngles = angle;
            foreach (var rc in c.listRenderContainer) material.AddItem(rc);
            FxTree.SetLayer(root!, parent.GameObject.Layer);
            if (action != "None") c.Ani_Play(action, null);
            callBack?.Invoke();
        };
        cell.Load();
        cell.Show();
    }

    /// <summary>
    /// Leaves the object empty, with attached cells disposed before the body. Calling it again
    /// finds nothing left to destroy.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in cells.Values) c.Dispose();
        cells.Clear();
        singleCell?.Dispose();
        singleCell = null;
        if (body != null) body.Dispose();
        body = null;
        material.Clear();
        if (root != null) GameObject.Destroy(root);
        root = modelObj = null;
    }

    public void SetPosition(Vector3 pos) { if (modelObj != null) modelObj.Transform.Position = pos; }
    public void SetLocalPosition(Vector3 pos) { if (modelObj != null) modelObj.Transform.LocalPosition = pos; }
    public void SetRotation(Vector3 angle) { if (modelObj != null) modelObj.Transform.LocalEulerAngles = angle; }
    public void SetRotDelta(Vector3 delta) { if (modelObj != null) modelObj.Transform.LocalEulerAngles += delta; }
    public void SetScale(float s) { if (modelObj != null) modelObj.Transform.LocalScale = new Vector3(s); }

    public void PlayerAction(string action, float speed)
    {
        // Without a body, the single cell fades to the action over 0.3 and does not return to the
        // default.
        if (body == null) { singleCell?.Ani_CrossFade(action, 0.3f); return; }
        // Repeating the action already playing must not restart it.
        if (body.curAnimationName == action && body.isPlaying) return;
        // When the action ends, it fades back to whatever defaultAction is by then. The null check
        // covers a Dispose in between.
        body.CrossFade(action, () => body?.CrossFade(defaultAction, null, 0.15f), 0.15f);
    }

    /// <summary>
    /// The new default is stored even without a body; only a body starts playing it.
    /// </summary>
    public void PlayDefaultAction(string action) { defaultAction = action; body?.Play(action); }

    public void PlayerSingleAction(string action, float speed, Action? fnPlayEnd) => body?.Play(action, fnPlayEnd);

    public void SetRenderQ(int startRenderQ) { if (hasModel) material.SetStartRenderQ(startRenderQ); }
    /// <summary>
    /// The panel height is handed over before the shadow is switched.
    /// </summary>
    public void SetShadowShow(bool show, float panelH) { if (!hasModel) return; material.SetPanelH(panelH); material.SetShowSelfShadow(show); }
    public void SetShadowModelH(float h) { if (hasModel) material.SetShadowModelH(h); }
    public void SetReflectShader(bool show, float panelH) { if (!hasModel) return; material.SetPanelH(panelH); material.SetReflectShader(show); }
    public void SetUseCutY(bool need) { if (hasModel) material.SetUseCutY(need); }
    public void SetCutYInfo(float start, float end) { if (hasModel) material.SetCutYInfo(start, end); }
    public void SetGlossPower(float p) { if (hasModel) material.SetGlossPower(p); }
    public float GetGlossPower() => hasModel ? material.glossPower : 0;
    public void SetModelColor(Color c) { if (hasModel) material.SetColor(c.r, c.g, c.b, c.a); }
    public void SetLodLevel(LODMaterial_Level level) { if (hasModel) material.lodLevel = level; }

    /// <summary>
    /// Puts a cell of the given type on the body, replacing the one there. SetAvatarCell(2, 0) only
    /// removes the type 2 cell. Nothing happens without a body.
    /// </summary>
    public void SetAvatarCell(int type, int dispId)
    {
        if (body == null) return;
        if (cells.Remove(type, out var old)) old.Dispose();
        if (dispId == 0) return;
        var cell = new AvatarCell(type, dispId) { avatar = this };
        cell.fnLoaded = c => { foreach (var rc in c.listRenderContainer) material.AddItem(rc); if (root != null) FxTree.SetLayer(root, root.Layer); };
        // Stored before Load, so the cell can be found by type while it is still loading.
        cells[type] = cell;
        cell.Load();
        cell.Show();
    }

    public void SetAvatarCellEquipScale(int type, float scale)
    {
        // The scale is applied only to an existing main object and is not remembered for one that
        // appears later.
        if (cells.TryGetValue(type, out var c) && c.mainObj != null) c.mainObj.Transform.LocalScale = new Vector3(scale);
    }

    public void PlayCellAni(int type, string actionName, Action? fnPlayEnd)
    {
        if (cells.TryGetValue(type, out var c)) c.Ani_Play(actionName, fnPlayEnd);
    }

    // ---- what the avatar cells and the effect manager need ----
    public Transform objRoot => modelObj?.Transform ?? root?.Transform ?? throw new InvalidOperationException("no model");
    public Transform? bodyObj => body?.Transform;
    public Transform? FindBone(string boneName) => body?.FindBone(boneName);
    public string? curAction => body?.curAnimationName ?? defaultAction;
    public Dictionary<string, string> dicReplaceAct { get; } = new();
    /// <summary>
    /// With an entry from "Run" to "Walk", ReplayAction("Run") plays "Walk"; a name without an
    /// entry plays as it is.
    /// </summary>
    public void ReplayAction(string name) => body?.Play(dicReplaceAct.GetValueOrDefault(name, name));
    public AvatarMaterial avatarMaterial => material;
    /// <summary>
    /// Throws through objRoot before creation and after Dispose, so check thing or hasModel first.
    /// </summary>
    public Transform transform => objRoot;
    public EffectLogic? GetEffectLogic() => null;
    public CharacterController? characterController => null;
}
