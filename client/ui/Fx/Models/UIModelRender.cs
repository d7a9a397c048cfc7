/*
 * Turns script calls into requests and keeps them alive across enabling and disabling. Each public
 * request method resets m_data, looks up its configuration where it needs one, stores placement
 * through ParseAndSaveCameraAdjustData and ends in RenderData, which passes m_data and
 * m_renderInfo to the matching base method. Disabling destroys the shown model but keeps m_data,
 * so enabling builds it again from the same request. The base class compares the request with
 * currRenderModel and decides whether to rebuild.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The script-facing model widget: requests an NPC, a player, a piece of equipment or an effect, places it from
/// the configuration row, turns it by dragging, and keeps its queues with the draw call's.
/// </summary>
public partial class UIModelRender : UIModelRenderBase, IUIEventReceiver
{
    public UIModelData m_data = new();
    public RenderModelInfo m_renderInfo = new();
    public string clickAction = "None";
    public bool m_canDrag, m_onPress, m_onDrag;
    public Vector3 m_rotationSpeed;
    public List<EffectThing> modelEffectThingList = new();
    public static Vector3 DEFAULT_MODEL_ANGLE = new(0, 180, 0);
    static int count;

    /// <summary>Live model widgets; the interface camera multi-samples while there is one.</summary>
    public static int UIModelRenderCount
    {
        get => count;
        // The camera is switched here, so changes must go through the property and not the field.
        // Awake adds one and OnDestroy takes it away, which means a disabled widget still counts.
        set
        {
            count = value;
            var cam = UICamera.FindCameraForLayer(8);
            if (cam != null) cam.allowMSAA = count > 0;
        }
    }

    protected override bool shadowShown => m_renderInfo.showSelfShadow;

    protected override void Awake() => UIModelRenderCount++;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Also shows a request that was made while the widget was inactive, because RenderData
        // returned early then.
        RenderData();
    }

    protected override void OnDisable()
    {
        // Zero makes the first LateUpdate after enabling see the draw call's queue as changed and
        // renumber the materials.
        m_oldRenderQ = 0;
        DestroyRender();
        DestoryALLModelEffectThing();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        DestroyRender();
        UIModelRenderCount--;
        base.OnDestroy();
    }

    public Vector3 angle
    {
        get => m_data.m_angle;
        set { m_data.m_angle = value; SetRotation(value); }
    }

    /// <summary>
    /// Shows the NPC of that template id. An id without a template returns before RenderData, so
    /// the model on screen is not touched.
    /// </summary>
    public void RenderNpc(int npcId, float modelScale, string action, Action? onLoadFun)
    {
        m_data.Reset();
        m_data.m_renderType = ModelRenderType.NPC;
        var tpl = ConfigManager.GetConfigData_ItemById<herotemplate>(npcId);
        if (tpl == null) return;
        m_data.m_npcId = npcId;
        m_data.m_action = action;
        m_data.m_onLoadFun = onLoadFun;
        ParseAndSaveCameraAdjustData(tpl.Interfaceposition, modelScale);
        RenderData();
    }

    public void RenderPlayer(int jobType, int sexType, int weaponId, int clothId, int wingId, int hairId, int rideId, float cameraSize, string action,
        int weaponResID, int strongMaster, int advancePro, Action? onLoadFun)
    {
        m_data.Reset();
        // The template is found by job and stored in the request, because RenderPlayerBlend falls
        // back to its body model when no clothing id resolves. Without a template the request
        // stays at NON.
        var tpl = ConfigManager.GetConfigData_ItemById<herotemplate>(CCharacterUtil.heroTempId(jobType));
        m_data.m_tmplateCfg = tpl;
        if (tpl == null) return;
        var d = m_data;
        d.m_renderType = ModelRenderType.PLAYER;
        d.m_jobType = jobType; d.m_sexType = sexType; d.m_weaponId = weaponId; d.m_clothId = clothId; d.m_wingId = wingId;
        d.m_hairId = hairId; d.m_rideId = rideId; d.m_action = action; d.m_weaponResID = weaponResID; d.m_strongMaster = strongMaster;
        d.m_advancePro = advancePro; d.m_onLoadFun = onLoadFun;
        ParseAndSaveCameraAdjustData(tpl.Interfaceposition, cameraSize);
        RenderData();
    }

    public void RenderEquip(int equipDispId, float modelScale, string action, Action? onLoadFun)
    {
        m_data.Reset();
        m_data.m_renderType = ModelRenderType.EQUIP;
        m_data.m_equipDispId = equipDispId;
        m_data.m_action = action;
        m_data.m_onLoadFun = onLoadFun;
        var row = Config_AvatarCellInfo.GetAvatarCellInfo(equipDispId);
        if (row == null) return;
        ParseAndSaveCameraAdjustData(row.interfaceposition, modelScale);
        RenderData();
    }

    public void RenderEffect(string effectName, float modelScale, Action? onLoadFun)
    {
        m_data.RequestEffect(effectName);
        m_data.m_onLoadFun = onLoadFun;
        // An effect asked for by name has no row to place it, so it stands at zero with the given
        // scale, or 1 if that is not positive.
        ParseAndSaveCameraAdjustData(null, modelScale);
        RenderData();
    }

    public void RenderEffectById(int effectId, float modelScale)
    {
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(effectId);
        if (row == null) return;
        m_data.RequestEffect(row.imgId);
        ParseAndSaveCameraAdjustData(row.Interfaceposition, 1);
        RenderData();
    }

    /// <summary>
    /// Both steps are needed: without the reset, the next enable would build the model again, and
    /// RenderData does nothing for NON, so the shown model must be destroyed here.
    /// </summary>
    public void ClearModel()
    {
        m_data.Reset();
        DestroyRender();
    }

    /// <summary>Placement from a configuration list: position (0, 1), scale (3, unless given), angles (4..6).</summary>
    public void ParseAndSaveCameraAdjustData(IList<float>? list, float scale)
    {
        int n = list?.Count ?? 0;
        // For example, the list 10, -20, 0, 1.5, 0, 30, 0 with scale 0 gives position (10, -20,
        // 0), scale 1.5 and angles (0, 30, 0); with scale 2 the scale is 2. Entry 2 is not read,
        // yet the position needs at least three entries. A list shorter than seven leaves the
        // angle as it was, which is zero after a reset.
        m_renderInfo.renderPos = n > 2 ? new Vector3(list![0], list[1], 0) : Vector3.Zero;
        m_renderInfo.modelScala = scale > 0 ? scale : n > 3 ? list![3] : 1f;
        if (n >= 7) m_data.m_angle = new Vector3(list![4], list[5], list[6]);
    }

    public void RenderData()
    {
        if (!IsActiveAndEnabled) return;
        var dc = drawCall;
        // Without a draw call the last known queue is kept; LateUpdate corrects it once the call
        // exists.
        if (dc != null) m_renderInfo.startRenderQ = dc.mRenderQueue;
        switch (m_data.m_renderType)
        {
            case ModelRenderType.NPC: RenderNpc(m_data, m_renderInfo); break;
            case ModelRenderType.PLAYER: RenderPlayerBlend(m_data, m_renderInfo); break;
            case ModelRenderType.EQUIP: RenderEquip(m_data, m_renderInfo); break;
            case ModelRenderType.EFFECT: RenderEffect(m_data, m_renderInfo); break;
        }
    }

    /// <summary>Forces a rebuild of the requested model.</summary>
    public void AbsUpdate()
    {
        // With the shown type at NON, the check for an equal request fails in the base method,
        // which then destroys the old model and builds a new one.
        currRenderModel.m_renderType = ModelRenderType.NON;
        RenderData();
    }
}
