using System.Numerics;
using System.Text;
using Engine;

namespace Widgets;

/// <summary>
/// A text field shown by a label: it takes the selection on press, edits its value from typed text and keys
/// (caret, selection, backspace, delete, arrows, home, end), raises <see cref="onChange"/> on every change and
/// <see cref="onSubmit"/> on Enter, masks passwords, shows the input method's composition at the caret and
/// blinks a caret every half second.
/// </summary>
public class UIInput : Component, IUIEventReceiver
{
    public enum InputType { Standard, AutoCorrect, Password }
    public enum OnReturnKey { Default, Submit, NewLine }

    /// <summary>The field whose event is being raised; the selected field.</summary>
    public static UIInput? current, selection;
    /// <summary>Text the input method is composing (shown at the caret, not yet part of the value).</summary>
    public static string compositionString = "";
    public const float caretBlinkTime = 0.5f;

    public UILabel? label;
    public InputType inputType = InputType.Standard;
    public OnReturnKey onReturnKey = OnReturnKey.Default;
    /// <summary>0: no limit.</summary>
    public int characterLimit;
    public bool selectAllTextOnFocus = true;
    /// <summary>Submit when the field loses the selection.</summary>
    public bool submitOnUnselect;
    public Color32 activeTextColor = Color32.White;
    public Color32 caretColor = new(255, 255, 255, 204);
    public Color32 selectionColor = new(255, 223, 141, 128);
    public List<EventDelegate> onSubmit = new();
    public List<EventDelegate> onChange = new();
    /// <summary>Checks each typed character: returns the character to insert, or '\0' to drop it.</summary>
    public delegate char OnValidate(string text, int charIndex, char addedChar);
    public OnValidate? onValidate;
    public delegate void OnSelectChange(bool selected);
    /// <summary>Raised when the field gains or loses the selection.</summary>
    public OnSelectChange? onSelectChange;

    protected string mValue = "";
    protected string mDefaultText = "";
    protected Color32 mDefaultColor = Color32.White;
    protected int mSelectionStart, mSelectionEnd;
    protected bool mCaretVisible;
    float mNextBlink;
    bool mStarted;
    /// <summary>Characters of the shown text left out at the front so a clamped single line shows the caret.</summary>
    protected int mDrawStart;
    UIInputCaret? mCaret;

    protected override void Start() => Init();

    void Init()
    {
        if (mStarted || label == null) return;
        mStarted = true;
        mDefaultText = label.text;
        mDefaultColor = label.color;
        UpdateLabel();
    }

    public string defaultText
    {
        get { Init(); return mDefaultText; }
        set { Init(); mDefaultText = value ?? ""; UpdateLabel(); }
    }

    public Color32 defaultColor { get { Init(); return mDefaultColor; } set { mDefaultColor = value; UpdateLabel(); } }

    /// <summary>The typed text; setting it raises <see cref="onChange"/> when it differs.</summary>
    public string value
    {
        get { Init(); return mValue; }
        set => SetValue(value, true);
    }

    public void SetValue(string? v, bool notify)
    {
        Init();
        v ??= "";
        v = v.Replace("\b", "");
        if (characterLimit > 0 && v.Length > characterLimit) v = v.Substring(0, characterLimit);
        if (v == mValue) return;
        mValue = v;
        mSelectionStart = Math.Min(mSelectionStart, v.Length);
        mSelectionEnd = Math.Min(mSelectionEnd, v.Length);
        if (!isSelected) mSelectionStart = mSelectionEnd = v.Length;
        if (notify) ExecuteOnChange();
        UpdateLabel();
    }

    public bool isSelected
    {
        get => selection == this;
        set
        {
            if (value == isSelected) return;
            if (value) UICamera.selectedObject = GameObject;
            else if (UICamera.selectedObject == GameObject) UICamera.selectedObject = null;
            OnSelect(value);
        }
    }

    public int cursorPosition
    {
        get => isSelected ? mSelectionEnd : value.Length;
        set { if (isSelected) { mSelectionStart = mSelectionEnd = Math.Clamp(value, 0, mValue.Length); UpdateLabel(); } }
    }

    public int selectionStart
    {
        get => isSelected ? mSelectionStart : value.Length;
        set { if (isSelected) { mSelectionStart = Math.Clamp(value, 0, mValue.Length); UpdateLabel(); } }
    }

    public int selectionEnd
    {
        get => isSelected ? mSelectionEnd : value.Length;
        set { if (isSelected) { mSelectionEnd = Math.Clamp(value, 0, mValue.Length); UpdateLabel(); } }
    }

    public string selectedText
    {
        get
        {
            int a = Math.Min(mSelectionStart, mSelectionEnd), b = Math.Max(mSelectionStart, mSelectionEnd);
            return a == b ? "" : mValue.Substring(a, b - a);
        }
    }

    public void OnSelect(bool selected)
    {
        if (selected) OnSelectEvent(); else OnDeselectEvent();
    }

    protected virtual void OnSelectEvent()
    {
        Init();
        if (selection != null && selection != this) selection.OnDeselectEvent();
        selection = this;
        if (label != null) label.supportEncoding = false;
        if (selectAllTextOnFocus) { mSelectionStart = 0; mSelectionEnd = mValue.Length; }
        else mSelectionStart = mSelectionEnd = mValue.Length;
        RaiseSelectChange(true);
        UpdateLabel();
    }

    protected virtual void OnDeselectEvent()
    {
        if (selection != this) return;
        selection = null;
        if (label != null) label.supportEncoding = true;
        mSelectionStart = mSelectionEnd = mValue.Length;
        if (submitOnUnselect) Submit();
        RaiseSelectChange(false);
        UpdateLabel();
    }

    protected void RaiseSelectChange(bool selected)
    {
        var prev = current;
        current = this;
        try { onSelectChange?.Invoke(selected); } finally { current = prev; }
    }

    public void OnInput(string text)
    {
        if (!isSelected) return;
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (ch == '\n' || ch == '\r') continue;
            if (ch < ' ' && ch != '\t') continue;
            sb.Append(ch);
        }
        if (sb.Length > 0) Insert(sb.ToString());
    }

    public void OnKey(int key)
    {
        if (!isSelected) return;
        switch (key)
        {
            case UIKey.Backspace:
                if (mSelectionStart == mSelectionEnd && mSelectionStart > 0) mSelectionStart--;
                Insert("");
                break;
            case UIKey.Delete:
                if (mSelectionStart == mSelectionEnd && mSelectionEnd < mValue.Length) mSelectionEnd++;
                Insert("");
                break;
            case UIKey.Left: MoveCaret(Math.Min(mSelectionStart, mSelectionEnd) - (mSelectionStart == mSelectionEnd ? 1 : 0)); break;
            case UIKey.Right: MoveCaret(Math.Max(mSelectionStart, mSelectionEnd) + (mSelectionStart == mSelectionEnd ? 1 : 0)); break;
            case UIKey.Home: MoveCaret(0); break;
            case UIKey.End: MoveCaret(mValue.Length); break;
        }
    }

    void MoveCaret(int pos)
    {
        mSelectionStart = mSelectionEnd = Math.Clamp(pos, 0, mValue.Length);
        UpdateLabel();
    }

    public void OnSubmit()
    {
        if (!isSelected) return;
        if (onReturnKey == OnReturnKey.NewLine) { Insert("\n"); return; }
        Submit();
        if (onReturnKey == OnReturnKey.Submit) isSelected = false;
    }

    /// <summary>Raises <see cref="onSubmit"/> with this field as <see cref="current"/>.</summary>
    public void Submit()
    {
        var prev = current;
        current = this;
        try { EventDelegate.Execute(onSubmit); } finally { current = prev; }
    }

    public void RemoveFocus() => isSelected = false;

    /// <summary>Replaces the selection (or inserts at the caret) with <paramref name="text"/>, within the character limit.</summary>
    public virtual void Insert(string text)
    {
        int a = Math.Min(mSelectionStart, mSelectionEnd), b = Math.Max(mSelectionStart, mSelectionEnd);
        a = Math.Clamp(a, 0, mValue.Length);
        b = Math.Clamp(b, 0, mValue.Length);
        string left = mValue.Substring(0, a), right = mValue.Substring(b);
        if (onValidate != null) text = Validate(left, right, text);
        if (characterLimit > 0)
        {
            int room = characterLimit - left.Length - right.Length;
            if (room <= 0) text = "";
            else if (text.Length > room) text = text.Substring(0, room);
        }
        var v = left + text + right;
        mSelectionStart = mSelectionEnd = left.Length + text.Length;
        if (v != mValue)
        {
            mValue = v;
            ExecuteOnChange();
        }
        UpdateLabel();
    }

    string Validate(string left, string right, string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char ch in text)
        {
            char c = onValidate!(left + sb + right, left.Length + sb.Length, ch);
            if (c != '\0') sb.Append(c);
        }
        return sb.ToString();
    }

    protected void ExecuteOnChange()
    {
        var prev = current;
        current = this;
        try { EventDelegate.Execute(onChange); } finally { current = prev; }
    }

    /// <summary>The text the label shows for the value (masked for passwords, with the composition at the caret).</summary>
    protected string DisplayText(bool selected)
    {
        string shown = inputType == InputType.Password ? new string('*', mValue.Length) : mValue;
        if (selected && compositionString.Length > 0)
        {
            int at = Math.Clamp(mSelectionEnd, 0, shown.Length);
            shown = shown.Substring(0, at) + compositionString + shown.Substring(at);
        }
        return shown;
    }

    /// <summary>Whether the width fit of clamped content measures with the mark-up interpreted.</summary>
    protected virtual bool fitWithMarkup => false;

    /// <summary>Shows the default text when empty and unselected, else the value; places the caret and selection.</summary>
    public virtual void UpdateLabel()
    {
        if (label == null) return;
        Init();
        bool selected = isSelected;
        if (!selected && mValue.Length == 0)
        {
            label.text = mDefaultText;
            label.color = mDefaultColor;
            mDrawStart = 0;
        }
        else
        {
            var shown = DisplayText(selected);
            mDrawStart = 0;
            if (label.overflowMethod == UILabel.Overflow.ClampContent && label.maxLineCount == 1)
            {
                // one clamped line: drop characters at the front so the caret stays in view
                int caret = Math.Clamp(mSelectionEnd + (selected ? compositionString.Length : 0), 0, shown.Length);
                mDrawStart = label.CalculateOffsetToFit(shown.Substring(0, caret), fitWithMarkup);
                shown = shown.Substring(mDrawStart);
            }
            label.text = shown;
            label.color = activeTextColor;
        }
        if (selected) { mCaretVisible = true; mNextBlink = Time.RealtimeSinceStartup + caretBlinkTime; }
        EnsureCaret().Refresh();
    }

    UIInputCaret EnsureCaret()
    {
        if (mCaret != null && mCaret.IsAlive) return mCaret;
        var go = new GameObject("Input Caret") { Layer = label!.GameObject.Layer };
        go.Transform.SetParent(label.Transform, false);
        mCaret = go.AddComponent<UIInputCaret>();
        mCaret.input = this;
        mCaret.depth = label.depth + 1;
        return mCaret;
    }

    /// <summary>Whether the caret is shown in this blink phase.</summary>
    public bool caretVisible => isSelected && mCaretVisible;

    /// <summary>Caret and selection in label characters (after the characters left out at the front).</summary>
    internal (int caret, int selA, int selB) LabelSelection()
    {
        int comp = compositionString.Length;
        int caret = mSelectionEnd + comp - mDrawStart;
        int a = Math.Min(mSelectionStart, mSelectionEnd) - mDrawStart, b = Math.Max(mSelectionStart, mSelectionEnd) - mDrawStart;
        return (caret, Math.Max(0, a), Math.Max(0, b));
    }

    protected override void Update()
    {
        if (!isSelected) return;
        float now = Time.RealtimeSinceStartup;
        if (now < mNextBlink) return;
        mNextBlink = now + caretBlinkTime;
        mCaretVisible = !mCaretVisible;
    }

    protected override void OnDisable() { if (isSelected) isSelected = false; }
}

/// <summary>Draws a field's caret and selection highlight over its label.</summary>
public sealed class UIInputCaret : UIWidget
{
    public UIInput? input;

    public void Refresh()
    {
        if (input?.label is not { } l) return;
        SetDimensions(l.width, l.height);
        pivot = l.pivot;
    }

    public override void OnDraw(UIDrawContext ctx)
    {
        if (input?.label is not { } l || !input.isSelected) return;
        var (caret, a, b) = input.LabelSelection();
        var lr = l.localRect;
        float size = l.finalFontSize;
        int n = l.printedCharacterCount;
        Vector3 Edge(int i) => i <= 0 || n == 0 ? (n == 0 ? Vector3.Zero : l.GetCharacterVertex(0)) : i >= n ? l.GetCharacterVertex(2 * (n - 1) + 1) : l.GetCharacterVertex(2 * i);
        var m = ctx.WorldMatrixOf(l.Transform);
        Rect World(float x0, float yBottom, float w) =>
            ToWorldRect(m, new Rect(lr.x + x0, lr.yMax + yBottom, w, size));
        if (b > a && n > 0)
        {
            var p0 = Edge(a);
            var p1 = Edge(b);
            if (MathF.Abs(p0.Y - p1.Y) < 0.5f) ctx.AddRect(World(p0.X, p0.Y, p1.X - p0.X), input.selectionColor);
        }
        if (input.caretVisible)
        {
            var p = Edge(caret);
            if (n == 0) p = new Vector3(0, -size, 0);
            ctx.AddRect(World(p.X, p.Y, 2), input.caretColor);
        }
    }

    static Rect ToWorldRect(System.Numerics.Matrix4x4 m, Rect r)
    {
        var a = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
