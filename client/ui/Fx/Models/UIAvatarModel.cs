/*
 * Adapts AvatarControlUI to the interface the model widgets use. Each call goes straight to the
 * one control held here, with vectors and colours split into separate numbers and the detail level
 * cast to an integer. The adapter keeps no state of its own, so what a call does before creation
 * or after Dispose is decided by the control.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>The model widgets' avatar controller over the characters' <see cref="AvatarControlUI"/>.</summary>
public sealed class UIAvatarModel : IUIModelAvatar
{
    /// <summary>
    /// Created with the adapter and never replaced, so the same control serves it before creation
    /// and after Dispose.
    /// </summary>
    public readonly AvatarControlUI control = new();

    /// <summary>
    /// The angle is passed as three numbers placed before the action and template, so the argument
    /// order differs from the interface's.
    /// </summary>
    public void CreateModel(string modelId, int hairId, Transform parent, string? aniId, Vector3 angle, string action, herotemplate? template) =>
        control.CreateModel(modelId, hairId, parent, aniId, angle.X, angle.Y, angle.Z, action, template);

    public void CreateCell(Transform parent, int cellType, int dispId, Vector3 angle, string action, Action? callBack) =>
        control.CreateCell(parent, cellType, dispId, angle.X, angle.Y, angle.Z, action, callBack);

    public void Dispose() => control.Dispose();
    /// <summary>
    /// Tests the root object for life as well as null, because a destroyed engine object can still
    /// be referenced.
    /// </summary>
    public bool hasModel => control.m_goRoot != null && control.m_goRoot.IsAlive;
    public Vector3 Pos => control.Pos;
    /// <summary>
    /// The guard keeps a missing or destroyed root from being read; callers get zero angles
    /// instead.
    /// </summary>
    public Vector3 localEulerAngles => hasModel ? control.m_goRoot!.Transform.LocalEulerAngles : Vector3.Zero;
    public void SetPosition(Vector3 p) => control.SetPosition(p.X, p.Y, p.Z);
    public void SetLocalPosition(Vector3 p) => control.SetLocalPosition(p.X, p.Y, p.Z);
    public void SetRotation(Vector3 a) => control.SetRotation(a.X, a.Y, a.Z);
    public void SetRotDelta(Vector3 d) => control.SetRotDelta(d.X, d.Y, d.Z);
    public void SetScale(float s) => control.SetScale(s);
    public void PlayerAction(string action, float speed) => control.PlayerAction(action, speed);
    public void PlayDefaultAction(string action) => control.PlayDefaultAction(action);
    public void PlayerSingleAction(string action, float speed, Action? fnPlayEnd) => control.PlayerSingleAction(action, speed, fnPlayEnd);
    public void SetRenderQ(int q) => control.SetRenderQ(q);
    public void SetShadowShow(bool show, float panelH) => control.SetShadowShow(show, panelH);
    public void SetShadowModelH(float h) => control.SetShadowModelH(h);
    public void SetReflectShader(bool show, float panelH) => control.SetReflectShader(show, panelH);
    public void SetUseCutY(bool need) => control.SetUseCutY(need);
    public void SetCutYInfo(float start, float end) => control.SetCutYInfo(start, end);
    public void SetGlossPower(float p) => control.SetGlossPower(p);
    public float GetGlossPower() => control.GetGlossPower();
    public void SetModelColor(Color c) => control.SetModelColor(c.r, c.g, c.b, c.a);
    /// <summary>
    /// The control takes the level as a plain integer, so the numeric values of LODMaterial_Level
    /// matter here.
    /// </summary>
    public void SetLodLevel(LODMaterial_Level level) => control.SetLodLevel((int)level);
    public void SetAvatarCell(int type, int dispId) => control.SetAvatarCell(type, dispId);
    public void SetAvatarCellEquipScale(int type, float scale) => control.SetAvatarCellEquipScale(type, scale);
    public void PlayCellAni(int type, string actionName, Action? fnPlayEnd) => control.PlayCellAni(type, actionName, fnPlayEnd);
    /// <summary>
    /// Read from the control on each access, so callers see its present character and should not
    /// hold on to an old one.
    /// </summary>
    public IBaseThing? thing => control.renderCharacter;
}
