using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The race fight's floating numbers and coin bursts over its texture: each pooled (25 at most alive and kept), placed
/// by projecting through the battle camera into <see cref="RaceMirrorFightModule.texArea"/>; the number panel is switched
/// off after 10 s without numbers.
/// </summary>
public class RaceMirrorFightDamageTipsManager : IDisposable
{
    static RaceMirrorFightDamageTipsManager? _ins;
    public static RaceMirrorFightDamageTipsManager ins => _ins ??= new RaceMirrorFightDamageTipsManager();

    public const float TickSeconds = 0.4f, IdleSeconds = 10f;

    public GameObject? uiRoot;
    public Camera? uiCamera;
    public ObjectPoolUtil<RaceMirrorFightDamageTips> tipsPool;
    public int maxCount = 25;
    public int activeCount;
    public float lastTime;
    public int activeCoinCount;
    public int maxCoinCount = 25;
    public ObjectPoolUtil<RaceMirrorFightCoinTips> coinTipsPool;
    public readonly List<RaceMirrorFightCoinTips> coinTipsList = new();
    public uint id;

    RaceMirrorFightDamageTipsManager()
    {
        uiRoot = GameObject.Find("UI Root");
        uiCamera = uiRoot?.GetComponentInChildren<Camera>(true);
        tipsPool = new ObjectPoolUtil<RaceMirrorFightDamageTips>(CreateTips, DestroyItem) { maxCacheCount = maxCount };
        coinTipsPool = new ObjectPoolUtil<RaceMirrorFightCoinTips>(CreateCoinTips, DestroyItem) { maxCacheCount = maxCoinCount };
        var first = tipsPool.CreateObject();
        first.GameObject.SetActive(false);
        tipsPool.RecoverObject(first);
        if (GameVars.tickUtils is { } tick) id = tick.SetInterval(TickSeconds, Tick, null);
    }

    static RaceMirrorFightModule? Module => RaceMirrorFightModule.ins;

    static void DestroyItem(Component c)
    {
        if (c != null && c.IsAlive) EngineObject.Destroy(c.GameObject);
    }

    static GameObject Make(string template, GameObject? panel)
    {
        var go = EngineObject.Instantiate(RaceTipViews.Template(template));
        if (panel != null && panel.IsAlive)
        {
            go.Transform.SetParent(panel.Transform, false);
            BattleTools.ChangeAllLayer(go.Transform, panel.Layer);
        }
        return go;
    }

    public RaceMirrorFightDamageTips CreateTips() =>
        UITools.GetOrCreateComponent<RaceMirrorFightDamageTips>(Make(RaceTipViews.HurtDisplay, Module?.uiHurtPanel));

    public RaceMirrorFightCoinTips CreateCoinTips() =>
        UITools.GetOrCreateComponent<RaceMirrorFightCoinTips>(Make(RaceTipViews.Coin, Module?.uiCoinPanel));

    /// <summary>Every 0.4 s: with no number alive and none for 10 s, the number panel goes off.</summary>
    public void Tick(object? _)
    {
        if (activeCount > 0 || Time.RealtimeSinceStartup - lastTime <= IdleSeconds) return;
        if (Module?.uiHurtPanel is { IsAlive: true, ActiveSelf: true } panel) panel.SetActive(false);
    }

    /// <summary>
    /// Where a battle point shows in the interface: its viewport point through the battle camera (each axis clamped
    /// to 0..1) mapped into the texture's rectangle, as a world point of the interface.
    /// </summary>
    public Vector3 ScreenPlacement(Vector3 position)
    {
        if (Module is not { } m) return Vector3.Zero;
        var u = m.BattleToInterfaceViewport(position);
        return new Vector3((u.X - 0.5f) * UIScreen.width, (u.Y - 0.5f) * UIScreen.height, 0f);
    }

    public void ShowHurtNumber(bool isSelf, string str, Vector3 position, int hurtType, float disX, Camera? mainCamera)
    {
        if (activeCount >= maxCount || StoryModuleLogic.ins.isRuning) return;
        if (Module?.uiHurtPanel is { IsAlive: true, ActiveSelf: false } panel) panel.SetActive(true);
        lastTime = Time.RealtimeSinceStartup;
        var tip = tipsPool.CreateObject();
        if (tip == null || !tip.IsAlive) return;
        tip.Transform.LocalScale = Vector3.One;
        tip.GameObject.SetActive(true);
        tip.StartTip();
        tip.follow3DObj!.camera3D = mainCamera;
        tip.follow3DObj.camera2D = uiCamera;
        tip.ShowText(isSelf, str, hurtType, disX);
        activeCount++;
        tip.Go(position, ScreenPlacement(position));
    }

    public void ShowCoinEffect(Vector3 position, Camera? mainCamera)
    {
        if (activeCoinCount >= maxCoinCount) return;
        if (Module?.uiCoinPanel is { IsAlive: true, ActiveSelf: false } panel) panel.SetActive(true);
        var burst = coinTipsPool.CreateObject();
        if (burst == null || !burst.IsAlive) return;
        coinTipsList.Add(burst);
        burst.Transform.LocalScale = Vector3.One;
        burst.GameObject.SetActive(true);
        burst.StartTip();
        burst.InitCoin();
        burst.Go(ScreenPlacement(position));
        activeCoinCount++;
    }

    /// <summary>Every burst alive flies to the treasure widget and goes back to the pool.</summary>
    public void ClearCoinTipPool()
    {
        var target = Module?.uiTreasureUpObjLocalPos ?? Vector3.Zero;
        foreach (var burst in coinTipsList.ToList())
            if (burst != null && burst.IsAlive) burst.Step1(target);
    }

    /// <summary>A number back: one fewer alive, into the pool (discarded when the pool is full).</summary>
    public void Recover(GameObject? obj, int index)
    {
        if (obj == null || !obj.IsAlive || obj.GetComponent<RaceMirrorFightDamageTips>() is not { } tip) return;
        activeCount = Math.Max(0, activeCount - 1);
        obj.Transform.LocalScale = Vector3.One;
        if (tip.follow3DObj != null) tip.follow3DObj.Enabled = false;
        if (!tipsPool.RecoverObject(tip)) EngineObject.Destroy(obj);
    }

    /// <summary>A burst back: one fewer alive, into the pool (discarded when full), the entry <paramref name="index"/> of the list removed.</summary>
    public void RecoverCoinTip(GameObject? obj, int index)
    {
        if (obj == null || !obj.IsAlive || obj.GetComponent<RaceMirrorFightCoinTips>() is not { } burst) return;
        activeCoinCount = Math.Max(0, activeCoinCount - 1);
        obj.Transform.LocalScale = Vector3.One;
        if (index >= 0 && index < coinTipsList.Count) coinTipsList.RemoveAt(index);
        if (!coinTipsPool.RecoverObject(burst)) EngineObject.Destroy(obj);
    }

    /// <summary>Counts to 0, both pools emptied (idle items destroyed), no bursts listed.</summary>
    public void Clear()
    {
        activeCount = 0;
        activeCoinCount = 0;
        tipsPool.Clear();
        coinTipsPool.Clear();
        coinTipsList.Clear();
    }

    /// <summary>Both pools disposed (idle items destroyed), no bursts listed.</summary>
    void IDisposable.Dispose()
    {
        tipsPool.Dispose();
        coinTipsPool.Dispose();
        coinTipsList.Clear();
    }

    /// <summary>A fresh run: the manager is disposed and the next use makes a new one.</summary>
    internal static void Reset()
    {
        if (_ins != null && GameVars.tickUtils is { } tick && tick.IsAlive) tick.ClearForId(_ins.id);
        (_ins as IDisposable)?.Dispose();
        _ins = null;
        RaceMirrorFightDamageTips._hurtFonts = RaceMirrorFightDamageTips._selfHurtFonts = null;
        RaceMirrorFightDamageTips.effectIndex = 0;
    }
}
