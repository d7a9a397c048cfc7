/*
 * Builds, keeps and destroys the one model or effect that a panel widget shows. Each render method
 * first compares the request with currRenderModel and keeps the model if it matches; otherwise it
 * calls DestroyRender, creates the new object under avatarRoot, applies the display settings and
 * records what it built. Avatars come from avatarFactory, plain effects from EffectManager.
 * Equipment and effects finish their setup in a load callback, so the record must be filled before
 * loading starts. CacheMatRenderQue has to run before UpdateEffRenderQue, which numbers only the
 * materials collected last.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// A 3D model or effect standing inside a panel: placed under "avatar_render" below the widget, its materials kept
/// on the queues the widget's draw call reserves (renumbered from the call's first queue, equal queues alike).
/// </summary>
public partial class UIModelRenderBase : UIFilterDCWidget
{
    public UIModelData currRenderModel = new();
    Transform? m_avatarRoot;
    public int m_oldRenderQ;
    public List<Material> m_listMat = new();
    /// <summary>
    /// The pending load step of a piece of equipment. DestroyRender clears it, so a cell that
    /// finishes loading after its model was destroyed finds nothing to run.
    /// </summary>
    public Action? fnLoaded;
    public static Dictionary<Material, bool> helpDic = new();

    /// <summary>Makes the interface avatar controller (the model, its cells and its materials).</summary>
    public static Func<IUIModelAvatar> avatarFactory = () => new UIAvatarModel();

    /// <summary>
    /// Created on first use and kept when models are destroyed, so successive models stand under
    /// the same transform. It takes the widget's layer at the moment of creation.
    /// </summary>
    public Transform avatarRoot
    {
        get
        {
            if (m_avatarRoot == null)
            {
                var go = new GameObject("avatar_render") { Layer = GameObject.Layer };
                var t = go.Transform;
                t.SetParent(Transform, false);
                t.LocalPosition = new Vector3(0, 0, 1800);
                t.LocalEulerAngles = new Vector3(0, 180, 0);
                t.LocalScale = new Vector3(360, 360, 360);
                m_avatarRoot = t;
            }
            return m_avatarRoot;
        }
    }

    static herotemplate? Template(int id) => ConfigManager.GetConfigData_ItemById<herotemplate>(id);
    /// <summary>
    /// A template scale of zero or below counts as not set and gives 1.
    /// </summary>
    static float TemplateScale(herotemplate t) => t.Scale > 0 ? t.Scale : 1f;

    /// <summary>The display settings every new avatar controller gets.</summary>
    void ApplyInfo(IUIModelAvatar a, RenderModelInfo info, float scale, bool lod)
    {
        a.SetLocalPosition(info.renderPos);
        a.SetScale(scale);
        // Read after SetLocalPosition, since the shadow and the reflection both need the height at
        // which the avatar now stands.
        float y = a.Pos.Y;
        a.SetShadowShow(info.showSelfShadow, y);
        if (info.showSelfShadow) a.SetShadowModelH(info.shadowModelH);
        a.SetReflectShader(info.showReflectShader, y);
        a.SetRenderQ(info.startRenderQ);
        a.SetUseCutY(info.needCutY);
        a.SetCutYInfo(info.startCutY, info.endCutY);
        a.SetGlossPower(info.glossPower);
        // Only players ask for this; NPCs are built with lod false and keep the avatar's own
        // level.
        if (lod) a.SetLodLevel(info.lodLevel);
    }

    public void RenderNpc(UIModelData request, RenderModelInfo info)
    {
        var cur = currRenderModel;
        // An equal id is not enough: the model id recorded at build time must still match the
        // template's. A kept avatar gets the new scale and, if it differs, the new action, while
        // its position and angle stay. The load callback is called at once, as there is nothing to
        // load.
        if (cur.m_renderType == ModelRenderType.NPC && cur.m_npcId == request.m_npcId)
        {
            var same = Template(request.m_npcId);
            if (same == null) return;
            if (cur.m_npcModelId == same.modelId && cur.m_uiAvatar != null)
            {
                cur.m_uiAvatar.SetScale(TemplateScale(same) * info.modelScala);
                request.m_onLoadFun?.Invoke();
                if (request.m_action != cur.m_action) { cur.m_uiAvatar.PlayerAction(request.m_action, 1); cur.m_action = request.m_action; }
                return;
            }
        }
        // The old model goes before the template is checked, so an unknown id leaves the panel
        // empty.
        DestroyRender();
        var tpl = Template(request.m_npcId);
        if (tpl == null) return;
        var avatar = avatarFactory();
        avatar.CreateModel(tpl.modelId, 0, avatarRoot, tpl.aniId, request.m_angle, request.m_action, tpl);
        ApplyInfo(avatar, info, TemplateScale(tpl) * info.modelScala, false);
        // Reset also drops the reference to the avatar disposed above, so the new one must be
        // recorded after it.
        cur.Reset();
        cur.m_renderType = ModelRenderType.NPC;
        cur.m_uiAvatar = avatar;
        cur.m_npcId = request.m_npcId;
        cur.m_npcModelId = tpl.modelId;
        cur.m_action = request.m_action;
        request.m_onLoadFun?.Invoke();
    }

    /// <summary>
    /// Tells whether the shown player can stay. Job, sex, wing, hair and ride must be equal in any
    /// case. If clothing, weapon and the upgrade values are equal too, nothing needs resolving;
    /// otherwise the request is resolved and compared with the recorded display ids. So changing
    /// clothing 101 to 102 keeps the avatar if both resolve to the same body and the other ids
    /// agree.
    /// </summary>
    bool KeepsPlayer(UIModelData r)
    {
        var c = currRenderModel;
        if (c.m_renderType != ModelRenderType.PLAYER || c.m_uiAvatar == null) return false;
        if (c.m_jobType != r.m_jobType || c.m_sexType != r.m_sexType || c.m_wingId != r.m_wingId || c.m_hairId != r.m_hairId || c.m_rideId != r.m_rideId) return false;
        if (c.m_clothId == r.m_clothId && c.m_weaponId == r.m_weaponId && c.m_weaponResID == r.m_weaponResID && c.m_strongMaster == r.m_strongMaster
            && c.m_advancePro == r.m_advancePro) return true;
        var ids = PlayerDispIds.Of(r);
        return ids.weapon == c.m_validWeaponId && ids.body == c.m_validBodyId && ids.hair == c.m_hairId;
    }

    /// <summary>
    /// Shows a player, rebuilding the avatar only when KeepsPlayer refuses the current one. The
    /// load callback runs on a rebuild only.
    /// </summary>
    public void RenderPlayerBlend(UIModelData request, RenderModelInfo info)
    {
        var cur = currRenderModel;
        if (!KeepsPlayer(request))
        {
            DestroyRender();
            var ids = PlayerDispIds.Of(request);
            var avatar = avatarFactory();
            // No valid clothing id means the body model of the job's template is used; otherwise
            // the model and its animations come from the clothing's cell row.
            if (ids.body <= 0)
            {
                var tpl = request.m_tmplateCfg;
                if (tpl == null) return;
                avatar.CreateModel(tpl.modelId, ids.hair, avatarRoot, tpl.aniId, request.m_angle, request.m_action, null);
            }
            else
            {
                var row = Config_AvatarCellInfo.GetAvatarCellInfo(ids.body);
                if (row == null || row.modelId == null) return;
                avatar.CreateModel(row.modelId, ids.hair, avatarRoot, row.aniId, request.m_angle, request.m_action, null);
            }
            ApplyInfo(avatar, info, info.modelScala, true);
            Attach(avatar, 10, ids.hair, ids.hair);
            Attach(avatar, 3, ids.weapon, ids.weapon);
            // Wing and mount are tested by the requested id but attached by the resolved one,
            // unlike the hair, weapon and hat cells, where both are the same.
            Attach(avatar, 2, request.m_wingId, ids.wing);
            Attach(avatar, 1, request.m_rideId, ids.mount);
            Attach(avatar, 28, ids.hat, ids.hat);
            cur.Reset();
            cur.m_renderType = ModelRenderType.PLAYER;
            // The raw ids serve the quick comparison in KeepsPlayer, and the resolved weapon and
            // body ids below serve the slower one.
            cur.m_jobType = request.m_jobType; cur.m_sexType = request.m_sexType;
            cur.m_weaponId = request.m_weaponId; cur.m_clothId = request.m_clothId; cur.m_wingId = request.m_wingId;
            cur.m_hatId = request.m_hatId; cur.m_rideId = request.m_rideId; cur.m_hairId = request.m_hairId;
            cur.m_advancePro = request.m_advancePro; cur.m_weaponResID = request.m_weaponResID; cur.m_strongMaster = request.m_strongMaster;
            cur.m_uiAvatar = avatar;
            cur.m_validWeaponId = ids.weapon; cur.m_validBodyId = ids.body;
            cur.m_action = request.m_action;
            request.m_onLoadFun?.Invoke();
        }
        // After a rebuild the actions are already equal, so this acts only on a kept avatar and
        // does not restart an action that is playing.
        if (request.m_action != cur.m_action)
        {
            cur.m_uiAvatar?.PlayerAction(request.m_action, 1);
            cur.m_action = request.m_action;
        }
        CacheMatRenderQue();
        UpdateEffRenderQue();
    }

    /// <summary>
    /// Puts one cell on the avatar if test is positive, and scales it when its row has a uiScale
    /// above zero. Otherwise the cell's scale is left alone.
    /// </summary>
    static void Attach(IUIModelAvatar a, int type, int test, int dispId)
    {
        if (test <= 0) return;
        a.SetAvatarCell(type, dispId);
        if (Config_AvatarCellInfo.GetAvatarCellInfo(dispId) is { uiScale: > 0 } row) a.SetAvatarCellEquipScale(type, row.uiScale);
    }

    public void RenderEquip(UIModelData request, RenderModelInfo info)
    {
        var cur = currRenderModel;
        // The record is filled before loading ends, so asking again for the same piece meanwhile
        // does not start a second load.
        if (cur.m_renderType == ModelRenderType.EQUIP && cur.m_equipDispId == request.m_equipDispId) return;
        DestroyRender();
        var row = Config_AvatarCellInfo.GetAvatarCellInfo(request.m_equipDispId);
        if (row == null) return;
        var avatar = avatarFactory();
        // Must be set after DestroyRender, which clears the field, and before CreateCell, which
        // may report back during the call. The info object is read when the step runs, so settings
        // changed while loading still count.
        fnLoaded = () =>
        {
            avatar.SetLocalPosition(info.renderPos);
            avatar.SetRenderQ(info.startRenderQ);
            avatar.SetScale(info.modelScala);
            avatar.SetUseCutY(info.needCutY);
            avatar.SetCutYInfo(info.startCutY, info.endCutY);
            avatar.SetGlossPower(info.glossPower);
            request.m_onLoadFun?.Invoke();
            CacheMatRenderQue();
            UpdateEffRenderQue();
        };
        cur.Reset();
        cur.m_renderType = ModelRenderType.EQUIP;
        cur.m_uiAvatar = avatar;
        cur.m_equipDispId = request.m_equipDispId;
        // The lambda reads fnLoaded when loading ends rather than capturing it now; that is what
        // lets DestroyRender cancel the step.
        avatar.CreateCell(avatarRoot, row.type, request.m_equipDispId, request.m_angle, request.m_action, () => fnLoaded?.Invoke());
    }

    public void RenderEffect(UIModelData request, RenderModelInfo info)
    {
        var cur = currRenderModel;
        if (cur.m_renderType == ModelRenderType.EFFECT && cur.m_effectName == request.m_effectName) return;
        DestroyRender();
        var ef = EffectManager.ins.CreateEffectByName(request.m_effectName);
        if (ef == null) return;
        FxTree.SetLayer(ef.GameObject, 8);
        var t = ef.Transform;
        t.SetParent(avatarRoot, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = new Vector3(info.modelScala);
        // Keeps the effect from running out of lifetime while the panel shows it; DestroyRender
        // ends it.
        ef.lifeTime = float.MaxValue;
        cur.Reset();
        cur.m_renderType = ModelRenderType.EFFECT;
        cur.m_uiEffect = ef;
        cur.m_effectName = request.m_effectName;
        // Taken now, because the request object is reused and may carry another callback by the
        // time the effect has loaded.
        var onLoad = request.m_onLoadFun;
        // Set before Play so that a load finishing during that call is not missed. The layer and
        // queues are handled here because the loaded objects and their materials exist only now.
        ef.fnLoaded = _ =>
        {
            FxTree.SetLayer(ef.GameObject, 8);
            CacheMatRenderQue();
            UpdateEffRenderQue();
            onLoad?.Invoke();
        };
        ef.Play();
    }

    public void DestroyRender()
    {
        var cur = currRenderModel;
        // NON makes the next request fail the comparison and build anew, even if it asks for the
        // same model.
        cur.m_renderType = ModelRenderType.NON;
        cur.m_uiAvatar?.Dispose();
        if (cur.m_uiEffect != null)
        {
            cur.m_uiEffect.Stop();
            // Stop may already have ended the effect, so its object is destroyed only if it is
            // still alive.
            if (cur.m_uiEffect.IsAlive) GameObject.Destroy(cur.m_uiEffect.GameObject);
            cur.m_uiEffect = null;
        }
        fnLoaded = null;
    }

    public void CacheMatRenderQue() => UIEffectWidget.CollectMaterials(GameObject, m_listMat);

    public void UpdateEffRenderQue()
    {
        // Without a panel or a draw call there is no queue to start from, so the materials keep
        // their numbers until a later call.
        if (panel == null) return;
        var dc = drawCall;
        if (dc == null) return;
        UIEffectWidget.SortMats(m_listMat, dc.mRenderQueue);
    }

    public void ResetCache() { CacheMatRenderQue(); UpdateEffRenderQue(); }
}
