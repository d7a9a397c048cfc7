/*
 * Finds or masks listed words in a text by walking character tries. insertFilterWords fills the
 * tries; Contains, Replace and FindWord each run Walk with a different trie or mode. At each step
 * Walk tries the white trie first, then the word trie, then the filler characters, and otherwise
 * gives up the current attempt and restarts. Mask builds the starred text at the same length, so
 * positions in the source text stay valid for it.
 */
namespace Client;

/// <summary>
/// The word filter's tries and walks: filter words (masked), judge words (only detected), white-listed words
/// (never tested) and filler characters that may sit inside a word. One set per process, main thread only.
/// </summary>
public class StringFilter
{
    public FilterNode filterTreeNode = new();
    public FilterNode judgeTreeNode = new();
    public FilterNode whiteTreeNode = new();
    public bool isReplaceBreakInWords;
    public Dictionary<char, bool> breakInDic = new();

    /// <summary>
    /// Check and Word walks return the node they found; a Mask walk returns null and delivers its
    /// result through the masked text.
    /// </summary>
    enum Mode { Check, Mask, Word }

    /// <summary>
    /// Adds to what is already loaded, so repeated calls accumulate. Filler entries are split into
    /// single characters.
    /// </summary>
    public void insertFilterWords(object?[]? filterWords, object?[]? judgeWords, object?[]? breakInWords, object?[]? whiteWords)
    {
        foreach (var w in Words(filterWords)) filterTreeNode.AddWord(w);
        foreach (var w in Words(judgeWords)) judgeTreeNode.AddWord(w);
        foreach (var w in Words(whiteWords)) whiteTreeNode.AddWord(w);
        foreach (var w in Words(breakInWords))
            foreach (var c in w) breakInDic[c] = true;
    }

    static IEnumerable<string> Words(object?[]? list)
    {
        if (list == null) yield break;
        foreach (var o in list)
            if (o?.ToString() is { Length: > 0 } s) yield return s;
    }

    /// <summary>Whether the text holds a word of the filter trie (<paramref name="isFilter"/>) or the judge trie.</summary>
    public bool Contains(string text, bool filterRich, bool isFilter)
    {
        if (string.IsNullOrEmpty(text)) return false;
        return Walk(text, filterRich, isFilter ? filterTreeNode : judgeTreeNode, Mode.Check, out _) != null;
    }

    /// <summary>The text with every filter word's own characters masked by "*" (same length).</summary>
    public string Replace(string text, bool filterRich)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        Walk(text, filterRich, filterTreeNode, Mode.Mask, out var masked);
        return masked;
    }

    /// <summary>The longest judge word the walk reaches first, or empty text.</summary>
    public string FindWord(string text, bool filterRich)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return Walk(text, filterRich, judgeTreeNode, Mode.Word, out _)?.getFullWord() ?? "";
    }

    /// <summary>One pass over the text; answers the word node found (check and word walks) and the masked text.</summary>
    FilterNode? Walk(string text, bool filterRich, FilterNode root, Mode mode, out string masked)
    {
        masked = text;
        var tags = filterRich ? ChatUtil.GetRichTagIndexs(text) : null;
        int n = text.Length;
        // Jumps over rich-text tags starting at p, including tags that follow each other directly.
        // Requiring end > p guarantees progress.
        int Skip(int p)
        {
            if (tags == null || tags.Count == 0) return p;
            while (tags.TryGetValue(p, out var end) && end > p) p = end;
            return p;
        }

        int p = Skip(0), matchStart = -1, whiteStart = -1;
        var node = root;
        var white = whiteTreeNode;
        FilterNode? remembered = null;
        while (p < n)
        {
            if (mode != Mode.Check || p != n - 1)
            {
                var wc = white.getChild(text[p]);
                if (wc != null)
                {
                    if (whiteStart < 0) whiteStart = p;
                    p++;
                    // A finished white word is stepped over without touching the word trie, and
                    // the shortest one wins because the white walk restarts here.
                    if (wc.isEnd) { whiteStart = -1; white = whiteTreeNode; }
                    else
                    {
                        white = wc;
                        if (mode == Mode.Mask) p = Skip(p);
                    }
                    continue;
                }
            }
            // A white match that broke off is rewound, so its characters still get tested: with
            // white word "abc" and text "abd", testing resumes at "a".
            int q = whiteStart >= 0 ? whiteStart : p;
            white = whiteTreeNode;
            whiteStart = -1;
            char k = text[q];
            var child = node.getChild(k);
            if (child != null)
            {
                node = child;
                if (matchStart < 0) matchStart = q;
                if (child.isEnd)
                {
                    if (mode == Mode.Mask)
                    {
                        // Masking happens at the first word end, so the shortest word wins. The
                        // other modes remember the node and go on for a longer word: with "ab" and
                        // "abcd", the text "abcx" yields "ab".
                        masked = Mask(masked, matchStart, q, child);
                        node = root;
                        matchStart = -1;
                    }
                    else remembered = child;
                }
                p = Skip(q + 1);
                continue;
            }
            // Fillers are looked up only after the trie fails, so a filler that is itself part of
            // a word still counts as a letter. The node stays put, which lets "a-b" match "ab"
            // when "-" is a filler.
            if (breakInDic.ContainsKey(k))
            {
                p = q + 1;
                continue;
            }
            if (remembered != null) return remembered;
            if (node == root) p = q + 1;
            else { p = matchStart + 1; matchStart = -1; }
            node = root;
            p = Skip(p);
        }
        return remembered;
    }

    string Mask(string text, int start, int end, FilterNode word)
    {
        var span = text.Substring(start, end - start + 1);
        var chars = span.ToCharArray();
        var w = word.getFullWord();
        for (int i = 0; i < chars.Length; i++)
        {
            bool own = w.IndexOf(chars[i]) >= 0;
            if (own || (isReplaceBreakInWords && breakInDic.ContainsKey(chars[i]))) chars[i] = '*';
        }
        // Replaces each occurrence of the span, not just this one. With word "ab" and filler "-",
        // "a-b" becomes "*-*", or "***" when isReplaceBreakInWords is set.
        return text.Replace(span, new string(chars), StringComparison.Ordinal);
    }
}
