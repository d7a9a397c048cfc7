using System.Numerics;
using Engine;

namespace Client;

/// <summary>What a fight character asks of its model: actions, clips, bones, cells and speed.</summary>
public interface IFightAvatar
{
    GameObject? objRoot { get; set; }
    EffectLogic? effectLogic { get; set; }
    string? curAnimationName { get; }
    /// <summary>The end callback of the action that plays.</summary>
    Action? actEndCallback { get; }
    float animationSpeed { get; set; }
    float avatarY { get; }
    AvatarMaterial avatarMaterial { get; }
    float GetNormalizedTime();
    AnimationClip? GetAnimationClip(string name);
    float GetAnimationTime(string name);
    void UpdateAvatarY(float avatarY);
    void Play(string name, Action? fnPlayEnd, float normalizedTime);
    void CrossFade(string name, Action? fnPlayEnd, float fadeLength, float normalizedTime);
    void PlayWithCheck(string name);
    void PauseAction();
    void ResumeAction();
    Transform? FindBone(string name);
    void SetAvatarCell(int type, int equipId);
    void SetAvatarCellVisible(int type, bool value);
    void CreateMain(string modelUrl, string? animationId, int hair);
    void Dispose();
    void DebugInfo();
}

/// <summary>
/// A fight character's model as one skeleton movie under the model container: actions go straight to the body,
/// which remembers the one asked for while it loads. Cells are recorded, not shown.
/// </summary>
public class BodyAvatar : IFightAvatar
{
    public SkeletonMovie? avatarMain;
    public readonly Dictionary<int, int> dicAvatarCellIds = new();
    public BitBoolMap mapHideCell = new();
    float _animationSpeed = 1f;
    float _avatarY;

    public GameObject? objRoot { get; set; }
    public EffectLogic? effectLogic { get; set; }
    public string? curAnimationName => avatarMain?.curAnimationName;
    public Action? actEndCallback => avatarMain?.fnPlayEnd;
    public float avatarY => _avatarY;
    public AvatarMaterial avatarMaterial { get; } = new();

    public float animationSpeed
    {
        get => _animationSpeed;
        set
        {
            _animationSpeed = value;
            if (avatarMain?.animator != null) avatarMain.animator.speed = value;
        }
    }

    public float GetNormalizedTime() => avatarMain?.normalizedTime ?? 0f;
    public AnimationClip? GetAnimationClip(string name) => avatarMain?.GetAnimationClip(name);
    public float GetAnimationTime(string name) => GetAnimationClip(name)?.length ?? -1f;

    public void UpdateAvatarY(float avatarY)
    {
        _avatarY = avatarY;
        if (avatarMain != null) avatarMain.Transform.LocalPosition = new Vector3(0, avatarY, 0);
    }

    public void Play(string name, Action? fnPlayEnd, float normalizedTime) => avatarMain?.Play(name, fnPlayEnd, normalizedTime);

    public void CrossFade(string name, Action? fnPlayEnd, float fadeLength, float normalizedTime) =>
        avatarMain?.CrossFade(name, fnPlayEnd, fadeLength, normalizedTime);

    public void PlayWithCheck(string name) => avatarMain?.PlayWithCheck(name);
    public void PauseAction() => avatarMain?.Pause();
    public void ResumeAction() => avatarMain?.Resume();
    public Transform? FindBone(string name) => avatarMain?.FindBone(name);
    /// <summary>Records the cell; the body cell (6) rebuilds the body from its display row.</summary>
    public void SetAvatarCell(int type, int equipId)
    {
        dicAvatarCellIds[type] = equipId;
        if (type == (int)AvatarCellType.body && Config_AvatarCellInfo.GetAvatarCellInfo(equipId) is { resUrl: { } url } row)
            CreateMain(url, row.aniId, 0);
    }
    public void SetAvatarCellVisible(int type, bool value) => mapHideCell.SetBitValue(type, !value);

    /// <summary>Makes the body under <see cref="objRoot"/> and starts its load; the same model and clips change nothing.</summary>
    public void CreateMain(string modelUrl, string? animationId, int hair)
    {
        if (avatarMain != null && avatarMain.modelUrl == modelUrl && avatarMain.animationId == animationId) return;
        avatarMain?.Dispose();
        var root = objRoot;
        var movie = SkeletonMovie.Create(modelUrl, animationId, root?.Transform.Position ?? Vector3.Zero);
        movie.GameObject.Name = "Avatar";
        if (root != null)
        {
            movie.Transform.SetParent(root.Transform, false);
            movie.Transform.LocalPosition = new Vector3(0, _avatarY, 0);
            movie.Transform.LocalRotation = Quaternion.Identity;
            movie.Transform.LocalScale = Vector3.One;
            BaseCharacter.ChangeAllLayer(movie.GameObject, root.Layer, false);
        }
        movie.fnLoaded = OnLoadCompleted;
        avatarMain = movie;
        movie.Load();
    }

    void OnLoadCompleted(SkeletonMovie movie)
    {
        if (movie != avatarMain) return;
        if (objRoot != null && movie.view != null) BaseCharacter.ChangeAllLayer(movie.GameObject, objRoot.Layer, false);
        effectLogic?.BindAll();
        if (_animationSpeed != 1f && movie.animator != null) movie.animator.speed = _animationSpeed;
        movie.Transform.LocalPosition = new Vector3(0, _avatarY, 0);
    }

    public void Dispose()
    {
        avatarMain?.Dispose();
        avatarMain = null;
    }

    public void DebugInfo()
    {
        Log.Info("DebugInfo");
        if (avatarMain != null) Log.Info("avatarMain " + avatarMain.modelUrl + " " + avatarMain.isLoaded);
    }
}
