/*
 * Implements the interface avatar with plain fields and a text log, so a test can see what a model
 * widget asked for without loading a model. An instance adds itself to a static list when
 * constructed, which lets a test find an avatar that a widget made for itself. Creating a model or
 * a cell puts an empty root object under the given parent, and Dispose destroys it; the other
 * requests set a field, add a log line or do nothing.
 */
using System.Numerics;
using Client;
using ConfigData;
using Engine;

namespace Client.Tests.Fx;

/// <summary>An interface avatar that only records what the model widgets ask of it (the avatar layer has its own tests).</summary>
sealed class RecordingAvatar : IUIModelAvatar
{
    /// <summary>
    /// Static and not emptied here, so instances pile up across tests until a test clears it.
    /// </summary>
    public static readonly List<RecordingAvatar> made = new();
    public readonly List<string> calls = new();
    /// <summary>
    /// Cell type to display id; a later call for the same type overwrites the earlier one.
    /// </summary>
    public readonly Dictionary<int, int> cells = new();
    public GameObject? root;
    public float scale = 1;
    public int renderQ;
    public bool disposed;
    public Vector3 euler;
    Vector3 pos;

    public RecordingAvatar() => made.Add(this);

    public void CreateModel(string modelId, int hairId, Transform parent, string? aniId, Vector3 angle, string action, herotemplate? template)
    {
        calls.Add("model " + modelId);
        root = new GameObject("avatar_root");
        root.Transform.SetParent(parent, false);
        euler = angle;
    }

    public void CreateCell(Transform parent, int cellType, int dispId, Vector3 angle, string action, Action? callBack)
    {
        calls.Add($"cell {cellType}_{dispId}");
        root = new GameObject($"{cellType}_{dispId}");
        root.Transform.SetParent(parent, false);
        // Runs before CreateCell returns, so the caller's state must be ready by then.
        callBack?.Invoke();
    }

    /// <summary>
    /// The root reference is kept after the destroy, which is why hasModel also looks at the
    /// disposed flag.
    /// </summary>
    public void Dispose() { disposed = true; if (root != null) GameObject.DestroyImmediate(root); }
    public bool hasModel => root != null && !disposed;
    public Vector3 Pos => pos;
    public Vector3 localEulerAngles => euler;
    public void SetPosition(Vector3 p) => pos = p;
    public void SetLocalPosition(Vector3 p) => calls.Add("local " + p);
    public void SetRotation(Vector3 a) => euler = a;
    /// <summary>
    /// Deltas add up over calls, while SetRotation replaces the angle.
    /// </summary>
    public void SetRotDelta(Vector3 d) => euler += d;
    public void SetScale(float s) => scale = s;
    public void PlayerAction(string action, float speed) => calls.Add("play " + action);
    public void PlayDefaultAction(string action) => calls.Add("default " + action);
    public void PlayerSingleAction(string action, float speed, Action? fnPlayEnd) => calls.Add("single " + action);
    public void SetRenderQ(int q) => renderQ = q;
    public void SetShadowShow(bool show, float panelH) { }
    public void SetShadowModelH(float h) { }
    public void SetReflectShader(bool show, float panelH) { }
    public void SetUseCutY(bool need) { }
    public void SetCutYInfo(float start, float end) { }
    public void SetGlossPower(float p) { }
    public float GetGlossPower() => 0;
    public void SetModelColor(Color c) { }
    public void SetLodLevel(LODMaterial_Level level) { }
    public void SetAvatarCell(int type, int dispId) => cells[type] = dispId;
    public void SetAvatarCellEquipScale(int type, float s) => calls.Add($"cellscale {type} {s}");
    public void PlayCellAni(int type, string actionName, Action? fnPlayEnd) { }
    public IBaseThing? thing => null;
}
