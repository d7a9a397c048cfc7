using System.Numerics;
using Engine;
using Scripting;
using Widgets;

namespace Client;

/// <summary>Looks of one player-like stage character, read from a script table (positions 1–8; absent reads 0).</summary>
public class AnimationCharaterInfo
{
    public uint playerId;
    public int job, sex, body, weapon, hat, wing, hair;
    public static AnimationCharaterInfo? _ins;

    public AnimationCharaterInfo(LuaTable table) => ReSet(table);

    public void ReSet(LuaTable table)
    {
        playerId = (uint)Int(table[1]);
        job = (int)Int(table[2]);
        sex = (int)Int(table[3]);
        body = (int)Int(table[4]);
        weapon = (int)Int(table[5]);
        hat = (int)Int(table[6]);
        wing = (int)Int(table[7]);
        hair = (int)Int(table[8]);
    }

    static long Int(object? v) => v switch
    {
        double d when double.IsFinite(d) => (long)d,
        long l => l,
        int i => i,
        string s when long.TryParse(s, out var l) => l,
        _ => 0,
    };

    /// <summary>The shared instance, re-read from the table (made when there is none).</summary>
    public static AnimationCharaterInfo Create(LuaTable table)
    {
        if (_ins != null) _ins.ReSet(table);
        else _ins = new AnimationCharaterInfo(table);
        return _ins;
    }

    /// <summary>Detaches the shared instance: the next <see cref="Create"/> makes a new one.</summary>
    public static void InsToUse() => _ins = null;
}

/// <summary>The stage's full-screen touch panel: a click casts a ray from the stage camera against the layer "Animation".</summary>
public class UIPanelAnimation : Component, IUIEventReceiver
{
    public AnimationModule? animationModule;

    public static UIPanelAnimation Create()
    {
        var go = new GameObject("UIPanelAnimation");
        if (GameVars.uiRoot != null) go.Transform.SetParent(GameVars.uiRoot.Transform, false);
        var panel = go.AddComponent<UIPanelAnimation>();
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var w = go.AddComponent<UIWidget>();
        w.SetDimensions(2000, 1200);
        w.depth = 1;
        box.size = new Vector3(2000, 1200, 0);
        return panel;
    }

    public void OnClick() => ClickAt(UICamera.lastTouchPosition);

    /// <summary>A click at a screen point: outside the screen, or a ray without a character, is ignored.</summary>
    public void ClickAt(Vector2 p)
    {
        if (p.X < 0 || p.X > Camera.ScreenWidth || p.Y < 0 || p.Y > Camera.ScreenHeight) return;
        var cam = animationModule?.camera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(p);
        if (!Physics.Raycast(ray.origin, ray.direction, out var hit, 1000f, Layers.Mask(BattleTools.layer_Animation))) return;
        var character = hit.gameObject.GetComponent<BaseCharacter>() ?? hit.gameObject.GetComponentInParent<BaseCharacter>();
        if (character != null) animationModule!.OnClickCharacter(character);
    }

    protected override void OnDestroy() => animationModule = null;
}

/// <summary>The stage camera's shake: a four-frame cycle of steps of <c>shakeLevel</c>·0.01 on all axes, ended by a timer.</summary>
public class AnimationShakeCamera : Component
{
    public bool isShaking;
    public float shakeLevel = 1;
    public Vector3 shakeInfo;
    public float shakeTime;
    public uint tickId;
    public bool shakeUp;

    Transform? Target => AnimationModule.ins?.camera?.Transform;

    public void StartShaking(int level, float seconds)
    {
        StopShake();
        if (level <= 0 || seconds <= 0) return;
        shakeInfo = Vector3.Zero;
        shakeLevel = level;
        isShaking = true;
        if (GameVars.tickUtils is { } ticks) tickId = ticks.SetTimeOut(seconds, OnCloseShake, null);
    }

    protected override void LateUpdate() => Step();

    /// <summary>One frame of the shake.</summary>
    public void Step()
    {
        if (!isShaking) return;
        float s = shakeLevel * 0.01f, v;
        if (shakeUp)
        {
            v = shakeInfo.X + s;
            if (v >= s) { v = s; shakeUp = false; }
        }
        else
        {
            v = shakeInfo.X - s;
            if (v <= -s) { v = -s; shakeUp = true; }
        }
        shakeInfo = new Vector3(v);
        if (Target is { } t) t.LocalPosition += shakeInfo;
    }

    public void StopShake()
    {
        if (tickId != 0) GameVars.tickUtils?.ClearForId(tickId);
        tickId = 0;
        if (!isShaking) return;
        isShaking = false;
        if (Target is { } t) t.LocalPosition -= shakeInfo;
    }

    public void OnCloseShake(object? data)
    {
        if (isShaking) StopShake();
    }
}
