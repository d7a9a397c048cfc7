using Engine;
using Widgets;

namespace Client;

/// <summary>
/// What the two window kinds share: the window's panel (its depth orders drawing), an optional modal
/// mask, the id in its stack, and dragging.
/// </summary>
public abstract class WindowModule : Module, IUIEventReceiver
{
    public UIPanel? winPanel;
    public GameObject? winMask;
    public string winId = "";
    public bool _canDrag;
    public UIDragPanel? dragPanel;
    bool dragLooked;

    protected override void Awake() => winPanel = GetComponent<UIPanel>() ?? AddComponent<UIPanel>();
    protected override void Start() => UpdateDrag();

    protected override void OnEnable()
    {
        if (winPanel != null) depth = winPanel.depth;
    }

    /// <summary>The panel's starting render queue when it starts at a fixed queue, else its depth.</summary>
    public int depth
    {
        get
        {
            if (winPanel == null) return 0;
            return winPanel.renderQueue == UIPanel.RenderQueue.StartAt ? winPanel.startingRenderQueue : winPanel.depth;
        }
        set
        {
            if (winPanel != null && winPanel.startingRenderQueue == value && winPanel.depth == value) return;
            UITools.ChangeDepth(Transform, value);
        }
    }

    public bool canDrag
    {
        get => _canDrag;
        set { _canDrag = value; UpdateDrag(); }
    }

    public void UpdateDrag()
    {
        if (!dragLooked) { dragPanel = GetComponent<UIDragPanel>(); dragLooked = true; }
        if (dragPanel != null) dragPanel.Enabled = _canDrag;
    }

    /// <summary>The button's click closes this window (hung once) and plays the default click sound.</summary>
    public void RegisterCloseEvent(GameObject closeButton)
    {
        var l = UIEventListener.Get(closeButton);
        l.onClick -= ClickCloseButton;
        l.onClick += ClickCloseButton;
        UIEventListener.SetSoundUrl(closeButton, UIEventListener.DefaultSoundUrl);
    }

    void ClickCloseButton(GameObject go) => TriggerClose();

    public virtual void SetModel(bool value) { }

    public virtual void OnPress(bool pressed) { }
}

/// <summary>A window of the popup stack ("UIPopupView").</summary>
public class UIWindow : WindowModule
{
    public override void SetModel(bool value)
    {
        if (value)
        {
            if (winMask == null) winMask = UITools.LoadWinMask(Transform.Parent?.GameObject ?? GameObject);
        }
        else if (winMask != null)
        {
            Destroy(winMask);
            winMask = null;
        }
    }

    public override void OnPress(bool pressed)
    {
        if (pressed) PopUpCenter.DepthTopForWindow(this);
    }
}

/// <summary>A window of the top-window stack ("UITopView"); it never has a mask.</summary>
public class UITopWindow : WindowModule
{
    public override void OnPress(bool pressed)
    {
        if (pressed) TopUpCenter.DepthTopForTopWindow(this);
    }
}
