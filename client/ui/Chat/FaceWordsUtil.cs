using com.fenwo.proto;

namespace Client;

/// <summary>One face or item icon found in a text.</summary>
public class FaceIndexInfo
{
    public FaceInfoProto? faceInfo;
    public int face_index;
    /// <summary>Index of its first placeholder letter among the label's printed characters.</summary>
    public int face_text_index;
    /// <summary>The face key, or the icon's sprite name.</summary>
    public string face_url = "";
    public int face_spaceW;
    public bool isIcon;
}

/// <summary>The faces found in one text, and the text with transparent placeholders in their place.</summary>
public class FaceTextInfo
{
    public List<FaceIndexInfo> faces = new();
    public int needHeight;
    public string oldText = "";
    public string newText = "";
    public int scaleSize;
}

/// <summary>The trie of face keys.</summary>
public class FaceWordsUtil
{
    readonly FilterNode root = new();

    public FaceWordsUtil(Dictionary<string, FaceInfoProto> chatInfo)
    {
        foreach (var key in chatInfo.Keys) RegFilterWords(key);
    }

    public void RegFilterWords(string words) => root.AddWord(words);

    /// <summary>The leftmost face key in the text (the shortest at that place); keys of one character never match.</summary>
    public FaceIndexInfo? GetFaceIndexInfo(string words)
    {
        if (string.IsNullOrEmpty(words)) return null;
        int end = FindKeyAt(words, 0, out int start);
        if (end < 0) return null;
        return new FaceIndexInfo { face_text_index = start, face_url = words.Substring(start, end - start) };
    }

    /// <summary>The end of the first key found at or after <paramref name="from"/>, and its start; −1 when none.</summary>
    public int FindKeyAt(string words, int from, out int start)
    {
        for (int i = from; i < words.Length; i++)
        {
            int e = KeyEndingAt(words, i);
            if (e > 0) { start = i; return e; }
        }
        start = -1;
        return -1;
    }

    /// <summary>The end of the shortest key that starts exactly at <paramref name="i"/>, or −1.</summary>
    public int KeyEndingAt(string words, int i)
    {
        var node = root.getChild(words[i]);
        if (node == null) return -1;
        for (int j = i + 1; j < words.Length; j++)
        {
            node = node.getChild(words[j]);
            if (node == null) return -1;
            if (node.isEnd) return j + 1;
        }
        return -1;
    }

    /// <summary>True when the whole text is a key (and for empty text).</summary>
    public bool IsFaceWords(string words)
    {
        if (string.IsNullOrEmpty(words)) return true;
        var node = root;
        foreach (var c in words)
        {
            node = node.getChild(c);
            if (node == null) return false;
        }
        return node.isEnd;
    }
}
