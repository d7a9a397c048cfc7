using System.Numerics;
using Engine;

namespace Client;

/// <summary>What skills, bullets and effects address on anything that can carry effects.</summary>
public interface IBaseThing
{
    Transform transform { get; }
    Transform? FindBone(string name);
    EffectLogic? GetEffectLogic();
    CharacterController? characterController { get; }
}

public interface IFightThing : IBaseThing
{
    void OnSkillDestroyMe();
}

/// <summary>
/// The component behind every visible map thing: its record, its control components made on demand, placement on
/// the ground or the navigation mesh, smooth turning, hiding on the "Hide" layer and the blob shadow.
/// </summary>
[FrameSlot(FrameSlot.Characters)]
public abstract class BaseCharacter : Component, IBaseThing
{
    public BlobShadow? shadowControl;
    public CCharacterInfo? info;
    Transform? _transform;
    public readonly Dictionary<Type, BaseComControl> dicCom = new();
    CharacterController? _characterController;
    public Quaternion faceRotate = Quaternion.Identity;
    public float turnTotalTime;
    public float turnTime;
    public EffectLogic? effectLogic = new();
    public Vector3 baseLocalScale = Vector3.One;
    public float scaleRate = 1f;
    public float m_deathActTime;

    /// <summary>The layer each object had before it was first hidden, shared by all characters.</summary>
    public static readonly Dictionary<GameObject, int> helpContainsCacheLayer = new();

    public virtual Transform transform => Transform;
    public virtual CharacterController? characterController => _characterController ??= GetComponent<CharacterController>();
    public Transform cacheTransform => _transform ??= Transform;
    public uint id => info?.id ?? 0;

    public virtual Transform? FindBone(string name) => null;
    public virtual EffectLogic? GetEffectLogic() => effectLogic;
    public virtual void UpdateScale(float f) { }
    public virtual void Init() { }
    public virtual float deathActTime => 0f;

    public T? GetInfo<T>() where T : CCharacterInfo => info as T;

    /// <summary>The control component of type T; made, owned and initialised on first request when asked to.</summary>
    public T? GetCustomControl<T>(bool isAutoCreate) where T : BaseComControl
    {
        if (dicCom.TryGetValue(typeof(T), out var c)) return c as T;
        if (!isAutoCreate) return null;
        var created = AddComponent<T>();
        dicCom[typeof(T)] = created;
        created.owner = this;
        created.Init();
        return created;
    }

    public void SetEnableCustomControl<T>(bool value) where T : BaseComControl
    {
        if (dicCom.TryGetValue(typeof(T), out var c)) c.Enabled = value;
    }

    public void SetColliderRadius(float w)
    {
        var cc = characterController;
        if (cc != null) cc.radius = w;
    }

    // ---- placement ----

    /// <summary>On the ground at (x, z); else on the navigation mesh within 100; else where it is (also for a non-finite point).</summary>
    public void SetPosition(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z)) return;
        if (BattleTools.GetGroundHeightCheck(x, z, out var h)) cacheTransform.Position = new Vector3(x, h, z);
        else if (NavPathUtils.SampleNavPosition(new Vector3(x, 0, z), out var p, -1, 100f)) cacheTransform.Position = p;
    }

    /// <summary>On the navigation mesh within 200 of the ground point at (x, z); else where it is.</summary>
    public void SetPositionFix(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z)) return;
        BattleTools.GetGroundHeightCheck(x, z, out var h);
        if (NavPathUtils.SampleNavPosition(new Vector3(x, h, z), out var p, -1, 200f)) cacheTransform.Position = p;
    }

    // ---- turning ----

    public void LookAtPosition(Vector3 pos, bool isTween, float turnSpeed) =>
        LookAtDirection(pos - cacheTransform.Position, isTween, turnSpeed);

    // the last tweened turn asked for: the direction, the rotation it started from, its speed and limit, what it set
    Vector3 _turnAsk;
    Quaternion _turnFrom, _turnFace;
    float _turnSpeed, _turnLimit, _turnTotal;
    bool _turnKept;

    /// <summary>Turns along the flattened direction: tweened up to 135 degrees when asked, at once otherwise.</summary>
    public void LookAtDirection(Vector3 dir, bool isTween, float turnSpeed)
    {
        dir.Y = 0;
        float speed = turnSpeed > 0 ? turnSpeed : BattleTools.turnSpeed;
        var from = cacheTransform.Rotation;
        // the same ask from the same rotation, with the turn it set untouched since, would set that turn again
        if (_turnKept && isTween && Same(dir, _turnAsk) && Same(from, _turnFrom) && Same(speed, _turnSpeed) && Same(BattleTools.limitTweenAngle, _turnLimit)
            && Same(turnTime, 0f) && Same(turnTotalTime, _turnTotal) && Same(faceRotate, _turnFace)) return;
        _turnKept = false;
        var ask = dir;
        float len = dir.Length();
        if (!(len > 0.00001f) || !float.IsFinite(len)) return;
        dir /= len;
        turnTotalTime = 0;
        var fwd = Vector3.Transform(Vector3.UnitZ, from);
        fwd.Y = 0;
        float fl = fwd.Length();
        float angle = fl <= 0.00001f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(fwd / fl, dir), -1f, 1f)) * 180f / MathF.PI;
        var target = FlatLookRotation(dir);
        float limit = BattleTools.limitTweenAngle;
        if (isTween && angle <= limit)
        {
            turnTotalTime = angle / speed;
            faceRotate = target;
            turnTime = 0;
            (_turnAsk, _turnFrom, _turnFace, _turnSpeed, _turnLimit, _turnTotal, _turnKept) = (ask, from, target, speed, limit, turnTotalTime, true);
        }
        else cacheTransform.Rotation = target;
    }

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
    static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    /// <summary>
    /// <see cref="Transform.LookRotation"/> along a unit direction in the ground plane with +Y up, in closed form: a
    /// turn about Y alone, taken by the same branch of the rotation-matrix conversion as the general road.
    /// </summary>
    static Quaternion FlatLookRotation(Vector3 dir)
    {
        // the general road's rotation matrix has rows (z, 0, -x), (0, 1, 0), (x, 0, z): its trace is 1 + 2z, and
        // where that is not positive the middle diagonal element is the largest
        Quaternion q;
        if (dir.Z > -0.5f)
        {
            float s = MathF.Sqrt(2f + 2f * dir.Z);
            q = new Quaternion(0, dir.X / s, 0, s * 0.5f);
        }
        else
        {
            float s = MathF.Sqrt(2f - 2f * dir.Z);
            q = new Quaternion(0, s * 0.5f, 0, dir.X / s);
        }
        return Quaternion.Normalize(q);
    }

    /// <summary>Advances the running turn; each step eases from the current rotation toward the target.</summary>
    public void UpdateAngle()
    {
        if (turnTotalTime <= 0) return;
        turnTime += Time.DeltaTime;
        float t;
        if (turnTime >= turnTotalTime) { turnTotalTime = 0; t = 1f; }
        else t = Math.Clamp(turnTime / turnTotalTime, 0f, 1f);
        cacheTransform.Rotation = Quaternion.Slerp(cacheTransform.Rotation, faceRotate, t);
    }

    public void ClearLookTween(bool isNowApply)
    {
        if (isNowApply && turnTotalTime > 0) cacheTransform.Rotation = faceRotate;
        turnTotalTime = 0;
    }

    /// <summary>Turns at once; a non-finite angle (a broken message) leaves the character as it is.</summary>
    public void LookAtEuler(Vector3 euler)
    {
        if (!float.IsFinite(euler.X) || !float.IsFinite(euler.Y) || !float.IsFinite(euler.Z)) return;
        turnTotalTime = 0;
        cacheTransform.EulerAngles = euler;
    }

    /// <summary>The yaw in degrees: the target's while a turn runs.</summary>
    public float curLookAngle
    {
        get
        {
            var q = turnTotalTime > 0 ? faceRotate : cacheTransform.Rotation;
            var f = Vector3.Transform(Vector3.UnitZ, q);
            float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            return yaw < 0 ? yaw + 360f : yaw;
        }
    }

    // ---- hiding ----

    public virtual void Hide()
    {
        LuaFacade.SendNotification("SCENE_CHARACTER_HIDE", id);
        ShowBottomShadow(false);
    }

    public virtual void Show()
    {
        LuaFacade.SendNotification("SCENE_CHARACTER_SHOW", id);
        if (GameQualityManager.IsLimit(GameQualityItem.QUALITY_ITEM_SHADOW)) ShowBottomShadow(true);
    }

    /// <summary>The object tree to the layer; with caching each object's first layer is remembered, without it restored.</summary>
    public static void ChangeAllLayer(GameObject obj, int layer, bool isCache)
    {
        if (isCache)
        {
            helpContainsCacheLayer.TryAdd(obj, obj.Layer);
            obj.Layer = layer;
        }
        else obj.Layer = helpContainsCacheLayer.TryGetValue(obj, out var old) ? old : layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) ChangeAllLayer(t.GetChild(i).GameObject, layer, isCache);
    }

    public static void ClearContainsCacheLayer(GameObject obj)
    {
        helpContainsCacheLayer.Remove(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) ClearContainsCacheLayer(t.GetChild(i).GameObject);
    }

    public virtual bool canHaveShadow => true;

    public void ShowBottomShadow(bool value)
    {
        if (!canHaveShadow) return;
        bool want = value && GameObject.Layer != GameLayer.HIDE;
        if (want && shadowControl == null)
        {
            shadowControl = AddComponent<BlobShadow>();
            shadowControl.alphaScale = 0.5f;
            shadowControl.girth = 0.6f;
            shadowControl.hoverHeight = 0.1f;
            shadowControl.groundMask = Layers.Mask(BattleTools.layer_Ground);
            shadowControl.UpdateShadow();
        }
        if (shadowControl != null) shadowControl.Enabled = want;
    }

    // ---- model effects and clean-up ----

    public void ImpactModelEffects()
    {
        if (info == null) return;
        int key = info.heroTmpId;
        if (info is CCharacterInfo_Fight f && f.skinID > 0) key = f.skinID;
        ImpactModelEffects(ConfigManager.GetConfigData_ItemById<ConfigData.herotemplate>(key));
    }

    public virtual void ImpactModelEffects(ConfigData.herotemplate? row)
    {
        if (row == null || effectLogic == null) return;
        foreach (int effId in row.modelEffIds)
            if (effId > 0) effectLogic.AddLoopEffect(effId);
    }

    public virtual void OnRemoveFromScene()
    {
        effectLogic?.Clear();
        effectLogic = null;
        ClearContainsCacheLayer(GameObject);
    }
}
