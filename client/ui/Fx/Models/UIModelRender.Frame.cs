/*
 * Handles what happens to a model widget between requests: drag input, the per-frame step, extra
 * effects on the avatar and live changes of display settings. Input methods only record speed and
 * flags, and LateUpdate turns them into rotation, then follows a changed draw call queue. Most
 * setters write to m_renderInfo first and then to the current avatar, so a setting made while no
 * avatar exists is still there for the render methods to apply later. Extra effects are listed in
 * modelEffectThingList until they are handed back together.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

public partial class UIModelRender
{
    public void OnDrag(Vector2 delta)
    {
        if (!m_canDrag) return;
        // The speed is replaced, not summed, and its sign is turned: a drag of 10 to the right
        // gives -10. The model itself turns in the next LateUpdate.
        m_rotationSpeed.Y = -delta.X;
        m_onDrag = true;
    }

    public void OnPress(bool isPressed) => m_onPress = isPressed;

    public void OnClick() => PlayAction(clickAction, 1);

    public void SetDragState(bool canDrag) => m_canDrag = canDrag;

    /// <summary>The drag rotation: ±40° a frame at most, decaying by 0.8 a frame after release, stopped below 0.1.</summary>
    public void UpdateDragRotation() => AdvanceDrag(ref m_rotationSpeed, m_canDrag, m_onPress, ref m_onDrag, DragModel);

    /// <summary>One frame of a drag rotation (shared by the model widgets); the dragged-this-frame mark is cleared.</summary>
    public static void AdvanceDrag(ref Vector3 speed, bool canDrag, bool pressed, ref bool dragged, Action<Vector3> rotate)
    {
        // For example, a speed of 100 is cut to 40 and applied; once released it goes 32, 25.6 and
        // so on, and is set to 0 after 27 frames. While pressed, the speed holds only in frames
        // that had a drag, so resting the pointer stops the turn at once instead of letting it
        // coast.
        if (canDrag && speed.Y != 0)
        {
            speed.Y = Math.Clamp(speed.Y, -40f, 40f);
            rotate(speed);
            if (!pressed)
            {
                speed.Y *= 0.8f;
                if (MathF.Abs(speed.Y) < 0.1f) speed.Y = 0;
            }
            else if (!dragged) speed.Y = 0;
        }
        dragged = false;
    }

    protected override void LateUpdate()
    {
        UpdateDragRotation();
        if (panel == null || currRenderModel.m_renderType == ModelRenderType.NON) return;
        var dc = drawCall;
        // Renumbering is done only when the queue differs from the last one seen. OnDisable sets
        // m_oldRenderQ to 0, so after the widget is enabled again a nonzero queue counts as new.
        if (dc == null || dc.mRenderQueue == m_oldRenderQ) return;
        m_oldRenderQ = dc.mRenderQueue;
        UpdateEffRenderQue();
        currRenderModel.m_uiAvatar?.SetRenderQ(m_oldRenderQ);
    }

    /// <summary>
    /// Adds an effect to the shown avatar's thing and returns it, or null when there is no avatar,
    /// no thing, no EffectInfo row for the id, or the manager creates nothing.
    /// </summary>
    public EffectThing? CreateEffect(int effectId, bool isAutoRecover)
    {
        var thing = currRenderModel.m_uiAvatar?.thing;
        if (thing == null) return null;
        if (ConfigManager.GetConfigData_ItemById<EffectInfo>(effectId) == null) return null;
        var ef = EffectManager.ins.CreateEffectCommon(effectId, thing, isAutoRecover);
        if (ef == null) return null;
        FxTree.SetLayer(ef.GameObject, 8);
        var prev = ef.fnLoaded;
        // The layer and the materials are handled again on load, since objects that appear by then
        // were not there for the first pass. The earlier callback is kept and runs first.
        ef.fnLoaded = m => { prev?.Invoke(m); FxTree.SetLayer(ef.GameObject, 8); CacheMatRenderQue(); UpdateEffRenderQue(); };
        CacheMatRenderQue();
        UpdateEffRenderQue();
        modelEffectThingList.Add(ef);
        return ef;
    }

    public void DestoryALLModelEffectThing()
    {
        foreach (var ef in modelEffectThingList) if (ef != null) EffectManager.ins.RecoverEffect(ef);
        // Clearing the list keeps an effect from being handed back twice.
        modelEffectThingList.Clear();
    }

    /// <summary>
    /// The flag also drives shadowShown, which makes SetLocalPosition refresh the shadow after a
    /// move. The shadow height is sent only while the shadow is on, so SetShadowModelH may be
    /// called earlier and its value is used here.
    /// </summary>
    public void SetSelfShadow(bool show)
    {
        m_renderInfo.showSelfShadow = show;
        var a = currRenderModel.m_uiAvatar;
        a?.SetShadowShow(show, avatarRoot.Position.Y);
        if (show) a?.SetShadowModelH(m_renderInfo.shadowModelH);
    }

    public void TestSelfShadow() => SetSelfShadow(true);

    public void SetShadowModelH(float h)
    {
        m_renderInfo.shadowModelH = h;
        if (m_renderInfo.showSelfShadow) currRenderModel.m_uiAvatar?.SetShadowModelH(h);
    }

    public void SetReflectShader(bool show)
    {
        m_renderInfo.showReflectShader = show;
        currRenderModel.m_uiAvatar?.SetReflectShader(show, avatarRoot.Position.Y);
    }

    public void SetGlossPower(float p) { m_renderInfo.glossPower = p; currRenderModel.m_uiAvatar?.SetGlossPower(p); }
    public float GetGlossPower() => currRenderModel.m_uiAvatar?.GetGlossPower() ?? -1f;

    public void SetCutYInfo(float startCutY, float endCutY)
    {
        m_renderInfo.startCutY = startCutY; m_renderInfo.endCutY = endCutY;
        currRenderModel.m_uiAvatar?.SetCutYInfo(startCutY, endCutY);
    }

    public void SetUseCutY(bool need) { m_renderInfo.needCutY = need; currRenderModel.m_uiAvatar?.SetUseCutY(need); }
    /// <summary>
    /// The colour goes to the current avatar only and is not kept in m_renderInfo, so it has to be
    /// set again after a rebuild.
    /// </summary>
    public void SetModelColor(float r, float g, float b, float a) => currRenderModel.m_uiAvatar?.SetModelColor(new Color(r, g, b, a));
    public float GetModelScale() => m_renderInfo.modelScala;
    /// <summary>
    /// m_renderInfo keeps the plain scale, which GetModelScale returns; the template's own factor
    /// is multiplied in by SetScale.
    /// </summary>
    public void SetModelScale(float scale) { m_renderInfo.modelScala = scale; SetScale(scale); }
    public Vector3 GetModelLocalPosition() => m_renderInfo.renderPos;
    public void SetModelLocalPosition(Vector3 pos) { m_renderInfo.renderPos = pos; SetLocalPosition(pos); }

    public void SetPlayerEquipScale(int type, float scale)
    {
        if (m_data.m_renderType == ModelRenderType.PLAYER) currRenderModel.m_uiAvatar?.SetAvatarCellEquipScale(type, scale);
    }

    public void PlayCellAni(int type, string actionName, Action? fnActionEnd)
    {
        if (m_data.m_renderType == ModelRenderType.PLAYER) currRenderModel.m_uiAvatar?.PlayCellAni(type, actionName, fnActionEnd);
    }

    public void SetLodLevel(LODMaterial_Level level) { m_renderInfo.lodLevel = level; currRenderModel.m_uiAvatar?.SetLodLevel(level); }
    public void SetLodLevel() => SetLodLevel(LODMaterial_Level.medium);
}
