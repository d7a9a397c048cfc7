using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>A whole link with its mark-up, and the same link as plain text.</summary>
public class EncodeUrlInfo
{
    public string realText = "";
    public string relaceText = "";
}

/// <summary>Link hiding and restoring over a field's value (rich inputs and encoded inputs share it).</summary>
public static class UrlEncode
{
    /// <summary>Every whole link of <paramref name="value"/> becomes its plain text; the links are kept in <paramref name="infos"/>.</summary>
    public static string Hide(string value, List<EncodeUrlInfo> infos)
    {
        infos.Clear();
        foreach (var m in ChatUtil.SafeMatches(ChatUtil.regUrlAll, value))
            infos.Add(new EncodeUrlInfo { realText = m.Value, relaceText = ChatUtil.ReplaceAllRichTag(m.Value) });
        foreach (var e in infos)
            if (e.realText.Length > 0) value = value.Replace(e.realText, e.relaceText, StringComparison.Ordinal);
        return value;
    }

    /// <summary>Puts each link back at the next place of its plain text, in order.</summary>
    public static string RestoreInOrder(string value, List<EncodeUrlInfo> infos)
    {
        int start = 0;
        foreach (var e in infos)
        {
            if (e.relaceText.Length == 0 || start > value.Length) continue;
            int p = value.IndexOf(e.relaceText, start, StringComparison.Ordinal);
            if (p < 0) continue;
            value = value.Substring(0, p) + e.realText + value.Substring(p + e.relaceText.Length);
            start = p + e.realText.Length;
        }
        return value;
    }

    /// <summary>Puts back every occurrence of each link's plain text.</summary>
    public static string RestoreAll(string value, List<EncodeUrlInfo> infos)
    {
        foreach (var e in infos)
            if (e.relaceText.Length > 0) value = value.Replace(e.relaceText, e.realText, StringComparison.Ordinal);
        return value;
    }
}

/// <summary>
/// An input field that shows faces after <see cref="convert"/>, runs the word filter over what was typed, and
/// shows links as plain text while the player edits them (restoring them on submit).
/// </summary>
public class RichInput : Component
{
    public List<Transform> face_show = new();
    public List<EncodeUrlInfo> encodeUrlInfos = new();
    public UIInput? labInput;
    public Transform? objectPool;
    public string labelText = "";
    public bool _needCover = true;
    public int m_depth = 500;
    public FaceTextInfo? faceInfo;
    public float scaleSize = 1f;
    bool hooked;

    UIInput? Input => labInput ??= GetComponent<UIInput>();
    UILabel? Label => Input?.label;

    protected override void Start() => Hook();

    void Hook()
    {
        if (hooked || Input == null) return;
        hooked = true;
        Input.submitOnUnselect = true;
        EventDelegate.Add(Input.onSubmit, onInputSubmit);
        EventDelegate.Add(Input.onChange, onInputChange);
        Input.onSelectChange += sel => onInputSelected(GameObject, sel);
    }

    public string text
    {
        get => Label?.text ?? "";
        set { if (Input != null) Input.value = value ?? ""; }
    }

    public void SetContent(string text) => this.text = text;

    public string realText => faceInfo != null ? faceInfo.oldText : Label?.text ?? "";

    /// <summary>Filters the typed value and draws its faces over placeholders.</summary>
    public void convert()
    {
        removeAllFace();
        var input = Input;
        var l = Label;
        if (input == null || l == null) return;
        labelText = StringFilterLogic.ins.replaceFilterWords(input.value, true);
        l.supportEncoding = true;
        l.UpdateLayout();
        string remembered = l.text;
        var i = RichFaces.MeasureI(l);
        var info = ChatUtil.FindFaceFromText(l, labelText, (int)i.X, l.fontSize, 1, false);
        if (info == null) { l.text = remembered; return; }
        l.text = remembered;
        l.UpdateLayout();
        input.SetValue(info.newText, false);
        l.supportEncoding = true;
        l.spacingY = MathF.Max(info.needHeight - i.Y, 0);
        faceInfo = info;
        var po = l.pivotOffset;
        foreach (var face in info.faces)
        {
            int idx = Math.Max(2 * face.face_text_index - 1, 0);
            var p = l.GetCharacterVertex(idx);
            float x = p.X + face.face_spaceW / 2;
            if (x < 0) continue;
            // the reader gives line bottoms: the face's centre sits half a font size above it
            float y = p.Y + l.fontSize / 2;
            if (y > 0 || x > l.width || y < -l.height) continue;
            var t = RichFaces.Show(l, face, face_show, m_depth, scaleSize, "face_" + face.face_index + " : " + idx);
            if (t == null) continue;
            t.LocalPosition = new Vector3(x - po.X * l.width, y + (1 - po.Y) * l.height, p.Z);
        }
    }

    public void removeAllFace()
    {
        RichFaces.Recover(face_show);
        faceInfo = null;
    }

    public void onInputSubmit()
    {
        if (Label != null) Label.supportEncoding = true;
        ReturnUrlEncode();
    }

    public void onInputChange() => removeAllFace();

    public void onInputSelected(object? sender, bool selected)
    {
        if (!selected || Input == null) return;
        if (Label != null) Label.supportEncoding = true;
        string v = Label != null && Label.text == Input.defaultText ? "" : realText;
        Input.value = v;
        removeAllFace();
        SearchUrlEncode();
        if (Label != null) Label.supportEncoding = true;
    }

    public void SearchUrlEncode()
    {
        if (Input == null) return;
        Input.value = UrlEncode.Hide(Input.value, encodeUrlInfos);
    }

    public void ReturnUrlEncode()
    {
        if (Input == null) return;
        Input.SetValue(UrlEncode.RestoreInOrder(Input.value, encodeUrlInfos), false);
    }

    protected override void OnDestroy() => face_show.Clear();
}

/// <summary>
/// An input field that keeps colour mark-up shown while editing, measures the clamped fit with mark-up interpreted,
/// and never lets typing land inside a link.
/// </summary>
public class UIEncodeInput : UIInput
{
    public List<EncodeUrlInfo> encodeUrlInfos = new();
    public static string strUrlAll = ChatUtil.strUrlAll;

    protected override bool fitWithMarkup => true;

    /// <summary>Only the select event: the label's mark-up stays interpreted while the field is selected.</summary>
    protected override void OnSelectEvent()
    {
        if (selection != null && selection != this) selection.RemoveFocus();
        selection = this;
        mSelectionStart = mSelectionEnd = mValue.Length;
        RaiseSelectChange(true);
        UpdateLabel();
    }

    protected override void OnDeselectEvent()
    {
        if (selection != this) return;
        selection = null;
        mSelectionStart = mSelectionEnd = mValue.Length;
        if (submitOnUnselect) Submit();
        RaiseSelectChange(false);
        UpdateLabel();
    }

    public override void Insert(string text)
    {
        int a = Math.Clamp(Math.Min(mSelectionStart, mSelectionEnd), 0, mValue.Length);
        int b = Math.Clamp(Math.Max(mSelectionStart, mSelectionEnd), 0, mValue.Length);
        string left = mValue.Substring(0, a), right = mValue.Substring(b);
        var lo = ChatUtil.SafeMatches(ChatUtil.regUrl, left);
        var lc = ChatUtil.SafeMatches(ChatUtil.regUrlEnd, left);
        var ro = ChatUtil.SafeMatches(ChatUtil.regUrl, right);
        var rc = ChatUtil.SafeMatches(ChatUtil.regUrlEnd, right);
        if (lo.Count >= 1 && lc.Count < lo.Count && rc.Count >= 1 && ro.Count < rc.Count)
        {
            int afterClose = b + rc[0].Index + rc[0].Length;
            if (a == b) mSelectionStart = mSelectionEnd = afterClose;
            else
            {
                mSelectionStart = lo[^1].Index;
                mSelectionEnd = Math.Min(afterClose, mValue.Length);
            }
        }
        base.Insert(text);
    }

    public void SearchUrlEncode()
    {
        SetValue(UrlEncode.Hide(mValue, encodeUrlInfos), false);
        if (label != null) label.text = mValue;
    }

    public void ReturnUrlEncode() => SetValue(UrlEncode.RestoreAll(mValue, encodeUrlInfos), false);
}
