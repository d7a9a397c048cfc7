using Engine;
using Widgets;

namespace Client;

/// <summary>Sizes the widget on its object to cover the whole screen (stretched, or keeping its aspect plus a padding).</summary>
public class UIAutoSetSceneSize : Component
{
    public bool stretch;
    public int padding;

    protected override void Awake() => Execute();

    public void Execute()
    {
        var w = GetComponent<UIWidget>();
        if (w == null) return;
        var root = GameObject.GetComponentInParent<UIRoot>() ?? GameVars.uiRoot;
        float H = root != null ? root.activeHeight : UIScreen.height;
        float W = UIScreen.width / (float)Math.Max(1, UIScreen.height) * H;
        if (stretch) { w.SetDimensions((int)W, (int)H); return; }
        float p = 2f * padding;
        float s = Math.Max((W + p) / Math.Max(1, w.width), (H + p) / Math.Max(1, w.height));
        w.SetDimensions((int)(s * w.width), (int)(s * w.height));
    }
}

/// <summary>Shifts the depths of the active widgets on its object and below by <see cref="addDepth"/> from their first depths.</summary>
public class UIAutoWidgetChildrenDepth : Component
{
    public int _addDepth;
    public bool _isInit;
    public List<UIWidget> _widgetList = new();
    public List<int> _initDepths = new();

    public int addDepth
    {
        get => _addDepth;
        set
        {
            if (value == _addDepth) return;
            _addDepth = value;
            Collect();
            for (int i = 0; i < _widgetList.Count; i++)
                if (_widgetList[i] != null) _widgetList[i].depth = _initDepths[i] + _addDepth;
        }
    }

    protected override void Start() => Collect();

    void Collect()
    {
        if (_isInit) return;
        _isInit = true;
        _widgetList.Clear();
        _initDepths.Clear();
        foreach (var w in GameObject.GetComponentsInChildren<UIWidget>())
        {
            _widgetList.Add(w);
            _initDepths.Add(w.depth);
        }
    }
}

/// <summary>A label that carries a configuration text id; otherwise the plain label.</summary>
public class UIConfigLabel : UILabel
{
    public int m_textId;
    public int TextId { get => m_textId; set { if (value != m_textId) m_textId = value; } }
}

/// <summary>A half-transparent dark mask behind a window: the first texture widget below shows a shared dark texture.</summary>
public class UIMask : Component
{
    public static TextureAsset? maskTexture;
    public static bool isInit;
    public UITexture? uiTexture;
    public UIWidget? content;

    public static void Init()
    {
        if (isInit && maskTexture != null && maskTexture.IsAlive) return;
        isInit = true;
        maskTexture = TextureAsset.Solid("UIMask", 2, 2, new Color32(0, 0, 0, 255));
    }

    protected override void Start()
    {
        Init();
        if (uiTexture != null) return;
        uiTexture = GameObject.GetComponentInChildren<UITexture>(true);
        if (uiTexture == null) return;
        uiTexture.mainTexture = maskTexture;
        uiTexture.alpha = 0.5f;
    }
}

/// <summary>Tells the guide scripts whether a window class is a pop-up window.</summary>
public static class UIGuideUtil
{
    public static bool GetWindowTypeIsUIWindow(string uiWinName)
    {
        var t = ComponentRegistry.Find(uiWinName);
        return t != null && CheckBaseType(t.BaseType);
    }

    /// <summary>True when <paramref name="baseType"/> reaches <see cref="UIWindow"/> before <see cref="Module"/>.</summary>
    public static bool CheckBaseType(Type? baseType)
    {
        for (var t = baseType; t != null; t = t.BaseType)
        {
            if (t == typeof(UIWindow)) return true;
            if (t == typeof(Module)) return false;
        }
        return false;
    }
}
