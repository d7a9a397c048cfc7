/*
 * Places, styles and plays the model in the window. Position, rotation and scale go to m_goRoot,
 * look settings to the AvatarMaterial of the character or cell, and actions to whichever of the
 * two is present. Placement and look calls made before their target exists do nothing and are not
 * remembered. PlayerAction hands PlayDefaultAction on as its end callback, which is how a finished
 * action falls back to defaultAction.
 */
using System.Numerics;
using Engine;

namespace Client;

public partial class AvatarControlUI
{
    public Vector3 Pos => m_goRoot?.Transform.Position ?? Vector3.Zero;

    public void SetPosition(float x, float y, float z) { if (m_goRoot != null) m_goRoot.Transform.Position = new Vector3(x, y, z); }
    public void SetLocalPosition(float x, float y, float z) { if (m_goRoot != null) m_goRoot.Transform.LocalPosition = new Vector3(x, y, z); }
    public void SetRotation(float x, float y, float z) { if (m_goRoot != null) m_goRoot.Transform.LocalEulerAngles = new Vector3(x, y, z); }

    /// <summary>Adds degrees to the local Euler angles, each first brought into 0..360.</summary>
    public void SetRotDelta(float x, float y, float z)
    {
        if (m_goRoot == null) return;
        var e = m_goRoot.Transform.LocalEulerAngles;
        // Only the old angles are wrapped, not the sum: -10 becomes 350, and a delta of 20 then
        // gives 370.
        m_goRoot.Transform.LocalEulerAngles = new Vector3(Wrap(e.X) + x, Wrap(e.Y) + y, Wrap(e.Z) + z);
    }

    /// <summary>
    /// In C# the result of % keeps the sign of the dividend, hence the second round: -30 stays -30,
    /// plus 360 is 330; 725 gives 5, then 365, then 5 again.
    /// </summary>
    static float Wrap(float a) => ((a % 360f) + 360f) % 360f;

    public void SetScale(float scale) { if (m_goRoot != null) m_goRoot.Transform.LocalScale = new Vector3(scale); }

    public void SetShadowShow(bool showShadow, float panelH)
    {
        var m = avatarMaterial;
        if (m == null) return;
        m.SetShowSelfShadow(showShadow);
        // The height follows the switch, so that its write can reach the shadow material just
        // appended; when switching off, panelH is ignored.
        if (showShadow) m.SetPanelH(panelH);
    }

    public void SetReflectShader(bool showReflectShader, float panelH)
    {
        var m = avatarMaterial;
        if (m == null) return;
        m.SetReflectShader(showReflectShader);
        if (showReflectShader) m.SetPanelH(panelH);
    }

    public void SetShadowModelH(float modelH) => avatarMaterial?.SetShadowModelH(modelH);
    public void SetRenderQ(int startRenderQ) => avatarMaterial?.SetStartRenderQ(startRenderQ);
    public void SetCutYInfo(float startCutY, float endCutY) => avatarMaterial?.SetCutYInfo(startCutY, endCutY);
    public void SetUseCutY(bool needCutY) => avatarMaterial?.SetUseCutY(needCutY);
    public void SetGlossPower(float glossPower) => avatarMaterial?.SetGlossPower(glossPower);
    public float GetGlossPower() => avatarMaterial?.glossPower ?? 0f;
    public void SetModelColor(float r, float g, float b, float a) => avatarMaterial?.SetColor(r, g, b, a);

    // character mode only
    public void SetLodLevel(int lodLevel)
    {
        // Cast without a check: 0 is the finest level, 3 the lowest, and 4 (none) leaves the
        // components at the level they have.
        if (m_avatarRender?.avatarControl is { } a) a.avatarMaterial.lodLevel = (LODMaterial_Level)lodLevel;
    }

    public void SetAvatarCell(int type, int equipId) => m_avatarRender?.avatarControl?.SetAvatarCell(type, equipId);
    public void SetAvatarCellEquipScale(int type, float scale) => m_avatarRender?.avatarControl?.SetAvatarCellEquipScale(type, scale);
    public void PlayCellAni(int type, string actionName, Action? fnPlayEnd) => m_avatarRender?.avatarControl?.PlayCellAni(type, actionName, fnPlayEnd);

    /// <summary>Cross-fades to the action (unless it plays already) at the speed, returning to the default action at its end.</summary>
    public void PlayerAction(string action, float speed)
    {
        // The field's type Action picks the overload without parameters.
        playDefault ??= PlayDefaultAction;
        if (m_avatarRender?.avatarControl is { } avatar)
        {
            // An action already running is left alone, and its speed is not changed either.
            if (avatar.curAnimationName == action) return;
            avatar.animationSpeed = speed;
            // An AvatarControlComplex still waiting for its body calls the end callback at once,
            // so the default action is then the one stored for replay.
            avatar.CrossFade(action, playDefault, 0.15f);
        }
        else if (m_avatarRender == null && m_avatarCell?.skeletonMovie is { } movie && movie.curAnimationName != action)
        {
            // the cross-fade resets a paused animator's speed to 1: the speed goes on after it
            movie.CrossFade(action, playDefault, 0.3f);
            if (movie.animator != null) movie.animator.speed = speed;
        }
    }

    /// <summary>
    /// Unlike PlayerAction this restarts an action that is already running and does not go back to
    /// the default action; what follows is up to fnPlayEnd.
    /// </summary>
    public void PlayerSingleAction(string action, float speed, Action? fnPlayEnd)
    {
        if (m_avatarRender?.avatarControl is { } avatar)
        {
            avatar.animationSpeed = speed;
            avatar.Play(action, fnPlayEnd, 0f);
        }
        else if (m_avatarCell?.skeletonMovie is { } movie)
        {
            if (movie.animator != null) movie.animator.speed = speed;
            movie.Play(action, fnPlayEnd);
        }
    }

    public void PlayDefaultAction(string action)
    {
        defaultAction = action;
        PlayerAction(action, 1f);
    }

    /// <summary>Back to the default action; the speed set before stays.</summary>
    public void PlayDefaultAction()
    {
        // No end callback is given, so the end of the default action does not lead back here.
        if (m_avatarRender?.avatarControl is { } avatar) avatar.CrossFade(defaultAction, null, 0.15f);
        else m_avatarCell?.Ani_CrossFade(defaultAction, 0.3f);
    }
}
