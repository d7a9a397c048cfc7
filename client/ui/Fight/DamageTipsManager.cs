using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>Floating damage, heal and experience numbers: a pool capped at 25 flying, fan-out per 5-frame bucket, an experience queue.</summary>
public class DamageTipsManager : IDisposable
{
    static DamageTipsManager? _ins;
    /// <summary>The instance; made anew when its panel went with a scene (made before an interface root existed).</summary>
    public static DamageTipsManager ins
    {
        get
        {
            if (_ins != null && _ins.uiHurtPanel is { IsAlive: true }) return _ins;
            if (_ins is { id: not 0, tickOwner: { IsAlive: true } owner }) owner.ClearForId(_ins.id);
            return _ins = new DamageTipsManager();
        }
    }

    public GameObject? uiRoot, uiHurtPanel;
    public Camera? uiCamera;
    public ObjectPoolUtil<DamageTips> tipsPool;
    public int maxCount;
    public int activeCount;
    public float lastTime;
    public int oldFpsCount;
    public DamageFpsCount fpsCount;
    public DamageTipsLastShowInfo lastShowInfo;
    public List<long> expList;
    public uint id;
    /// <summary>The timer list that holds <see cref="id"/>.</summary>
    TickUtils? tickOwner;
    static Vector3 helpVector3;

    DamageTipsManager()
    {
        maxCount = 25;
        fpsCount = new DamageFpsCount();
        lastShowInfo = new DamageTipsLastShowInfo();
        expList = new List<long>();
        uiRoot = GameObject.Find("UI Root");
        uiHurtPanel = GameObject.Find("UIHurtPanel");
        if (uiHurtPanel == null)
        {
            uiHurtPanel = new GameObject("UIHurtPanel") { Layer = uiRoot?.Layer ?? GameLayer.UI_LAYER };
            if (uiRoot != null) uiHurtPanel.Transform.SetParent(uiRoot.Transform, false);
            uiHurtPanel.AddComponent<UIPanel>();
        }
        uiCamera = uiRoot?.GetComponentInChildren<Camera>(true);
        tipsPool = new ObjectPoolUtil<DamageTips>(CreateTips) { maxCacheCount = maxCount };
        PreLoad();
        if (GameVars.tickUtils is { } tick) { tickOwner = tick; id = tick.SetInterval(0.4f, Tick, null); }
    }

    static int bucket => Time.FrameCount / 5;

    /// <summary>A number from the template "UIHurtDisplay" of the scene interface bundle, under the hurt panel.</summary>
    public DamageTips CreateTips()
    {
        var template = AssetsManager.LoadPrefab(SceneCharacterHead3DLogic.SceneUIBundle, DamageTipsView.TemplateName);
        GameObject go;
        if (template != null)
        {
            go = EngineObject.Instantiate(template);
            go.SetActive(true);
        }
        else
        {
            Log.Error("[DamageTipsManager] no template " + DamageTipsView.TemplateName + " in " + SceneCharacterHead3DLogic.SceneUIBundle);
            go = new GameObject(DamageTipsView.TemplateName);
        }
        go.Transform.SetParent(uiHurtPanel!.Transform, false);
        UITools.SetAllLayerCheck(go.Transform, uiHurtPanel.Layer);
        var tips = go.GetComponent<DamageTips>() ?? go.AddComponent<DamageTips>();
        tips.Setup();
        return tips;
    }

    public void PreLoad()
    {
        var t = tipsPool.CreateObject();
        t.GameObject.SetActive(false);
        tipsPool.RecoverObject(t);
    }

    public void ShowHurtNumber(bool isSelf, string str, Vector3 position, map.HpChangeNewNtf data, float disX)
    {
        if (activeCount >= maxCount || StoryModuleLogic.ins.isRuning) return;
        if (uiHurtPanel is { ActiveSelf: false }) uiHurtPanel.SetActive(true);
        if (isSelf)
        {
            if (bucket == oldFpsCount) { if (data.changeHp <= 0) fpsCount.normalCount++; }
            else fpsCount.Reset();
        }
        var tip = Take();
        tip.ShowText(isSelf, str, data, disX, false);
        int fontType = tip.GetFontType(isSelf, data, false);
        DamageFpsCount counts;
        if (CheckNeedRelyOnPreShowHurtFontType(fontType))
        {
            tip.randomX = lastShowInfo.randomX;
            tip.realUpY = lastShowInfo.realUpY;
            counts = lastShowInfo.fpsCount;
        }
        else
        {
            lastShowInfo.randomX = tip.randomX;
            lastShowInfo.realUpY = tip.realUpY;
            lastShowInfo.fpsCount.normalCount = fpsCount.normalCount;
            lastShowInfo.fpsCount.expCount = fpsCount.expCount;
            counts = fpsCount;
        }
        activeCount++;
        oldFpsCount = bucket;
        tip.startLift = 0f;
        if (OverheadPanelPoint(data.playerID) is { } head)
        {
            position = head;
            tip.startLift = PanelTop;
        }
        tip.Go(position, counts);
    }

    /// <summary>Interface units from a panel's point to above its name: the bar at 0, the name 23 over it.</summary>
    public const float PanelTop = 40f * WorldSpacePanelDrawer.PanelPixelScale + 12f;

    /// <summary>
    /// The point an overhead panel of the hit character stands on (its head), so its number starts above the bar
    /// and name instead of flashing over them; null when the character has no panel.
    /// </summary>
    static Vector3? OverheadPanelPoint(uint id)
    {
        if (MainCityModule.instance is not { IsAlive: true } m || m.sceneLogic is not GameSceneLogic logic) return null;
        if (logic.m_head3DLogic.GetCharacterHeadPanel(id) is not { } panel || panel.m_binder is not { IsAlive: true } c) return null;
        float h = panel.GetCodeOffset();
        // a hidden figure's panel is lifted out of sight: its number keeps the hit point
        return h >= UICharacterHeadPanel.CHARACTER_HIDE_NAME_OFFSET_Y_FACTOR ? null : c.Transform.Position + new Vector3(0, h, 0);
    }

    DamageTips Take()
    {
        lastTime = Time.RealtimeSinceStartup;
        var tip = tipsPool.CreateObject();
        tip.Transform.LocalScale = Vector3.One;
        tip.GameObject.SetActive(true);
        tip.Setup();
        tip.follow3DObj!.camera2D = uiCamera;
        tip.follow3DObj.camera3D = GameVars.mainCamera;
        return tip;
    }

    public void ShowExpNumber(long expCount)
    {
        if (expList.Count > 30) return;
        if (expList.Count > 0) { expList.Add(expCount); oldFpsCount = bucket; return; }
        if (bucket == oldFpsCount)
        {
            fpsCount.expCount++;
            if (fpsCount.expCount < 2) ShowExpNumber(expCount.ToString());
            else expList.Add(expCount);
            return;
        }
        fpsCount.expCount = 1;
        ShowExpNumber(expCount.ToString());
        oldFpsCount = bucket;
    }

    void ShowExpNumber(string str)
    {
        if (activeCount >= maxCount || StoryModuleLogic.ins.isRuning) return;
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        if (uiHurtPanel is { ActiveSelf: false }) uiHurtPanel.SetActive(true);
        var tip = Take();
        tip.ShowText(true, str, null, 0f, true);
        activeCount++;
        helpVector3 = hero.cacheTransform.Position + new Vector3(0, (hero.characterController?.height ?? 0f) * 0.5f, 0);
        tip.Go(helpVector3, null);
    }

    /// <summary>Every 0.4 s: the next waiting gain, or the panel hidden after 10 s without numbers.</summary>
    void Tick(object? obj)
    {
        if (expList.Count > 0)
        {
            var gain = expList[0];
            expList.RemoveAt(0);
            ShowExpNumber(gain.ToString());
        }
        else if (activeCount <= 0 && uiHurtPanel is { ActiveSelf: true } && Time.RealtimeSinceStartup - lastTime > 10f)
            uiHurtPanel.SetActive(false);
    }

    public void Recover(DamageTips obj)
    {
        activeCount--;
        obj.Transform.LocalScale = Vector3.Zero;
        if (obj.follow3DObj != null) obj.follow3DObj.Enabled = false;
        if (!tipsPool.RecoverObject(obj)) GameObject.Destroy(obj.GameObject);
    }

    public static bool IsSpecailHurtType(int type) => type is >= HURT_TYPE.HURT_TYPE_SHAN_BI and <= HURT_TYPE.HURT_TYPE_WU_DI;

    public static bool CheckNeedRelyOnPreShowHurtFontType(int hurtFontType)
    {
        using var fn = LuaPort.GetLuaFun("LuaPort_CheckNeedRelyOnPreShowHurtFontType");
        if (fn == null) return false;
        var r = fn.Invoke(hurtFontType);
        return r.Length > 0 && r[0] is true;
    }

    /// <summary>The font port's answer (empty when the port is missing); change is passed with all 64 bits.</summary>
    public static object?[] GetFuncGetFontType(bool isSelf, bool isExp, map.HpChangeNewNtf? d)
    {
        using var fn = LuaPort.GetLuaFun("LuaPort_GetFontType");
        if (fn == null) return [];
        var r = fn.Invoke(isSelf, isExp, d?.changeHp ?? 0L, d?.attackerID ?? 0u, d?.atkFeedback ?? 0u, d?.spAtkFeedback ?? 0u);
        return Flatten(r);
    }

    public static object?[] GetFuncSetDamageShowText(bool isSelf, string str, bool isExp, map.HpChangeNewNtf? d)
    {
        using var fn = LuaPort.GetLuaFun("LuaPort_SetDamageShowText");
        if (fn == null) return [];
        using var four = LuaTools.ArrayToLuaTable(new object?[] { d?.attackerID ?? 0u, d?.atkFeedback ?? 0u, d?.spAtkFeedback ?? 0u, d?.blockRate ?? 0u });
        var r = fn.Invoke(isSelf, str, isExp, d?.changeHp ?? 0L, four);
        return Flatten(r);
    }

    /// <summary>A table answer as its elements 1..4; anything else as given.</summary>
    static object?[] Flatten(object?[] r)
    {
        if (r.Length == 0 || r[0] is not Scripting.LuaTable t) return r;
        var list = new object?[4];
        for (int i = 0; i < 4; i++) list[i] = t[i + 1];
        foreach (var o in r) (o as IDisposable)?.Dispose();
        return list;
    }

    /// <summary>The pool disposed (idle numbers destroyed; gone ones are skipped).</summary>
    void IDisposable.Dispose() => tipsPool.Dispose();

    /// <summary>A fresh run: the manager is disposed and the next use makes a new one.</summary>
    public static void Reset()
    {
        (_ins as IDisposable)?.Dispose();
        _ins = null;
    }
}
