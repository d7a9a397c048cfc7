/*
 * Builds a cell's objects once and binds them when the cell is shown. CreateAll fills dicPart with
 * model parts and looping effects, each paired with its bind info, and takes the first model part
 * as mainObj. ChangeLayer walks that map, activates the parts and hangs them in place: effects on
 * mainObj, model parts on a bone of the body, or the body on a mount. Effects still loading are
 * tracked in _effectLoaded, and the arrival of the last one runs ChangeLayer again for a visible
 * cell.
 */
using System.Numerics;
using Engine;

namespace Client;

public partial class AvatarCell
{
    /// <summary>Makes the parts once: model copies per thing by object kind, or one skeleton movie.</summary>
    void CreateAll()
    {
        // Set before the checks below, so a creation that stops early is not tried again by the
        // next Show.
        isCreated = true;
        info = Config_AvatarCellInfo.GetAvatarCellInfo(equipId) ?? info;
        if (info?.resUrl == null || info.thingList == null || avatar == null) return;
        // A model that the loader does not hold ends the creation here, for skeleton movies too,
        // although those are built from the url and not from this prefab.
        var prefab = GameVars.loader?.IsLoadedData(info.resUrl) == true ? GameVars.loader.GetData_Obj(info.resUrl) as GameObject : null;
        if (prefab == null)
        {
            Log.Error("Create Model error prefab has destroy : " + info.resUrl);
            return;
        }
        foreach (var thing in info.thingList)
        {
            GameObject? made = null, render = null;
            switch ((AvatarCell_ObjType)info.type)
            {
                case AvatarCell_ObjType.complex:
                    var child = thing.name == null ? null : prefab.Transform.Find(thing.name);
                    // The continue applies to the foreach, so one missing child costs one part
                    // while the remaining things and the effects are still made.
                    if (child == null) { Log.Error("AvatarCell: no part " + thing.name + " in " + info.resUrl); continue; }
                    made = EngineObject.Instantiate(child.GameObject);
                    break;
                case AvatarCell_ObjType.skinMovie:
                    var movie = SkeletonMovie.Create(info.resUrl, info.aniId, avatar.objRoot.Position);
                    movie.GameObject.Name = "SkeletonMovie_Cell";
                    movie.OnOutLoaded();
                    // Bind copies the scale of the bind info onto the transform it places, so the
                    // movie's scale has to be stored there to outlast the binding.
                    thing.bindInfo.scale = new Vector3(info.scale);
                    skeletonMovie = movie;
                    made = movie.GameObject;
                    render = movie.animator?.GameObject ?? movie.view;
                    break;
                case AvatarCell_ObjType.normal:
                    made = EngineObject.Instantiate(prefab);
                    break;
                default:
                    continue;
            }
            made.SetActive(false);
            dicPart[made] = thing.bindInfo;
            if (skeletonMovie == null) made.Transform.LocalScale = new Vector3(info.scale);
            mainObj ??= made;
            // For a movie the container belongs on the object that renders, its animator or view;
            // the other kinds use the copy itself.
            var target = render ?? made;
            listRenderContainer.Add(target.GetComponent<ARenderContainer>() ?? target.AddComponent<ARenderContainer>());
        }
        CreateEffects();
    }

    /// <summary>
    /// Effects enter dicPart but never become mainObj, so mainObj stays null when no model part was
    /// made, and ChangeLayer then binds the effects like model parts.
    /// </summary>
    void CreateEffects()
    {
        if (info?.effectList == null) return;
        foreach (var e in info.effectList)
        {
            var ef = EffectManager.ins.CreateEffectByName(e.imgId);
            if (ef == null) continue;
            ef.isLoop = true;
            dicPart[ef.GameObject] = e.bindInfo;
        }
    }

    /// <summary>An effect part has loaded: once the whole cell has, a shown cell binds again (and joins the material state).</summary>
    void OnEffectLoad(UEffectMovie effect)
    {
        // The cell may have been disposed while the effect was loading; dicPart is empty by then,
        // so the late effect is disposed here.
        if (isDestroy) { effect.Dispose(); return; }
        if (effect is EffectThing ef && _effectLoaded != null) _effectLoaded[ef] = true;
        // With two effects loading, the first arrival leaves one false entry and does nothing
        // more; the second makes isAllLoaded true and triggers the binding.
        if (isAllLoaded && isVisble) ChangeLayer();
    }

    /// <summary>Shows an effect part; one still loading is registered and reports its arrival.</summary>
    void ShowEffect(EffectThing ef)
    {
        ef.Play();
        if (ef.isLoaded) return;
        _effectLoaded ??= new();
        if (_effectLoaded.ContainsKey(ef)) return;
        // The false entry holds isAllLoaded back until OnEffectLoad turns it to true.
        _effectLoaded[ef] = false;
        ef.fnLoaded = OnEffectLoad;
    }

    /// <summary>
    /// Needs mainObj. An unknown bone is logged and the effect goes on mainObj itself, taking over
    /// the layer of whatever it hangs on.
    /// </summary>
    void BindEffect(EffectThing ef, BindInfo bind)
    {
        var bone = bind.boneName == null ? null : mainObj!.Transform.FindDeep(bind.boneName);
        if (bone == null) Log.Warning("mainObj装备特效绑定失败!\tbonename:" + bind.boneName + "\t" + info!.resUrl);
        Bind(ef.Transform, bone ?? mainObj!.Transform, bind);
        var layer = (bone ?? mainObj!.Transform).GameObject.Layer;
        if (ef.GameObject.Layer != layer) SetLayer(ef.Transform, layer);
    }

    /// <summary>
    /// Recolours the effect parts that are alive; an effect that returns no material is passed
    /// over.
    /// </summary>
    public void SetEffectColor(float r, float g, float b, float a)
    {
        foreach (var part in dicPart.Keys)
            if (part.IsAlive && part.GetComponent<EffectThing>() is { } ef) ef.GetEffectMaterial(true)?.SetColor(new Color(r, g, b, a), false);
    }

    /// <summary>Shows every part and binds it: to the body's bone (append) or, riding, the body onto the part's bone.</summary>
    void ChangeLayer()
    {
        if (avatar == null || info == null) return;
        // Old entries are dropped because ShowEffect registers again whatever is still loading,
        // which leaves the map empty once all effects are in.
        _effectLoaded?.Clear();
        foreach (var (part, bind) in dicPart)
        {
            if (!part.IsAlive) continue;
            part.SetActive(true);
            var effect = part.GetComponent<EffectThing>();
            if (effect != null)
            {
                ShowEffect(effect);
                if (mainObj != null) { BindEffect(effect, bind); continue; }
            }
            if (part.GetComponent<SkeletonMovie>() is { } movie)
            {
                var act = avatar.curAction;
                // The model follows the body's current action if it has a clip of that name, and
                // otherwise stands.
                movie.Play(!string.IsNullOrEmpty(act) && movie.HasAni(act) ? act : ActionType.Stand);
            }
            switch ((AvatarCell_AttachType)info.attachType)
            {
                case AvatarCell_AttachType.append:
                {
                    var bone = bind.boneName == null ? null : avatar.FindBone(bind.boneName);
                    if (bone == null) Log.Error("装备绑定失败!\tbonename:" + bind.boneName + "\t" + info.resUrl);
                    // With no bone found, the part is still placed by its bind info, but without a
                    // parent.
                    Bind(part.Transform, bone, bind);
                    if (bone != null) SetLayer(part.Transform, bone.GameObject.Layer);
                    break;
                }
                case AvatarCell_AttachType.main:
                {
                    if (effect != null)
                    {
                        Log.Error("特效不能作为坐骑!\t" + info.resUrl);
                        Bind(part.Transform, avatar.objRoot, bind);
                        break;
                    }
                    var body = avatar.bodyObj;
                    if (body != null && part.Layer != body.GameObject.Layer) SetLayer(part.Transform, body.GameObject.Layer);
                    // A skeleton movie looks the seat up through its own FindBone; a plain copy is
                    // searched by name through its children.
                    Transform? seat = bind.boneName == null ? null
                        : skeletonMovie != null ? skeletonMovie.FindBone(bind.boneName) : Descendant(part.Transform, bind.boneName);
                    if (seat == null) Log.Error("装备绑定失败!\tbonename:" + bind.boneName + "\t" + info.resUrl);
                    // The bind info describes the rider's place on the seat, so it is applied to
                    // the body, while the mount itself goes to the root's origin with no offset.
                    if (body != null) Bind(body, seat, bind);
                    Place(part.Transform, avatar.objRoot);
                    break;
                }
            }
        }
        // Waits for the effects, then runs once per setting of needResetMats. Removing before
        // adding keeps a container from being entered twice.
        if (needResetMats && isAllLoaded)
        {
            foreach (var c in listRenderContainer) c.ColloctAll(true);
            avatar.avatarMaterial.RemoveItems(listRenderContainer);
            avatar.avatarMaterial.AddItems(listRenderContainer);
            needResetMats = false;
        }
    }

    /// <summary>Puts the transform under the bone (none: unparented) and places it by the bind info.</summary>
    static void Bind(Transform t, Transform? bone, BindInfo bind)
    {
        t.SetParent(bone, false);
        t.LocalPosition = bind.position;
        t.LocalEulerAngles = bind.eulerAngle;
        t.LocalScale = bind.scale;
    }

    static Transform? Descendant(Transform t, string name) => t.FindDeep(name);

    static void SetLayer(Transform t, int layer)
    {
        if (t.GameObject.Layer != layer) t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
