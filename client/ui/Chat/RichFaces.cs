/*
 * Draws chat faces and item icons as pooled sprites placed over gaps in a label's text.
 * RichLabel.convert takes the label's text, lets ChatUtil.FindFaceFromText swap mark-up for
 * placeholders, then has RichFaces.Show fetch a sprite for each face it can place and positions it
 * from the label's character vertices. The sprites in use are kept in face_show until ClearFace
 * returns them to the pool. While faceInfo is set, the label holds placeholder text and the source
 * text is in faceInfo.oldText.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>Puts face and icon pictures from the shared pool over a label's placeholders.</summary>
public static class RichFaces
{
    /// <summary>A pooled face object under the label, its sprite set for the face or icon and its depth.</summary>
    public static Transform? Show(UILabel label, FaceIndexInfo face, List<Transform> shown, int depth, float scaleSize, string name)
    {
        var t = ChatUtil.GetFaceFormPool();
        if (t == null) return null;
        t.Name = name;
        t.SetParent(label.Transform, false);
        t.LocalRotation = Quaternion.Identity;
        t.GameObject.Layer = label.GameObject.Layer;
        // Recorded so that Recover can later hand it back to the pool.
        shown.Add(t);
        var sprite = t.GameObject.GetComponent<UISprite>() ?? t.GameObject.AddComponent<UISprite>();
        sprite.depth = depth;
        var anim = t.GameObject.GetComponent<UISpriteAnimation>();
        if (face.isIcon)
        {
            UIAtlasHelp.SetItemIcon(sprite, face.face_url);
            sprite.SetDimensions(face.faceInfo?.face_width ?? 0, face.faceInfo?.face_height ?? 0);
            // The object may have shown an animated face before, so its animation is switched off
            // for an icon.
            if (anim != null) anim.Enabled = false;
        }
        else
        {
            string faceName = face.faceInfo?.face_name ?? "";
            sprite.atlas = UIAtlasHelp.chatFaceAtlas;
            sprite.spriteName = faceName + "1";
            sprite.MakePixelPerfect();
            // Scales the size that MakePixelPerfect has just set, so the order matters: a width of
            // 40 with scaleSize 0.5 becomes 20.
            sprite.SetDimensions((int)(sprite.width * scaleSize), (int)(sprite.height * scaleSize));
            if (anim != null) { anim.Enabled = true; anim.namePrefix = faceName; }
        }
        t.LocalScale = Vector3.One;
        return t;
    }

    public static void Recover(List<Transform> shown)
    {
        foreach (var t in shown) ChatUtil.RecoverFace(t);
        shown.Clear();
    }

    /// <summary>The printed size of one "i" in the label.</summary>
    public static Vector2 MeasureI(UILabel label)
    {
        label.UpdateLayout();
        return label.CalculatePrintedSize("i");
    }
}

/// <summary>A label that shows faces and item icons of chat mark-up as pictures over transparent placeholders.</summary>
public class RichLabel : Component
{
    public List<Transform> face_show = new();
    public UILabel? label;
    public Transform? objectPool;
    public string labelText = "";
    public int m_depth = 500;
    public FaceTextInfo? faceInfo;
    public bool isConvert = true;
    public bool isByHand;
    public float scaleSize = 1f;

    /// <summary>
    /// Looked up on first use, so the text property also works before Start has run.
    /// </summary>
    UILabel? Label => label ??= GetComponent<UILabel>();

    protected override void Start()
    {
        if (Label == null) return;
        // Puts the source text back first, because convert reads its input from the label and
        // would otherwise parse placeholders.
        if (faceInfo != null) Label.text = faceInfo.oldText;
        convert();
    }

    /// <summary>The label's text with placeholders; setting it converts the new text.</summary>
    public string text
    {
        get => Label?.text ?? "";
        set
        {
            if (Label == null) return;
            Label.text = value ?? "";
            convert();
        }
    }

    public void SetContent(string text) => this.text = text;

    /// <summary>The text before conversion.</summary>
    public string realText => faceInfo != null ? faceInfo.oldText : Label?.text ?? "";

    /// <summary>
    /// Reads its source from the label, so callers must put unconverted text there first. With
    /// isConvert off it still removes the old faces but leaves the text alone.
    /// </summary>
    public void convert()
    {
        ClearFace();
        var l = Label;
        if (!isConvert || l == null) return;
        labelText = l.text;
        var i = RichFaces.MeasureI(l);
        var info = ChatUtil.FindFaceFromText(l, labelText, (int)i.X, l.fontSize, scaleSize, isByHand);
        if (info == null)
        {
            l.text = labelText;
            l.spacingY = 6;
            return;
        }
        faceInfo = info;
        l.text = info.newText;
        l.UpdateLayout();
        // Widens the line gap to fit the tallest face, with a floor of 6: needHeight 40 and a
        // letter height of 24 give 16, while needHeight 26 gives 6. Single-line labels keep their
        // spacing.
        if (l.maxLineCount != 1) l.spacingY = MathF.Max(info.needHeight - i.Y, 6);
        float a = l.GetCharacterVertex(0).Y;
        int line = 1;
        var po = l.pivotOffset;
        for (int k = 0; k < info.faces.Count; k++)
        {
            var face = info.faces[k];
            // The vertex index is twice the text index, so a face at text index 3 reads vertex 6;
            // negative results become 0.
            int idx = Math.Max(2 * face.face_text_index, 0);
            var p = l.GetCharacterVertex(idx);
            // A vertex at the origin is taken as missing, except at index 0, where the origin can
            // be a real position.
            if (idx >= 1 && p.X == 0 && p.Y == 0) continue;
            if ((a < 0 && p.Y < a) || (a > 0 && p.Y > a)) { line++; a = p.Y; }
            float y = p.Y;
            if (!face.isIcon)
            {
                float s = l.fontSize + l.spacingY;
                if (info.needHeight > s) y -= (info.needHeight - s) * (line - 1);
            }
            var t = RichFaces.Show(l, face, face_show, m_depth, scaleSize, "face_" + k + " : " + idx);
            if (t == null) continue;
            // Moves from text coordinates to the label's pivot: with po.X 0.5 and a width of 200,
            // x shifts left by 100.
            float x = p.X + face.face_spaceW / 2 - po.X * l.width;
            float yy = y + l.fontSize / 2 + (1 - po.Y) * l.height;
            if (!face.isIcon && (face.faceInfo?.face_name ?? "").Contains("bigface"))
            {
                var sp = t.GameObject.GetComponent<UISprite>()!;
                yy = yy - 0.5f * scaleSize * sp.height + l.fontSize / 2;
            }
            t.LocalPosition = new Vector3(x, yy, 0);
        }
    }

    public void ClearFace()
    {
        RichFaces.Recover(face_show);
        faceInfo = null;
    }

    public void ShowFace()
    {
        if (Label == null) return;
        // realText must be read before convert, whose ClearFace call drops faceInfo and with it
        // the source text.
        Label.text = realText;
        convert();
    }

    public void HideFace()
    {
        if (Label == null) return;
        Label.text = realText;
        ClearFace();
    }

    public void SetDepth(int depth)
    {
        m_depth = depth;
        foreach (var t in face_show)
            if (t.IsAlive && t.GameObject.GetComponent<UISprite>() is { } s) s.depth = depth;
        if (Label != null) Label.depth = depth;
    }

    protected override void OnDestroy() => face_show.Clear();
}
