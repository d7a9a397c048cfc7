/*
 * Turns requests for an NPC, player, equipment or effect into the model data and camera settings
 * that the off-screen stage works from. A Render method fills m_data, and
 * ParseAndSaveCameraAdjustData then derives m_renderInfo from the config row; NPC, player and
 * equipment requests go on to FrameStep at once. InstId is the key of this widget's model and
 * camera in UIModelUtil, so scale, rotation and action calls go through it and do nothing while no
 * avatar is registered there.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// A texture widget showing a model of the off-screen stage: it requests the model from <see cref="UIModelUtil"/>,
/// drives the widget's camera every frame and shows the camera's render texture, over an optional background.
/// </summary>
public partial class UIModelTexture : UITexture, IUIEventReceiver
{
    int m_instId;
    public UIModelData m_data = new();
    public RenderInfo m_renderInfo = new();
    public string clickAction = "None";
    public RenderTexture? m_renderTex;
    public bool m_isSaveInitTex;
    public Texture? m_initTexture;
    public UISprite? m_blendSprite;
    public UITexture? m_refBlendTexture;
    public bool m_canDrag, m_onPress, m_onDrag;
    public Vector3 m_rotationSpeed;
    /// <summary>
    /// The stage camera is turned 180 degrees about Y, so it must stand on the model's positive Z
    /// side; 10 lies within its clip range of 0.1 to 20.
    /// </summary>
    public const float CAMERA_STARE_POS_Z = 10f;
    public const float CAMERA_DEFAULT_SIZE = 1.55f;
    public static readonly Vector3 MODEL_DEFAULT_POS = new(0, 1.23f, 10);
    static Shader? m_shader;

    public int InstId => m_instId != 0 ? m_instId : m_instId = GameObject.InstanceId;

    public RenderTexture RenderTex
    {
        get
        {
            if (m_renderTex == null)
            {
                // Small widgets render 1.2 times larger: 500 x 400 gives 600 x 480, while 1024 x
                // 400 keeps its size. The size is fixed when the texture is first read.
                float f = width < 1024 && height < 1024 ? 1.2f : 1f;
                m_renderTex = new RenderTexture((int)MathF.Floor(f * width), (int)MathF.Floor(f * height), 16, RenderTextureFormat.ARGB32) { Name = "UIModelTexture" };
                m_renderTex.Create();
            }
            return m_renderTex;
        }
    }

    protected override void Awake() => ResetBG();

    protected override void OnDestroy()
    {
        // Model and camera hang under the stage root, not under this widget, so they have to be
        // removed explicitly.
        UIModelUtil.DestroyRender(InstId);
        if (m_renderTex != null) { m_renderTex.Release(); EngineObject.Destroy(m_renderTex); m_renderTex = null; }
    }

    public Vector3 angle
    {
        get => m_data.m_angle;
        // A request's angle reaches a model only at creation, so a live avatar is turned directly
        // as well.
        set { m_data.m_angle = value; UIModelUtil.SetRotation(InstId, value); }
    }

    public void RenderNpc(int npcId, float cameraSize, string action)
    {
        m_data.Reset();
        m_data.m_renderType = ModelRenderType.NPC;
        var tpl = ConfigManager.GetConfigData_ItemById<herotemplate>(npcId);
        if (tpl == null) return;
        m_data.m_npcId = npcId;
        m_data.m_action = action;
        ParseAndSaveCameraAdjustData(tpl.Interfaceposition, cameraSize);
        FrameStep();
    }

    public void RenderPlayer(int jobType, int sexType, int weaponId, int clothId, int wingId, int hatId, int rideId, float cameraSize, string action)
    {
        m_data.Reset();
        var tpl = ConfigManager.GetConfigData_ItemById<herotemplate>(CCharacterUtil.heroTempId(jobType));
        // RenderPlayerBlend falls back on this template's model when the look resolves to no body
        // id.
        m_data.m_tmplateCfg = tpl;
        if (tpl == null) return;
        var d = m_data;
        d.m_renderType = ModelRenderType.PLAYER;
        d.m_weaponId = weaponId; d.m_clothId = clothId; d.m_hatId = hatId; d.m_wingId = wingId;
        d.m_jobType = jobType; d.m_sexType = sexType; d.m_rideId = rideId; d.m_action = action;
        ParseAndSaveCameraAdjustData(tpl.Interfaceposition, cameraSize);
        FrameStep();
    }

    public void RenderEquip(int equipDispId, float cameraSize, string action)
    {
        m_data.Reset();
        m_data.m_equipDispId = equipDispId;
        m_data.m_renderType = ModelRenderType.EQUIP;
        m_data.m_action = action;
        var row = Config_AvatarCellInfo.GetAvatarCellInfo(equipDispId);
        if (row == null) return;
        ParseAndSaveCameraAdjustData(row.interfaceposition, cameraSize);
        FrameStep();
    }

    public void RenderEffect(string effectName, float cameraSize)
    {
        m_data.RequestEffect(effectName);
        ParseAndSaveCameraAdjustData(null, cameraSize);
    }

    public void RenderEffectById(int effectId, float cameraSize)
    {
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(effectId);
        // An unknown id returns before m_data is touched, so the earlier request stays.
        if (row == null) return;
        m_data.RequestEffect(row.imgId);
        ParseAndSaveCameraAdjustData(row.Interfaceposition, cameraSize);
    }

    public void ClearModel()
    {
        m_data.Reset();
        UIModelUtil.DestroyRender(InstId);
    }

    /// <summary>
    /// Entries 0 and 1 are the camera offset, 3 the size, 4 to 6 the angle; entry 2 is not read. A
    /// positive cameraSize wins over the list. For example {0.1, 1.2, 0, 2, 0, 30, 0} with
    /// cameraSize 0 gives offset (0.1, 1.2, 10), size 2 and angle (0, 30, 0). With fewer than seven
    /// entries m_angle keeps its value.
    /// </summary>
    public void ParseAndSaveCameraAdjustData(IList<float>? list, float cameraSize)
    {
        int n = list?.Count ?? 0;
        m_renderInfo.blendModelStarePos = n > 2 ? new Vector3(list![0], list[1], CAMERA_STARE_POS_Z) : MODEL_DEFAULT_POS;
        m_renderInfo.cameraSize = cameraSize > 0 ? cameraSize : n > 3 ? list![3] : CAMERA_DEFAULT_SIZE;
        if (n >= 7) m_data.m_angle = new Vector3(list![4], list[5], list[6]);
    }

    public void SetScale(float scale) => UIModelUtil.SetScala(InstId, scale);
    public void SetRotation(Vector3 a) => UIModelUtil.SetRotation(InstId, a);
    /// <summary>
    /// Shifts the camera, not the model, and lasts until a setter of RenderInfo's stare position or
    /// offset recomputes the sum.
    /// </summary>
    public void SetLocalPosition(Vector3 pos) => m_renderInfo.blendPosAndOffset = pos;
    public void PlayAction(string action) => UIModelUtil.PlayerAction(InstId, action);
    public void PlayDefaultAction(string action) => UIModelUtil.PlayDefaultAction(InstId, action);
    public void SetDragState(bool canDrag) => m_canDrag = canDrag;
    public void OnClick() => UIModelUtil.PlayerAction(InstId, clickAction);
    public void OnPress(bool isPressed) => m_onPress = isPressed;

    public void OnDrag(Vector2 delta)
    {
        if (!m_canDrag) return;
        // Replaces the speed instead of adding to it: a drag of 12 to the right gives -12 about Y.
        m_rotationSpeed.Y = -delta.X;
        m_onDrag = true;
    }
}
