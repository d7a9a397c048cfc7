/*
 * Matches what a widget asks for against what the stage already holds under its id. Each public
 * method destroys an entry that can't serve the request, builds one if none is left, and ends in
 * Draw, which aims the widget's camera. The entry is a UIModelData of its own, separate from the
 * request, so that the next call can compare the two. A call that builds a model only switches the
 * camera off; the picture starts with the following call, so these methods have to be called
 * repeatedly. When the config row or effect needed for a new model is missing, they return without
 * drawing.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

public static partial class UIModelUtil
{
    static herotemplate? Template(int id) => ConfigManager.GetConfigData_ItemById<herotemplate>(id);

    static void Register(int gid, UIModelData d)
    {
        // The entry must be in the dictionary first, because the placement walks it: the third
        // entry lands at (2000, 10000, 0). Models already on the stage may move too.
        s_dicModelData[gid] = d;
        ReAdjustAllModelPos();
    }

    static void Draw(int gid, bool isCreate, RenderInfo info)
    {
        if (!s_dicModelData.TryGetValue(gid, out var d)) return;
        // The position is read afresh on each call, as another widget's registration may have
        // moved this model.
        RenderToTextureWithParam(CreateModelCamera(gid), isCreate, info, ModelPos(d));
    }

    public static void RenderNpc(int gid, UIModelData request, RenderInfo info)
    {
        bool isCreate = false;
        if (s_dicModelData.TryGetValue(gid, out var e) && (e.m_renderType != ModelRenderType.NPC || e.m_npcId != request.m_npcId))
        {
            var next = Template(request.m_npcId);
            // Returning before anything is destroyed leaves the previous model in place when the
            // new id has no template.
            if (next == null) return;
            e.m_npcId = request.m_npcId;
            // NPCs that share a model id share the avatar too: only the scale changes, and a scale
            // of zero or less counts as 1.
            if (e.m_renderType == ModelRenderType.NPC && e.m_npcModelId == next.modelId) e.m_uiAvatar?.SetScale(next.Scale > 0 ? next.Scale : 1);
            else DestroyRender(gid);
        }
        // Looked up again because the entry may just have been destroyed; this also refreshes e
        // for the steps below.
        if (!s_dicModelData.TryGetValue(gid, out e))
        {
            var tpl = Template(request.m_npcId);
            if (tpl == null) return;
            var avatar = UIModelRenderBase.avatarFactory();
            avatar.CreateModel(tpl.modelId, 0, AvatarRoot, tpl.aniId, request.m_angle, request.m_action, null);
            avatar.SetScale(tpl.Scale > 0 ? tpl.Scale : 1);
            // Only a starting value: Register gives the model its slot on the stage.
            avatar.SetPosition(Vector3.Zero);
            e = new UIModelData { m_renderType = ModelRenderType.NPC, m_uiAvatar = avatar, m_npcId = request.m_npcId, m_npcModelId = tpl.modelId, m_action = request.m_action };
            Register(gid, e);
            isCreate = true;
        }
        if (request.m_action != e.m_action) e.m_uiAvatar?.PlayerAction(request.m_action, 1);
        Draw(gid, isCreate, info);
    }

    public static void RenderPlayerBlend(int gid, UIModelData request, RenderInfo info)
    {
        bool isCreate = false;
        if (s_dicModelData.TryGetValue(gid, out var e))
        {
            // A change in one of these always needs a new avatar. Cloth and weapon are judged
            // below by the ids they resolve to.
            bool drop = e.m_renderType != ModelRenderType.PLAYER || e.m_jobType != request.m_jobType || e.m_sexType != request.m_sexType
                || e.m_wingId != request.m_wingId || e.m_hatId != request.m_hatId || e.m_rideId != request.m_rideId;
            if (!drop && (e.m_clothId != request.m_clothId || e.m_weaponId != request.m_weaponId))
            {
                // Two cloth ids that both resolve to body 900 with the same weapon id keep the
                // avatar; a different body or weapon id rebuilds it.
                var ids = PlayerDispIds.Of(request);
                drop = ids.body != e.m_validBodyId || ids.weapon != e.m_validWeaponId;
            }
            if (drop) DestroyRender(gid);
        }
        if (!s_dicModelData.TryGetValue(gid, out e))
        {
            var ids = PlayerDispIds.Of(request);
            var avatar = UIModelRenderBase.avatarFactory();
            // Without a body id the template's own model is used; otherwise the model comes from
            // the body's cell row.
            if (ids.body <= 0)
            {
                if (request.m_tmplateCfg is not { } tpl) return;
                avatar.CreateModel(tpl.modelId, ids.hair, AvatarRoot, tpl.aniId, request.m_angle, request.m_action, null);
            }
            else
            {
                var row = Config_AvatarCellInfo.GetAvatarCellInfo(ids.body);
                if (row?.modelId == null) return;
                avatar.CreateModel(row.modelId, ids.hair, AvatarRoot, row.aniId, request.m_angle, request.m_action, null);
            }
            avatar.SetPosition(Vector3.Zero);
            if (ids.hair > 0) avatar.SetAvatarCell(10, ids.hair);
            if (ids.weapon > 0) avatar.SetAvatarCell(3, ids.weapon);
            if (ids.hat > 0) avatar.SetAvatarCell(28, ids.hat);
            // Wing and mount depend on the requested id, while the cells above depend on the
            // resolved one.
            if (request.m_wingId > 0) avatar.SetAvatarCell(2, ids.wing);
            if (request.m_rideId > 0) avatar.SetAvatarCell(1, ids.mount);
            e = new UIModelData
            {
                m_renderType = ModelRenderType.PLAYER, m_jobType = request.m_jobType, m_sexType = request.m_sexType, m_weaponId = request.m_weaponId,
                m_clothId = request.m_clothId, m_wingId = request.m_wingId, m_hatId = request.m_hatId, m_rideId = request.m_rideId, m_hairId = request.m_hairId,
                m_uiAvatar = avatar, m_validWeaponId = ids.weapon, m_validBodyId = ids.body, m_action = request.m_action,
            };
            Register(gid, e);
            isCreate = true;
        }
        // Storing the action makes it play once per change; repeated calls with the same action
        // don't restart it.
        if (request.m_action != e.m_action) { e.m_uiAvatar?.PlayerAction(request.m_action, 1); e.m_action = request.m_action; }
        Draw(gid, isCreate, info);
    }

    public static void RenderEquip(int gid, UIModelData request, RenderInfo info)
    {
        bool isCreate = false;
        // The display id alone decides on reuse; the request's action and angle count only when
        // the model is created.
        if (s_dicModelData.TryGetValue(gid, out var e) && (e.m_renderType != ModelRenderType.EQUIP || e.m_equipDispId != request.m_equipDispId))
            DestroyRender(gid);
        if (!s_dicModelData.ContainsKey(gid))
        {
            var row = Config_AvatarCellInfo.GetAvatarCellInfo(request.m_equipDispId);
            if (row == null) return;
            var avatar = UIModelRenderBase.avatarFactory();
            avatar.CreateCell(AvatarRoot, row.type, request.m_equipDispId, request.m_angle, request.m_action, null);
            avatar.SetPosition(Vector3.Zero);
            Register(gid, new UIModelData { m_renderType = ModelRenderType.EQUIP, m_uiAvatar = avatar, m_equipDispId = request.m_equipDispId });
            isCreate = true;
        }
        Draw(gid, isCreate, info);
    }

    public static void RenderEffect(int gid, UIModelData request, RenderInfo info)
    {
        bool isCreate = false;
        if (s_dicModelData.TryGetValue(gid, out var e) && (e.m_renderType != ModelRenderType.EFFECT || e.m_effectName != request.m_effectName))
            DestroyRender(gid);
        if (!s_dicModelData.ContainsKey(gid))
        {
            var ef = EffectManager.ins.CreateEffectByName(request.m_effectName);
            if (ef == null) return;
            ef.Play();
            FxTree.SetLayer(ef.GameObject, StageLayer);
            // Objects that arrive with loading need the stage layer as well, since the stage
            // cameras draw only layer 5 (mask 32 is 1 shifted left by 5).
            ef.fnLoaded = _ => FxTree.SetLayer(ef.GameObject, StageLayer);
            var t = ef.Transform;
            t.SetParent(AvatarRoot, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            // The entry keeps the effect until DestroyRender stops it, so its own life time must
            // not run out first.
            ef.lifeTime = float.MaxValue;
            Register(gid, new UIModelData { m_renderType = ModelRenderType.EFFECT, m_uiEffect = ef, m_effectName = request.m_effectName });
            isCreate = true;
        }
        Draw(gid, isCreate, info);
    }
}
