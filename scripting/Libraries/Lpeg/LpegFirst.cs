namespace Scripting.Libraries.Lpeg;

/// <summary>
/// What a pattern tells before it runs: the bytes it can start with given what follows it, whether it can
/// fail only at its first byte, whether it can never fail, whether it is a single byte from a set. These
/// decide where a first-byte test replaces a backtrack entry, as LPeg's code generator decides it.
/// </summary>
internal static class LpegFirst
{
    /// <summary>Bit set in <see cref="Get"/>'s result: the pattern can match the empty string.</summary>
    public const int AcceptsEmpty = 1;

    /// <summary>Bit set in <see cref="Get"/>'s result: a match-time capture makes the first set unusable.</summary>
    public const int HasRuntime = 2;

    /// <summary>Fills <paramref name="first"/> with the bytes the pattern can start with when <paramref name="follow"/> can follow it.</summary>
    public static int Get(Node n, bool[] follow, bool[] first)
    {
        if (follow != Charset.Full) return Walk(n, follow, first);
        var facts = n.Facts;
        if (facts.FirstSet == null)
        {
            var set = new bool[256];
            facts.FirstBits = Walk(n, follow, set);
            facts.FirstSet = set;
        }
        Array.Copy(facts.FirstSet, first, 256);
        return facts.FirstBits;
    }

    static int Walk(Node n, bool[] follow, bool[] first)
    {
        Depth.Guard();
        while (true)
        {
            switch (n)
            {
                case StrNode { S.Length: 0 } or AnyNode { N: 0 } or BoolNode { Value: true }:
                    Array.Copy(follow, first, 256);
                    return AcceptsEmpty;
                case StrNode str:
                    Array.Clear(first);
                    first[str.S[0]] = true;
                    return 0;
                case SetNode set: Array.Copy(set.Set, first, 256); return 0;
                case AnyNode: Array.Fill(first, true); return 0;
                case BoolNode: Array.Clear(first); return 0;
                case ChoiceNode ch:
                {
                    var aux = new bool[256];
                    int e1 = Get(ch.A, follow, first);
                    int e2 = Get(ch.B, follow, aux);
                    for (int i = 0; i < 256; i++) first[i] |= aux[i];
                    return e1 | e2;
                }
                case SeqNode seq:
                {
                    if (!seq.A.Nullable()) { n = seq.A; continue; }
                    var aux = new bool[256];
                    int e2 = Get(seq.B, follow, aux);
                    int e1 = Get(seq.A, aux, first);
                    if (e1 == 0) return 0;
                    return ((e1 | e2) & HasRuntime) != 0 ? HasRuntime : e2;
                }
                case RepNode rep:
                {
                    if (rep.Min > 0) { n = rep.P; continue; }
                    int e = Get(rep.P, follow, first);
                    for (int i = 0; i < 256; i++) first[i] |= follow[i];
                    return AcceptsEmpty | (rep.Max >= 0 ? e & HasRuntime : 0);
                }
                case PredNode { And: true } and:
                {
                    int e = Get(and.P, follow, first);
                    for (int i = 0; i < 256; i++) first[i] &= follow[i];
                    return e;
                }
                case PredNode not:
                {
                    if (CharsetOf(not.P) is { } cs)
                    {
                        for (int i = 0; i < 256; i++) first[i] = !cs[i];
                        return AcceptsEmpty;
                    }
                    int e = Get(not.P, follow, first);
                    Array.Copy(follow, first, 256);
                    return e | AcceptsEmpty;
                }
                case BehindNode bh:
                {
                    int e = Get(bh.P, follow, first);
                    Array.Copy(follow, first, 256);
                    return e | AcceptsEmpty;
                }
                case CapNode { Kind: CapKind.Runtime } rt:
                    return Get(rt.P, Charset.Full, first) != 0 ? HasRuntime : 0;
                case CapNode cap: n = cap.P; continue;
                case CallNode { Rule: not null } call: n = call.Rule.Body; continue;
                case RuleNode rule: n = rule.Body; continue;
                case GrammarNode g: n = g.Rules[0].Body; continue;
                default:
                    Array.Fill(first, true);
                    return 0;
            }
        }
    }

    /// <summary>The set when the pattern is exactly one byte from a set, else null.</summary>
    public static bool[]? CharsetOf(Node n) => n switch
    {
        SetNode s => s.Set,
        StrNode { S.Length: 1 } str => Single(str.S[0]),
        AnyNode { N: 1 } => Charset.Full,
        _ => null,
    };

    static bool[] Single(byte b)
    {
        var cs = new bool[256];
        cs[b] = true;
        return cs;
    }

    /// <summary>Whether the pattern can fail only by its first byte (so a passed first-byte test means it matches).</summary>
    public static bool HeadFail(Node n, int depth = 0)
    {
        if (n.Facts.HeadFails is { } known) return known;
        Depth.Guard();
        if (depth > MaxWalk) return false;
        bool r = n switch
        {
            SetNode or AnyNode { N: 1 } or StrNode { S.Length: 1 } or BoolNode { Value: false } => true,
            SeqNode s => NoFail(s.B, depth + 1) && HeadFail(s.A, depth + 1),
            ChoiceNode c => HeadFail(c.A, depth + 1) && HeadFail(c.B, depth + 1),
            RepNode { Min: 1, Max: < 0 } rep => HeadFail(rep.P, depth + 1),
            PredNode { And: true } p => HeadFail(p.P, depth + 1),
            CapNode c when c.Kind != CapKind.Runtime => HeadFail(c.P, depth + 1),
            CallNode { Rule: not null } c => HeadFail(c.Rule.Body, depth + 1),
            GrammarNode g => HeadFail(g.Rules[0].Body, depth + 1),
            _ => false,
        };
        n.Facts.HeadFails = r;
        return r;
    }

    /// <summary>Whether the pattern always succeeds.</summary>
    public static bool NoFail(Node n, int depth = 0)
    {
        if (n.Facts.NeverFails is { } known) return known;
        Depth.Guard();
        if (depth > MaxWalk) return false;
        bool r = n switch
        {
            BoolNode b => b.Value,
            StrNode { S.Length: 0 } or AnyNode { N: 0 } => true,
            RepNode rep => rep.Min == 0 || rep.Max >= 0,
            SeqNode s => NoFail(s.A, depth + 1) && NoFail(s.B, depth + 1),
            ChoiceNode c => NoFail(c.B, depth + 1) || NoFail(c.A, depth + 1),
            PredNode { And: true } p => NoFail(p.P, depth + 1),
            CapNode c when c.Kind != CapKind.Runtime => NoFail(c.P, depth + 1),
            CallNode { Rule: not null } c => NoFail(c.Rule.Body, depth + 1),
            GrammarNode g => NoFail(g.Rules[0].Body, depth + 1),
            _ => false,
        };
        n.Facts.NeverFails = r;
        return r;
    }

    /// <summary>Whether what follows the pattern changes how it is run (it ends in a choice or a loop).</summary>
    public static bool NeedsFollow(Node n)
    {
        while (true)
        {
            switch (n)
            {
                case ChoiceNode or RepNode: return true;
                case CapNode { Kind: not CapKind.Runtime } c: n = c.P; continue;
                case SeqNode s: n = s.B; continue;
                default: return false;
            }
        }
    }

    // calls are followed through rule bodies; a walk this long is taken as "unknown"
    const int MaxWalk = 1000;
}
