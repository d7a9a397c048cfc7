using System.Text;
using com.fenwo.proto;
using Engine;
using Widgets;

namespace Client;

public partial class ChatUtil
{
    /// <summary>Face keys as patterns for the scripts, escaped fully and kept once made.</summary>
    static readonly Dictionary<string, string> keyCache = new(StringComparer.Ordinal);

    /// <summary>The face key as a pattern that matches the key itself (every special character escaped), cached per key.</summary>
    public static string GetRegKey(string key)
    {
        key ??= "";
        if (!keyCache.TryGetValue(key, out var p)) keyCache[key] = p = System.Text.RegularExpressions.Regex.Escape(key);
        return p;
    }

    /// <summary>The first item icon in the text, else the leftmost face key; null when there is neither.</summary>
    public static FaceIndexInfo? GetOneFace(string text, bool isByHand, int size)
    {
        if (string.IsNullOrEmpty(text)) return null;
        FaceIndexInfo? face = faceWordsUtil?.GetFaceIndexInfo(text);
        if (face != null)
        {
            face.faceInfo = chatInfo.GetValueOrDefault(face.face_url);
            face.face_text_index = UILabel.GetPrintedText(text.Substring(0, face.face_text_index)).Length;
        }
        var m = SafeMatch(regIcon, text);
        if (!m.Success) return face;
        var icon = new FaceIndexInfo { isIcon = true, faceInfo = new FaceInfoProto { face_key = "" } };
        icon.face_text_index = UILabel.GetPrintedText(text.Substring(0, m.Index)).Length;
        string inner = m.Value.Length >= 13 ? m.Value.Substring(6, m.Value.Length - 13) : "";
        var parts = inner.Split('|');
        int w = size, h = size;
        if (parts.Length == 2) w = h = Num(parts[1], size);
        else if (parts.Length >= 3) { w = Num(parts[1], size); h = Num(parts[2], size); }
        icon.face_url = parts[0];
        icon.faceInfo.face_width = w;
        icon.faceInfo.face_height = h;
        return icon;
    }

    static int Num(string s, int fallback) => int.TryParse(s.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>
    /// Replaces every face and icon of <paramref name="text"/> by transparent "i" letters as wide as the picture
    /// (<paramref name="size"/> is the printed width of one "i"), pushing a face that would cross the label's right
    /// edge to the next line. Null when the text holds no face.
    /// </summary>
    public static FaceTextInfo? FindFaceFromText(UILabel? label, string text, int size, int fontSize, float scaleSize, bool isByHand)
    {
        if (string.IsNullOrEmpty(text)) return null;
        size = Math.Max(1, size);
        var info = new FaceTextInfo { oldText = text, scaleSize = (int)scaleSize };
        string plain = ReplaceAllRichTag(text);
        int iconSize = fontSize + 10, iconHeight = fontSize + 10;
        // each round removes one face from the plain text; the bound only guards against a key that re-appears
        for (int round = 0; round <= plain.Length; round++)
        {
            label?.UpdateLayout();
            var face = GetOneFace(plain, isByHand, iconSize);
            if (face == null) break;
            float w;
            if (face.isIcon)
            {
                w = face.faceInfo!.face_width;
                iconSize = face.faceInfo.face_width;
                iconHeight = face.faceInfo.face_height;
            }
            else w = (face.faceInfo?.face_width ?? 0) * scaleSize;
            face.face_text_index -= checkChangeRolNum(plain, face.face_text_index + 1);
            int n = (int)MathF.Ceiling(w / size);
            string letters = n >= 1 ? new string('i', n) : "";
            face.face_spaceW = n >= 1 ? n * size : 0;
            string holder = "[00000000]" + letters + "[-]";
            var (at, len) = FirstMatch(text, face);
            var (pAt, pLen) = FirstMatch(plain, face);
            if (at < 0 || pAt < 0) break;
            bool pushed = false;
            if (!face.isIcon && label != null)
            {
                label.text = text.Substring(0, at) + holder + text.Substring(at + len);
                float x = label.GetCharacterVertex(2 * face.face_text_index).X;
                if (x + (face.faceInfo?.face_width ?? 0) >= label.width)
                {
                    float r = label.width - x;
                    int m = (int)MathF.Ceiling(r / size);
                    bool needBreak = false;
                    var fill = spaceBuilderHelper ??= new StringBuilder();
                    fill.Clear();
                    if (m >= 1 && !label.isAnchoredHorizontally)
                        for (int k = 0; k < m; k++)
                        {
                            r -= size;
                            if (r <= 0) { needBreak = true; break; }
                            fill.Append('i');
                        }
                    string fillers = fill.ToString();
                    text = text.Substring(0, at) + "[00000000]" + fillers + "[-]" + (needBreak ? CHNAGE_ROL : "") + holder + text.Substring(at + len);
                    plain = plain.Substring(0, pAt) + fillers + letters + plain.Substring(pAt + pLen);
                    face.face_text_index += fillers.Length;
                    pushed = true;
                }
            }
            if (!pushed)
            {
                text = text.Substring(0, at) + holder + text.Substring(at + len);
                plain = plain.Substring(0, pAt) + letters + plain.Substring(pAt + pLen);
            }
            face.face_index = info.faces.Count;
            info.faces.Add(face);
            int height = face.isIcon ? iconHeight : (int)((face.faceInfo?.face_height ?? 0) * scaleSize);
            info.needHeight = Math.Max(info.needHeight, height);
        }
        info.newText = text;
        return info.faces.Count > 0 ? info : null;
    }

    /// <summary>Where the face's key (found as plain text, never as a pattern) or the first icon stands.</summary>
    static (int at, int len) FirstMatch(string text, FaceIndexInfo face)
    {
        if (face.isIcon)
        {
            var m = SafeMatch(regIcon, text);
            return m.Success ? (m.Index, m.Length) : (-1, 0);
        }
        int i = face.face_url.Length == 0 ? -1 : text.IndexOf(face.face_url, StringComparison.Ordinal);
        return (i, face.face_url.Length);
    }

    /// <summary>How many line breaks lie before <paramref name="untilIndex"/>, each counted as the text shortens.</summary>
    public static int checkChangeRolNum(string text, int untilIndex)
    {
        int count = 0;
        int i = text.IndexOf('\n');
        while (i >= 0 && i < untilIndex)
        {
            text = text.Remove(i, 1);
            count++;
            i = text.IndexOf('\n');
        }
        return count;
    }

    public static bool CheckIsBigEmoji(string text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains("[/", StringComparison.Ordinal)) return false;
        foreach (var key in chatInfo.Keys)
            if (key.Contains("[/", StringComparison.Ordinal) && text.Contains(key, StringComparison.Ordinal)) return true;
        return false;
    }

    public static (float width, float height) GetEmojiWidthAndHeight(string text)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        foreach (var f in faceProto?.faces ?? new List<FaceInfoProto>())
            if (!string.IsNullOrEmpty(f.face_key) && text.Contains(f.face_key, StringComparison.Ordinal)) return (f.face_width, f.face_height);
        return (0, 0);
    }

    /// <summary>
    /// Text from another player made safe to show with mark-up on: every bracket prints as itself, so no colour,
    /// invisible text, link or icon can be injected; face keys are kept as typed so faces still show.
    /// </summary>
    public static string EscapeRemoteText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length;)
        {
            int end = faceWordsUtil?.KeyEndingAt(text, i) ?? -1;
            if (end > 0) { sb.Append(text, i, end - i); i = end; continue; }
            if (text[i] == '[') sb.Append("[[]"); else sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    // ---- the face object pool

    /// <summary>An idle face object (reset to the origin), or a new one from the "ChatFace" template.</summary>
    public static Transform? GetFaceFormPool()
    {
        if (face_pool.Count > 0 && face_pool[0] != null && face_pool[0].IsAlive && face_pool[0].GameObject.ActiveSelf)
        {
            var t = face_pool[0];
            face_pool.RemoveAt(0);
            t.LocalPosition = System.Numerics.Vector3.Zero;
            t.LocalScale = System.Numerics.Vector3.One;
            t.LocalRotation = System.Numerics.Quaternion.Identity;
            return t;
        }
        if (facePrefab == null || !facePrefab.IsAlive) facePrefab = AssetsManager.LoadPrefabFromBundle(UIAtlasHelp.CommonBundle, "ChatFace") as GameObject;
        if (facePrefab == null) return null;
        var go = EngineObject.Instantiate(facePrefab);
        go.SetActive(true);
        return go.Transform;
    }

    public static void InitFaceFormPoolDefault(Transform pool) { faceObjectPool = pool; chatFaceObj = pool.GameObject; }

    public static void RecoverFace(Transform? face)
    {
        if (face == null || !face.IsAlive) return;
        if (faceObjectPool == null || !faceObjectPool.IsAlive) { EngineObject.Destroy(face.GameObject); return; }
        face.SetParent(faceObjectPool, false);
        face_pool.Add(face);
    }
}
