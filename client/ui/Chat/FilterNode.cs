using System.Text;

namespace Client;

/// <summary>One node of a character trie (the word filter's tries and the face-key trie).</summary>
public class FilterNode
{
    public Dictionary<char, FilterNode> data = new();
    public bool _isLeaf;
    public bool isEnd;
    public bool isBreakIn;
    public FilterNode? parent;
    public char value;

    public bool isLeaf => _isLeaf = data.Count == 0;

    public FilterNode? getChild(char c) => data.TryGetValue(c, out var n) ? n : null;

    public FilterNode addChild(char c)
    {
        var n = new FilterNode { value = c, parent = this };
        data[c] = n;
        return n;
    }

    /// <summary>The characters from the root down to this node (characters of value 0 left out).</summary>
    public string getFullWord()
    {
        var sb = new StringBuilder();
        for (var n = this; n != null; n = n.parent)
            if (n.value != 0) sb.Insert(0, n.value);
        return sb.ToString();
    }

    /// <summary>Follows or creates one child per character and marks the last as a word end.</summary>
    public void AddWord(string word)
    {
        if (string.IsNullOrEmpty(word)) return;
        var n = this;
        foreach (var c in word) n = n.getChild(c) ?? n.addChild(c);
        n.isEnd = true;
    }
}
