using System.Text;
using System.Text.RegularExpressions;
using com.fenwo.proto;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The chat mark-up on top of the label mark-up: the face table and its key trie, the tag patterns, emoji and
/// character checks, face placeholders inside labels, and the pool of face objects. Every pattern runs with a
/// time-out and in linear time, so hostile text cannot stall the frame.
/// </summary>
public partial class ChatUtil
{
    static readonly ChatUtil single = new();
    ChatUtil() { }

    /// <summary>How long one pattern may run over one text before it counts as not matching.</summary>
    public static TimeSpan patternTimeout = TimeSpan.FromMilliseconds(100);

    public static Dictionary<string, FaceInfoProto> chatInfo = new(StringComparer.Ordinal);
    public static FaceProto? faceProto;
    public static bool isInstance;
    public static FaceWordsUtil? faceWordsUtil;
    public static List<Transform> face_pool = new();
    public static GameObject? facePrefab;
    public static GameObject? chatFaceObj;
    public static Transform? faceObjectPool;
    // scratch by design: emptied before each use
    public static StringBuilder? stringBuilderHelper, spaceBuilderHelper;

    public static string CHNAGE_ROL = "\n";
    public static Regex regN = Make("\n");

    public static string strColor = @"\[[0-9,a-f,A-F]{2,10}\]";
    public static string strEnd = @"\[-\]";
    public static string strSingleEnd = @"\[/{0,1}[b,B,i,I,u,U,s,S,c,C]\]";
    public static string strSingle = strSingleEnd;
    public static string strSubp = @"\[/{0,1}" + "[s,S][u,U][p,P,b,B]]";
    public static string strUrl = @"\[[u,U][r,R][l,L][^\]]*\]";
    public static string strUrlEnd = @"\[/[u,U][r,R][l,L][^\]]*\]";
    public static string strUrlAll = @"\[[u,U][r,R][l,L][^\]]*\].*?\[/[u,U][r,R][l,L][^\]]*\]";
    public static string strEquip = @"\{\[.*?\]\}";
    public static string strIcon = @"\[[i,I][c,C][o,O][n,N][^\]]*\].*?\[/[i,I][c,C][o,O][n,N][^\]]*\]";
    public static List<string> strEmojiPatten = new() { @"\p{Cs}", @"\p{Co}", @"\p{Cn}", @"[\u2702-\u27B0]" };
    public static string faceStr = "/[0-9][0-9]";

    public static Regex regColor = Make(strColor), regEnd = Make(strEnd), regSingle = Make(strSingle), regSingleEnd = Make(strSingleEnd),
        regSubp = Make(strSubp), regUrl = Make(strUrl), regUrlEnd = Make(strUrlEnd), regUrlAll = Make(strUrlAll),
        regEquip = Make(strEquip), regIcon = Make(strIcon), regFace = Make(faceStr);
    public static List<Regex> regEmojiList = new();
    public static Dictionary<int, int> helpDic = new();

    static readonly Regex regChinese = Make("[一-龥]"), regKorean = Make("[가-퟿]"), regLatin = Make("[A-Za-z0-9]");

    /// <summary>A pattern compiled for linear-time matching with the time-out.</summary>
    public static Regex Make(string pattern) =>
        new(pattern, RegexOptions.CultureInvariant | RegexOptions.NonBacktracking, patternTimeout);

    /// <summary>Set-up once the configuration tables are ready (the configuration loader calls this).</summary>
    public static ChatUtil instance
    {
        get
        {
            if (!isInstance) Setup();
            return single;
        }
    }

    static void Setup()
    {
        faceProto = ConfigManager.ReadDBData<FaceProto>("FaceListInfo");
        chatInfo = new Dictionary<string, FaceInfoProto>(StringComparer.Ordinal);
        foreach (var face in faceProto?.faces ?? new List<FaceInfoProto>())
        {
            if (string.IsNullOrEmpty(face.face_key)) continue;
            if (!chatInfo.TryAdd(face.face_key, face)) Log.Warning("[ChatUtil regionFaceInfo] repeate region face key : " + face.face_key);
        }
        faceWordsUtil = new FaceWordsUtil(chatInfo);
        keyCache.Clear();
        isInstance = true;
        if (facePrefab == null) facePrefab = AssetsManager.LoadPrefabFromBundle("UI/Common.kbnd", "ChatFace") as GameObject;
        if (chatFaceObj == null || !chatFaceObj.IsAlive)
        {
            chatFaceObj = GameObject.Find("chat_face_gamePool") ?? new GameObject("chat_face_gamePool");
            chatFaceObj.SetActive(false);
            EngineObject.DontDestroyOnLoad(chatFaceObj);
        }
        stringBuilderHelper ??= new StringBuilder();
        spaceBuilderHelper ??= new StringBuilder();
        faceObjectPool = chatFaceObj.Transform;
        regEmojiList.Clear();
        foreach (var p in strEmojiPatten) regEmojiList.Add(Make(p));
        regEmojiList.AddRange(new[] { regColor, regEnd, regSingle, regSubp, regUrl, regUrlEnd, regUrlAll, regEquip, regIcon });
    }

    /// <summary>Forgets the face table and the pool (a new run in one process).</summary>
    public static void Reset()
    {
        isInstance = false;
        chatInfo = new Dictionary<string, FaceInfoProto>(StringComparer.Ordinal);
        faceProto = null;
        faceWordsUtil = null;
        face_pool.Clear();
        facePrefab = null;
        chatFaceObj = null;
        faceObjectPool = null;
        keyCache.Clear();
        regEmojiList.Clear();
    }

    public static List<FaceInfoProto>? GetChatFaces() => faceProto?.faces;

    public static string? GetKeyFromName(string faceName)
    {
        foreach (var f in faceProto?.faces ?? new List<FaceInfoProto>())
            if (f.face_name == faceName) return f.face_key;
        return null;
    }

    // ---- patterns that never stall: a time-out counts as no match

    static void TimedOut(Regex r) => Log.Warning("ChatUtil: a pattern ran out of time and counts as not matching: " + r);

    public static bool SafeIsMatch(Regex r, string text)
    {
        try { return r.IsMatch(text); }
        catch (RegexMatchTimeoutException) { TimedOut(r); return false; }
    }

    public static Match SafeMatch(Regex r, string text)
    {
        try { return r.Match(text); }
        catch (RegexMatchTimeoutException) { TimedOut(r); return Match.Empty; }
    }

    public static string SafeReplace(Regex r, string text, string replacement)
    {
        try { return r.Replace(text, replacement); }
        catch (RegexMatchTimeoutException) { TimedOut(r); return text; }
    }

    /// <summary>Every match, or none when the pattern runs out of time.</summary>
    public static List<Match> SafeMatches(Regex r, string text)
    {
        var list = new List<Match>();
        try { for (var m = r.Match(text); m.Success; m = m.NextMatch()) list.Add(m); }
        catch (RegexMatchTimeoutException) { TimedOut(r); list.Clear(); }
        return list;
    }

    // ---- tag queries

    /// <summary>The text without colour, style, superscript and link tags (link text, equipment links and icons stay).</summary>
    public static string ReplaceAllRichTag(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        foreach (var r in new[] { regColor, regEnd, regSingle, regSingleEnd, regSubp, regUrl, regUrlEnd })
            text = SafeReplace(r, text, "");
        return text;
    }

    /// <summary>Whether the text holds any tag or unwanted character.</summary>
    public static bool ReplaceAllRichTagIncludeEmoji(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var r in regEmojiList)
            if (SafeIsMatch(r, text)) return true;
        return false;
    }

    /// <summary>Start → end of every colour, style, superscript and link tag; the same map is reused by the next call.</summary>
    public static Dictionary<int, int> GetRichTagIndexs(string text)
    {
        helpDic.Clear();
        if (string.IsNullOrEmpty(text) || text.IndexOf('[') < 0) return helpDic;
        foreach (var r in new[] { regColor, regSingle, regSubp, regUrl, regUrlEnd })
            foreach (var m in SafeMatches(r, text))
                helpDic[m.Index] = m.Index + m.Length;
        return helpDic;
    }

    public static void GetRichTagIndexsToList(string text, out List<int> starts, out List<int> ends)
    {
        var d = GetRichTagIndexs(text);
        starts = d.Keys.ToList();
        ends = d.Values.ToList();
    }

    // ---- text checks

    public static string ReplaceChineseStr(string str) => string.IsNullOrEmpty(str) ? str ?? "" : SafeReplace(regChinese, str, "*");

    public static bool IsOnlyKorean(string str)
    {
        if (string.IsNullOrEmpty(str)) return true;
        return SafeReplace(regLatin, SafeReplace(regKorean, str, ""), "").Length == 0;
    }

    /// <summary>True as soon as the label's font lacks a glyph for one character of the text.</summary>
    public static bool IsHaveNotValidChar(UILabel? label, string? str)
    {
        if (label == null || string.IsNullOrEmpty(str)) return false;
        var font = label.font ?? BuiltinResources.Font;
        if (font == null) return false;
        foreach (var c in str)
            if (!FontCoverage.HasGlyph(font, c)) return true;
        return false;
    }
}
