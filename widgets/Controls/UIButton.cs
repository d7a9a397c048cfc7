/*
 * Holds two clickable controls driven by the UI event methods OnHover, OnPress and OnClick.
 * UIButton turns those events into a state, tints its target widget to match and runs its click
 * list. UIToggle keeps an on/off value and, through the shared static list of enabled toggles,
 * switches off others of its group. Both publish themselves in a static current while their
 * callbacks run, so a callback can tell who raised it.
 */
using Engine;

namespace Widgets;

/// <summary>A clickable widget: colours for normal, hover, pressed and disabled states, and a click list.</summary>
public class UIButton : Component, IUIEventReceiver
{
    public enum State { Normal, Hover, Pressed, Disabled }

    /// <summary>
    /// Set only while onClick runs. Being shared by all buttons, it also makes OnClick ignore a
    /// click raised from inside another button's callback.
    /// </summary>
    public static UIButton? current;

    public UIWidget? tweenTarget;
    public Color32 defaultColor = Color32.White;
    public Color32 hover = new(225, 200, 150);
    public Color32 pressed = new(183, 163, 123);
    public Color32 disabledColor = new(128, 128, 128);
    public List<EventDelegate> onClick = new();
    public State state { get; private set; }
    bool initialised;

    public bool isEnabled
    {
        get
        {
            if (!Enabled) return false;
            var c = GetComponent<UIBoxCollider>();
            return c == null || c.Enabled;
        }
        set
        {
            var c = GetComponent<UIBoxCollider>();
            // With a collider, only the collider is switched and the component's own Enabled is
            // left alone.
            if (c != null) c.Enabled = value; else Enabled = value;
            SetState(value ? State.Normal : State.Disabled);
        }
    }

    protected override void Awake() => Init();

    /// <summary>
    /// Must run before the first tint, because it records the widget's present colour as
    /// defaultColor. SetState calls it too, so a state set before Awake does not lose that colour.
    /// </summary>
    void Init()
    {
        if (initialised) return;
        initialised = true;
        tweenTarget ??= GetComponent<UIWidget>();
        if (tweenTarget != null) defaultColor = tweenTarget.color;
    }

    public void SetState(State s)
    {
        Init();
        state = s;
        if (tweenTarget == null) return;
        tweenTarget.color = s switch { State.Hover => hover, State.Pressed => pressed, State.Disabled => disabledColor, _ => defaultColor };
    }

    public void OnHover(bool isOver) { if (isEnabled) SetState(isOver ? State.Hover : State.Normal); }
    public void OnPress(bool isPressed) { if (isEnabled) SetState(isPressed ? State.Pressed : State.Normal); }

    public void OnClick()
    {
        if (!isEnabled || current != null) return;
        current = this;
        try { EventDelegate.Execute(onClick); }
        finally { current = null; }
    }
}

/// <summary>An on/off widget; toggles of one non-zero <see cref="group"/> behave as radio buttons.</summary>
public class UIToggle : Component, IUIEventReceiver
{
    public static readonly List<UIToggle> list = new();
    public static UIToggle? current;

    public int group;
    public UIWidget? activeSprite;
    public bool startsActive;
    public bool optionCanBeNone;
    public List<EventDelegate> onChange = new();
    bool mIsActive;
    bool started;

    public bool value
    {
        // Before Start the value lives in startsActive, so it can be set early without running
        // callbacks.
        get => started ? mIsActive : startsActive;
        // In a non-zero group, switching off the active toggle is ignored unless optionCanBeNone
        // is set, so clicking the chosen radio button leaves it chosen.
        set { if (!started) startsActive = value; else if (group == 0 || value || optionCanBeNone || !mIsActive) Set(value); }
    }

    protected override void OnEnable() => list.Add(this);
    protected override void OnDisable() => list.Remove(this);

    protected override void Start()
    {
        started = true;
        // Starts from the opposite state so that Set sees a change; otherwise it would return
        // early, leaving the sprite's alpha unset and onChange not run.
        mIsActive = !startsActive;
        Set(startsActive);
    }

    public void OnClick() { if (Enabled) value = !value; }

    public static UIToggle? GetActiveToggle(int group) =>
        list.FirstOrDefault(t => t.group == group && t.mIsActive);

    void Set(bool state)
    {
        if (state == mIsActive) return;
        // The others go off first, and their onChange runs before this toggle counts as active.
        // Calling Set directly bypasses the rule in value that keeps one toggle on.
        if (state && group != 0)
            foreach (var t in list.ToArray())
                if (t != this && t.group == group && t.mIsActive) t.Set(false);
        mIsActive = state;
        if (activeSprite != null) activeSprite.alpha = state ? 1f : 0f;
        // Saved and restored because callbacks nest when one toggle switches another.
        var prev = current;
        current = this;
        try { EventDelegate.Execute(onChange); }
        finally { current = prev; }
    }
}
