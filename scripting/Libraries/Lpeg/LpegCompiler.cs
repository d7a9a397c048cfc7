namespace Scripting.Libraries.Lpeg;

/// <summary>
/// Turns a pattern tree into the tree the matcher runs: each choice, loop and predicate learns, from first
/// sets and what can follow it, whether a first-byte test decides it and whether it keeps a backtrack
/// entry; rule calls at the end of a rule become jumps. Shared subtrees are compiled once per follow set.
/// </summary>
internal sealed class LpegCompiler
{
    readonly Dictionary<(Node, FollowKey, bool, bool), Node> done = new();
    readonly Dictionary<RuleNode, RuleNode> rules = new();

    /// <summary>The compiled form of a pattern, made on its first match and kept with it.</summary>
    public static Node For(Node pattern) =>
        pattern.Compiled ??= pattern.Decides ? Depth.WithLargeStack(() => new LpegCompiler().Compile(pattern, Charset.Full, tail: false, shares: false)) : pattern;

    readonly record struct FollowKey(ulong A, ulong B, ulong C, ulong D)
    {
        public static FollowKey Of(bool[] cs)
        {
            Span<ulong> w = stackalloc ulong[4];
            for (int i = 0; i < 256; i++) if (cs[i]) w[i >> 6] |= 1UL << (i & 63);
            return new(w[0], w[1], w[2], w[3]);
        }
    }

    /// <summary>
    /// <paramref name="tail"/>: the pattern ends a rule. <paramref name="shares"/>: it ends the first alternative of
    /// an optional that keeps a backtrack entry, so an optional or loop here moves that entry on instead of adding one.
    /// </summary>
    Node Compile(Node n, bool[] follow, bool tail, bool shares = false)
    {
        if (!n.Decides) return n;
        Depth.Guard();
        var key = (n, FollowKey.Of(follow), tail, shares);
        if (done.TryGetValue(key, out var made)) return made;
        made = Make(n, follow, tail, shares);
        done[key] = made;
        return made;
    }

    static bool Empty(Node n) => n is BoolNode { Value: true } or StrNode { S.Length: 0 } or AnyNode { N: 0 };

    Node Make(Node n, bool[] follow, bool tail, bool shares)
    {
        switch (n)
        {
            case SeqNode seq:
            {
                var followA = Charset.Full;
                if (LpegFirst.NeedsFollow(seq.A)) { followA = new bool[256]; LpegFirst.Get(seq.B, follow, followA); }
                return new SeqNode(Compile(seq.A, followA, tail && Empty(seq.B)), Compile(seq.B, follow, tail, shares));
            }
            case ChoiceNode ch:
            {
                var first = new bool[256];
                int e = LpegFirst.Get(ch.A, Charset.Full, first);
                bool jump = LpegFirst.HeadFail(ch.A);
                if (!jump && e == 0)
                {
                    var firstB = new bool[256];
                    LpegFirst.Get(ch.B, follow, firstB);
                    jump = Charset.Disjoint(first, firstB);
                }
                bool optional = Empty(ch.B);
                if (!jump && shares && optional)
                    return new ChoiceNode(Compile(ch.A, Charset.Full, tail: false, shares: true), ch.B) { Shares = true };
                return new ChoiceNode(Compile(ch.A, jump ? follow : Charset.Full, tail && jump, shares: !jump && optional), Compile(ch.B, follow, tail, shares))
                {
                    Guard = jump || e == 0 ? first : null,
                    Jump = jump,
                };
            }
            case RepNode rep:
            {
                var body = Compile(rep.P, Charset.Full, tail: false);
                if (rep.Max < 0 && LpegFirst.CharsetOf(rep.P) is { } span) return new RepNode(body, rep.Min, rep.Max) { Span = span };
                var first = new bool[256];
                int e = LpegFirst.Get(rep.P, Charset.Full, first);
                bool jump = LpegFirst.HeadFail(rep.P) || (e == 0 && Charset.Disjoint(first, follow));
                return new RepNode(body, rep.Min, rep.Max)
                {
                    Guard = jump || e == 0 ? first : null,
                    Jump = jump,
                    Shares = shares && !jump,
                    // the last iteration of an at-most loop with a backtrack entry ends that entry's first alternative
                    Last = rep.Max >= 0 && !jump ? Compile(rep.P, Charset.Full, tail: false, shares: true) : null,
                };
            }
            case PredNode { And: true } and:
            {
                int len = and.P.FixedLength();
                return new PredNode(Compile(and.P, Charset.Full, tail: false), and: true) { Jump = len >= 0 && len <= 255 && !and.P.HasCaptures() };
            }
            case PredNode not:
            {
                var first = new bool[256];
                int e = LpegFirst.Get(not.P, Charset.Full, first);
                return new PredNode(Compile(not.P, Charset.Full, tail: false), and: false)
                {
                    Guard = e == 0 ? first : null,
                    Jump = LpegFirst.HeadFail(not.P),
                };
            }
            case BehindNode bh: return new BehindNode(Compile(bh.P, Charset.Full, tail: false), bh.N);
            case CapNode cap: return cap.With(Compile(cap.P, cap.Kind == CapKind.Runtime ? Charset.Full : follow, tail: false));
            case CallNode call:
                if (call.Rule == null) throw new LibraryError($"rule '{call.KeyText}' used outside a grammar");
                return new CallNode(call.Key, call.KeyText) { Rule = Rule(call.Rule), Tail = tail };
            case GrammarNode g:
            {
                var compiled = g.Rules.Select(Rule).ToArray();
                return new GrammarNode(compiled);
            }
            case RuleNode r: return Rule(r);
            default: return n;
        }
    }

    /// <summary>A rule's compiled twin; its body is compiled once, as the end of a rule (calls there are jumps).</summary>
    RuleNode Rule(RuleNode r)
    {
        if (rules.TryGetValue(r, out var twin)) return twin;
        twin = new RuleNode(r.Name);
        rules[r] = twin;
        twin.Body = Compile(r.Body, Charset.Full, tail: true);
        return twin;
    }
}
