/*
 * Lets the model widgets drive an avatar without knowing what draws it. UIAvatarModel forwards the
 * calls to the characters' controller, while UIFxAvatar builds its own objects over a skeleton
 * movie. A caller starts with CreateModel or CreateCell, adjusts the result through the setters,
 * and ends with Dispose.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>The controller of one avatar model shown in the interface, as the model widgets use it.</summary>
public interface IUIModelAvatar
{
    void CreateModel(string modelId, int hairId, Transform parent, string? aniId, Vector3 angle, string action, herotemplate? template);
    void CreateCell(Transform parent, int cellType, int dispId, Vector3 angle, string action, Action? callBack);
    void Dispose();
    /// <summary>
    /// In UIFxAvatar this turns true as soon as creation starts, possibly before anything is drawn,
    /// so it does not mean that loading has finished.
    /// </summary>
    bool hasModel { get; }
    Vector3 Pos { get; }
    Vector3 localEulerAngles { get; }
    void SetPosition(Vector3 pos);
    void SetLocalPosition(Vector3 pos);
    void SetRotation(Vector3 angle);
    void SetRotDelta(Vector3 delta);
    void SetScale(float s);
    void PlayerAction(string action, float speed);
    void PlayDefaultAction(string action);
    void PlayerSingleAction(string action, float speed, Action? fnPlayEnd);
    /// <summary>
    /// UIFxAvatar ignores this and the other material setters while hasModel is false, so call them
    /// after creation.
    /// </summary>
    void SetRenderQ(int startRenderQ);
    void SetShadowShow(bool show, float panelH);
    void SetShadowModelH(float h);
    void SetReflectShader(bool show, float panelH);
    void SetUseCutY(bool need);
    void SetCutYInfo(float start, float end);
    void SetGlossPower(float p);
    float GetGlossPower();
    void SetModelColor(Color c);
    void SetLodLevel(LODMaterial_Level level);
    void SetAvatarCell(int type, int dispId);
    void SetAvatarCellEquipScale(int type, float scale);
    void PlayCellAni(int type, string actionName, Action? fnPlayEnd);
    /// <summary>The body (the widget hangs effects on it), or null before it exists.</summary>
    IBaseThing? thing { get; }
}
