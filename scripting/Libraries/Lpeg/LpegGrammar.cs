/*
 * Turns a Lua table into linked rules that the matcher can run. Build lists the rule bodies with
 * the initial rule first, makes an empty RuleNode for each, and only then fills the bodies through
 * Copy, so rules may refer to each other in any order. LeftCheck and LoopCheck then walk the
 * linked bodies, which they could not do earlier. Rules are found by the string KeyId makes of a
 * key, while KeyText serves error messages.
 */
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.Lpeg;

/// <summary>Builds a grammar from a Lua table of rules: copies the rule bodies, links their nonterminals, and refuses left recursion and empty loops.</summary>
internal static unsafe class LpegGrammar
{
    const int MaxRules = 250, MaxLeftCalls = 200;

    public static GrammarNode Build(IntPtr L, int t, LpegContext cx)
    {
        t = lua_absindex(L, t);
        var keys = new List<(string Id, string Text, Node Body)>();
        lua_rawgeti(L, t, 1);
        int first = lua_type(L, -1);
        string? initialId = null;
        if (first == TString || first == TNumber)
        {
            // Here t[1] only names the initial rule: in {"S", S = p} the body comes from t["S"].
            // It goes in first because matching a grammar starts at rule 0.
            initialId = KeyId(L, -1);
            string text = KeyText(L, -1);
            lua_pushvalue(L, -1);
            lua_rawget(L, t);
            if (lua_type(L, -1) == TNil) throw new LibraryError("grammar has no initial rule");
            var body = cx.ToPattern(L, -1) ?? throw new LibraryError($"initial rule '{text}' is not a pattern");
            keys.Add((initialId, text, body));
            Pop(L, 2);
        }
        else
        {
            if (first == TNil) throw new LibraryError("grammar has no initial rule");
            var body = cx.ToPattern(L, -1) ?? throw new LibraryError("initial rule '1' is not a pattern");
            Pop(L, 1);
            lua_pushinteger(L, 1);
            initialId = KeyId(L, -1);
            Pop(L, 1);
            keys.Add((initialId, "1", body));
        }
        lua_pushnil(L);
        while (lua_next(L, t) != 0)
        {
            bool isOne = lua_type(L, -2) == TNumber && lua_tonumberx(L, -2, null) == 1;
            string id = KeyId(L, -2);
            // Key 1 is skipped in both cases: it holds either the name or a body already listed,
            // and the initial rule is listed too.
            if (!isOne && id != initialId)
            {
                string text = KeyText(L, -2);
                var body = cx.ToPattern(L, -1) ?? throw new LibraryError($"rule '{text}' is not a pattern");
                keys.Add((id, text, body));
                // The count includes the initial rule, so 250 rules pass and the next one throws.
                if (keys.Count > MaxRules) throw new LibraryError("bad argument #1 to 'lpeg.P' (grammar has too many rules)");
            }
            Pop(L, 1);
        }
        var rules = keys.Select(k => new RuleNode(k.Text)).ToArray();
        var byId = new Dictionary<string, RuleNode>();
        for (int i = 0; i < keys.Count; i++) byId[keys[i].Id] = rules[i];
        for (int i = 0; i < keys.Count; i++) rules[i].Body = Copy(keys[i].Body, L, byId);
        foreach (var r in rules) LeftCheck(r.Body, new List<RuleNode> { r });
        foreach (var r in rules) LoopCheck(r.Body, r);
        return new GrammarNode(rules);
    }

    /// <summary>A key's identity: its type and text.</summary>
    public static string KeyId(IntPtr L, int idx)
    {
        // The type letter keeps keys of different types apart: 1 gives "n1" and "1" gives "s1".
        int t = lua_type(L, idx);
        if (t == TString) return "s" + ToStr(L, idx);
        if (t == TNumber)
        {
            lua_pushvalue(L, idx);
            double d = lua_tonumberx(L, -1, null);
            Pop(L, 1);
            return "n" + d.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        }
        if (t == TBoolean) return "b" + lua_toboolean(L, idx);
        return "p" + (long)lua_touserdata(L, idx) + ":" + t;
    }

    /// <summary>A key as error texts name it: its text, or "(a TYPE)".</summary>
    public static string KeyText(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == TString) return ToStr(L, idx)!;
        if (t == TNumber)
        {
            // lua_tolstring turns a number into a string in its own slot, which would upset
            // lua_next on a key, so a copy is read.
            lua_pushvalue(L, idx);
            string s = ToStr(L, -1)!;
            Pop(L, 1);
            return s;
        }
        return "(a " + LuaState.TypeName(t) + ")";
    }

    static Node Copy(Node n, IntPtr L, Dictionary<string, RuleNode> rules)
    {
        Depth.Guard();
        return CopyNode(n, L, rules);
    }

    /// <summary>
    /// Builds new nodes, as the same open pattern may also go into another grammar with other
    /// rules. The first arm takes only unlinked calls; a call linked earlier keeps its rule.
    /// </summary>
    static Node CopyNode(Node n, IntPtr L, Dictionary<string, RuleNode> rules) => n switch
    {
        CallNode { Rule: null } c => Link(c, L, rules),
        SeqNode s => new SeqNode(Copy(s.A, L, rules), Copy(s.B, L, rules)),
        ChoiceNode ch => new ChoiceNode(Copy(ch.A, L, rules), Copy(ch.B, L, rules)),
        RepNode r => new RepNode(Copy(r.P, L, rules), r.Min, r.Max),
        PredNode p => new PredNode(Copy(p.P, L, rules), p.And),
        BehindNode b => new BehindNode(Copy(b.P, L, rules), b.N),
        CapNode c => c.With(Copy(c.P, L, rules)),
        _ => n, // leaves, closed calls and nested grammars are shared
    };

    /// <summary>
    /// Gets the key back from the registry and looks it up by KeyId. The new node shares the key
    /// reference, and the open call stays unlinked.
    /// </summary>
    static Node Link(CallNode open, IntPtr L, Dictionary<string, RuleNode> rules)
    {
        lua_rawgeti(L, RegistryIndex, open.Key.Ref);
        string id = KeyId(L, -1);
        Pop(L, 1);
        if (!rules.TryGetValue(id, out var rule)) throw new LibraryError($"rule '{open.KeyText}' undefined in given grammar");
        return new CallNode(open.Key, open.KeyText) { Rule = rule };
    }

    /// <summary>Walks what the pattern can reach without consuming input; true when it can succeed so.</summary>
    static bool LeftCheck(Node n, List<RuleNode> passed)
    {
        Depth.Guard();
        switch (n)
        {
            case StrNode s: return s.S.Length == 0;
            case SetNode: return false;
            case AnyNode a: return a.N == 0;
            case BoolNode b: return b.Value;
            case SeqNode s: return LeftCheck(s.A, passed) && LeftCheck(s.B, passed);
            // Both sides are walked even when the first settles the result, so that left recursion
            // in the second is still found.
            case ChoiceNode ch: { bool a = LeftCheck(ch.A, passed); return LeftCheck(ch.B, passed) || a; }
            case RepNode r: { bool a = LeftCheck(r.P, passed); return r.Min == 0 || a; }
            case PredNode p: LeftCheck(p.P, passed); return true;
            case BehindNode: return true;
            case CapNode c: return LeftCheck(c.P, passed);
            case CallNode c:
                // With S = V"A" * "x" and A = V"S", the chain is S, A and then S again, which
                // throws.
                if (passed.Contains(c.Rule!)) throw new LibraryError($"rule '{c.Rule!.Name}' may be left recursive");
                if (passed.Count >= MaxLeftCalls) throw new LibraryError("too many left calls in grammar");
                // The rule leaves the chain after its walk, so V"B" + V"B" is no recursion.
                passed.Add(c.Rule!);
                try { return LeftCheck(c.Rule!.Body, passed); }
                finally { passed.RemoveAt(passed.Count - 1); }
            default: return n.Nullable();
        }
    }

    static void LoopCheck(Node n, RuleNode rule)
    {
        Depth.Guard();
        // Pow makes this test when a repeat is written, but an open call has no rule body then.
        // Bounded repeats end by themselves and pass.
        if (n is RepNode { Max: < 0 } r && r.P.Nullable()) throw new LibraryError($"empty loop in rule '{rule.Name}'");
        // Calls may lead in a circle, and Build visits each rule of this grammar itself; a nested
        // grammar was checked when it was built.
        if (n is CallNode or GrammarNode) return;
        foreach (var k in n.Children) LoopCheck(k, rule);
    }
}
