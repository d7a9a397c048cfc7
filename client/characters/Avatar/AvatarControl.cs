using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The avatar of a character: owns the model under <see cref="objRoot"/>, plays actions on it, finds bones and
/// carries the material state. The base answers for a character without a model; <see cref="AvatarControlComplex"/>
/// assembles a body with equipment cells, <see cref="AvatarControlLite"/> shows one skeleton model.
/// </summary>
public class AvatarControl : IFightAvatar
{
    public BitBoolMap mapHideCell;
    public float _animationSpeed = 1f;
    public EffectLogic? effectLogic { get; set; }
    /// <summary>The character's model container: body and cells hang under it.</summary>
    public GameObject? objRoot { get; set; }
    public AvatarMaterial avatarMaterial { get; set; } = new();
    public ARenderContainer? bodyRenderC { get; set; }
    public float _avatarY;
    static GameObject? _tmpRoot;

    /// <summary>A new run: the parking root of the last host is forgotten.</summary>
    internal static void ResetStatics() => _tmpRoot = null;

    /// <summary>A complex avatar (body and cells) or a lite one (one skeleton model).</summary>
    public static AvatarControl Create(bool isComplex) => isComplex ? new AvatarControlComplex() : new AvatarControlLite();

    /// <summary>"AvatarCache": where loading and hidden models wait; made on first use and kept across scene loads.</summary>
    public static Transform tmpRoot
    {
        get
        {
            if (_tmpRoot == null || !_tmpRoot.IsAlive || _tmpRoot.Host != EngineHost.Current)
            {
                _tmpRoot = SkeletonMovie.CacheRoot();
                EngineObject.DontDestroyOnLoad(_tmpRoot);
            }
            return _tmpRoot.Transform;
        }
    }

    public float avatarY => _avatarY;

    /// <summary>The end callback of the action that plays.</summary>
    public virtual Action? actEndCallback => null;

    public virtual void UpdateAvatarY(float avatarY) => _avatarY = avatarY;

    /// <summary>The shown body, if any: what the body's clips, bones and speed are read from.</summary>
    protected virtual SkeletonMovie? shownBody => null;

    public virtual Animator? mainAnimator => shownBody?.animator;
    public virtual AnimationClip? GetAnimationClip(string name) => shownBody?.GetAnimationClip(name);
    public virtual float GetAnimationTime(string name) => GetAnimationClip(name)?.length ?? -1f;
    public virtual float GetNormalizedTime() => -1f;

    public virtual float animationSpeed
    {
        get => _animationSpeed;
        set
        {
            _animationSpeed = value;
            SetBodySpeed(shownBody, value);
        }
    }

    public virtual string? curAnimationName => null;
    public virtual void PlayWithCheck(string name) { }
    public virtual void Dispose() { }
    public virtual void Play(string name, Action? fnPlayEnd = null, float normalizedTime = 0f) { }

    public virtual void SetAvatarCellVisible(int type, bool value) => mapHideCell.SetBitValue(type, !value);
    public virtual void SetAvatarCellVisible(int value) => mapHideCell.value = value;
    public virtual void SetAvatarCell(int type, int equipId) { }
    public virtual void SetAvatarCellEquipScale(int type, float scale) { }
    public virtual void PlayCellAni(int type, string actionName, Action? fnPlayEnd) { }
    public virtual void CreateMain(string modelUrl, string? animationId, int hair) { }
    /// <summary>An afterimage holding a frozen copy of the body; null without a loaded body.</summary>
    public virtual ShadowThing? CreateShadowThing()
    {
        var copy = shownBody?.CreateShadowItem();
        if (copy == null) return null;
        var shadow = ShadowThing.Create();
        shadow.lifeTime = 0.5f;
        shadow.Reset();
        var item = ShadowItem.Create(shownBody!.modelUrl);
        item.gameObject = copy;
        item.Init();
        shadow.AddItem(item);
        return shadow;
    }
    public virtual Transform? FindBone(string name) => shownBody?.FindBone(name);
    public virtual void CrossFade(string name, Action? fnPlayEnd, float fadeLength, float normalizedTime = 0f) { }
    public virtual void PauseAction() { }
    public virtual void ResumeAction() { }
    public virtual void OnLoadCompleted(SkeletonMovie movie) { }
    public virtual void DebugInfo() { }

    /// <summary>Makes the body's render container (on its animator's object) the one the material state holds for the body.</summary>
    public void UpdateBodyRender(SkeletonMovie body)
    {
        var target = body.animator?.GameObject ?? body.view ?? body.GameObject;
        var container = target.GetComponent<ARenderContainer>();
        if (container == null)
        {
            container = target.AddComponent<ARenderContainer>();
            container.ColloctAll(true);
        }
        if (bodyRenderC != null) avatarMaterial.RemoveItem(bodyRenderC);
        bodyRenderC = container;
        avatarMaterial.AddItem(container);
    }

    /// <summary>A body movie at the root's position, parked under "AvatarCache" and named "Avatar".</summary>
    protected SkeletonMovie NewBody(string modelUrl, string? animationId, bool isAutoCreate)
    {
        var movie = SkeletonMovie.Create(modelUrl, animationId, objRoot?.Transform.Position ?? Vector3.Zero);
        movie.GameObject.Name = "Avatar";
        movie.isAutoCreate = isAutoCreate;
        movie.fnLoaded = OnLoadCompleted;
        return movie;
    }

    /// <summary>Puts the body under the root at its origin, on the root's layer.</summary>
    protected void AttachToRoot(SkeletonMovie body)
    {
        if (objRoot == null) return;
        var t = body.Transform;
        t.SetParent(objRoot.Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        BattleTools.ChangeAllLayer(t, objRoot.Layer);
    }

    /// <summary>A new action ends any pause at speed 1: the avatar's own speed goes back on.</summary>
    protected void KeepSpeed(SkeletonMovie? body)
    {
        if (_animationSpeed != 1f && body?.isPause == false) SetBodySpeed(body, _animationSpeed);
    }

    protected static void SetBodySpeed(SkeletonMovie? body, float speed)
    {
        if (body?.animator != null) body.animator.speed = speed;
    }
}
