using System.Collections.Concurrent;

namespace Scripting.Libraries.Lpeg;

/// <summary>A Lua value a pattern holds (a capture constant, a function, a table, a group name), as a registry reference released once the pattern is gone.</summary>
internal sealed class LpegValue
{
    public readonly int Ref;
    readonly ConcurrentQueue<int> released;

    public LpegValue(int reference, ConcurrentQueue<int> released) { Ref = reference; this.released = released; }

    ~LpegValue() => released.Enqueue(Ref);
}

internal enum CapKind { Simple, Const, Position, Arg, Backref, Group, Table, Subst, Fold, String, Num, Query, Function, Runtime }

/// <summary>A pattern tree node. Patterns are immutable once built; grammars link their calls to rule bodies.</summary>
internal abstract class Node
{
    /// <summary>Whether the pattern can succeed without consuming input.</summary>
    public abstract bool Nullable(HashSet<Node>? visiting = null);

    /// <summary>How many Lua values the pattern holds (constants, functions, names), and which list they sit in: patterns built from one list share it.</summary>
    public int Values { get; private set; }
    object? valueList;

    /// <summary>The most Lua values one pattern may hold.</summary>
    public const int MaxValues = ushort.MaxValue;

    /// <summary>The tree the matcher runs, made from this one on its first match.</summary>
    public Node? Compiled;

    /// <summary>Whether the tree holds something compiling decides (a choice, loop, predicate, call or grammar); a tree without is run as it is.</summary>
    public bool Decides { get; protected init; }

    /// <summary>What LpegFirst learnt of this pattern (the tree below a node never changes once it is built).</summary>
    public NodeFacts Facts => facts ??= new();
    NodeFacts? facts;

    /// <summary>Takes the value list of <paramref name="a"/> and <paramref name="b"/> joined, plus <paramref name="own"/> values of this node.</summary>
    protected void HoldValues(Node? a, Node? b = null, int own = 0)
    {
        int na = a?.Values ?? 0, nb = b?.Values ?? 0;
        if (nb == 0 || (na > 0 && a!.valueList == b!.valueList)) { Values = na; valueList = a?.valueList; }
        else if (na == 0) { Values = nb; valueList = b!.valueList; }
        else { Values = na + nb; valueList = new object(); }
        if (own > 0) { Values += own; valueList = new object(); }
    }

    /// <summary>Whether the pattern contains captures.</summary>
    public abstract bool HasCaptures(HashSet<Node>? visiting = null);

    /// <summary>The number of bytes the pattern always consumes, or -1.</summary>
    public abstract int FixedLength(HashSet<Node>? visiting = null);

    public virtual IEnumerable<Node> Children => Array.Empty<Node>();
}

internal sealed class NodeFacts
{
    public bool[]? FirstSet;
    public int FirstBits;
    public bool? HeadFails, NeverFails;
}

/// <summary>Refuses a pattern nested deeper than this thread's stack can walk, instead of overflowing it.</summary>
internal static class Depth
{
    public static void Guard()
    {
        if (!System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LibraryError(TooComplex);
    }

    const string TooComplex = "pattern too complex";
    const int LargeStack = 256 << 20;

    /// <summary>
    /// Runs a walk of a pattern; one too deep for this thread's stack runs again on a thread with a large
    /// stack while this one waits (nothing else touches the Lua state meanwhile).
    /// </summary>
    public static T WithLargeStack<T>(Func<T> walk)
    {
        try { return walk(); }
        catch (LibraryError e) when (e.Message == TooComplex && !onLargeStack)
        {
            T result = default!;
            Exception? failure = null;
            var t = new Thread(() =>
            {
                onLargeStack = true;
                try { result = walk(); }
                catch (Exception x) { failure = x; }
            }, LargeStack);
            t.Start();
            t.Join();
            if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            return result;
        }
    }

    [ThreadStatic] static bool onLargeStack;
}

internal static class Charset
{
    public static readonly bool[] Full = Enumerable.Repeat(true, 256).ToArray();
    public static readonly bool[] Empty = new bool[256];

    public static bool[] Union(bool[] a, bool[] b)
    {
        var r = new bool[256];
        for (int i = 0; i < 256; i++) r[i] = a[i] || b[i];
        return r;
    }

    public static bool Disjoint(bool[] a, bool[] b)
    {
        for (int i = 0; i < 256; i++) if (a[i] && b[i]) return false;
        return true;
    }
}

/// <summary>A literal byte string (the empty string always succeeds).</summary>
internal sealed class StrNode(byte[] s) : Node
{
    public readonly byte[] S = s;
    public override bool Nullable(HashSet<Node>? v = null) => S.Length == 0;
    public override bool HasCaptures(HashSet<Node>? v = null) => false;
    public override int FixedLength(HashSet<Node>? v = null) => S.Length;
}

/// <summary>One byte from a set.</summary>
internal sealed class SetNode(bool[] set) : Node
{
    public readonly bool[] Set = set;
    public override bool Nullable(HashSet<Node>? v = null) => false;
    public override bool HasCaptures(HashSet<Node>? v = null) => false;
    public override int FixedLength(HashSet<Node>? v = null) => 1;
}

/// <summary>Exactly N bytes, whatever they are.</summary>
internal sealed class AnyNode(int n) : Node
{
    public readonly int N = n;
    public override bool Nullable(HashSet<Node>? v = null) => N == 0;
    public override bool HasCaptures(HashSet<Node>? v = null) => false;
    public override int FixedLength(HashSet<Node>? v = null) => N;
}

internal sealed class BoolNode(bool value) : Node
{
    public readonly bool Value = value;
    public override bool Nullable(HashSet<Node>? v = null) => Value;
    public override bool HasCaptures(HashSet<Node>? v = null) => false;
    public override int FixedLength(HashSet<Node>? v = null) => 0;
}

internal sealed class SeqNode : Node
{
    public readonly Node A, B;
    public SeqNode(Node a, Node b) { A = a; B = b; HoldValues(a, b); Decides = a.Decides || b.Decides; }
    public override bool Nullable(HashSet<Node>? v = null) { Depth.Guard(); return A.Nullable(v) && B.Nullable(v); }
    public override bool HasCaptures(HashSet<Node>? v = null) { Depth.Guard(); return A.HasCaptures(v) || B.HasCaptures(v); }
    public override int FixedLength(HashSet<Node>? v = null) { Depth.Guard(); int a = A.FixedLength(v), b = a < 0 ? -1 : B.FixedLength(v); return b < 0 ? -1 : a + b; }
    public override IEnumerable<Node> Children => new[] { A, B };
}

internal sealed class ChoiceNode : Node
{
    public readonly Node A, B;
    public ChoiceNode(Node a, Node b) { A = a; B = b; HoldValues(a, b); Decides = true; }

    /// <summary>Compiled: the bytes A can start with, when a first-byte test may send the match to B at once.</summary>
    public bool[]? Guard { get; init; }

    /// <summary>Compiled: once the test passes, A decides alone (no backtrack entry; a failure of A fails the choice).</summary>
    public bool Jump { get; init; }

    /// <summary>Compiled: an optional that moves the enclosing optional's backtrack entry on (no entry, no test of its own).</summary>
    public bool Shares { get; init; }
    public override bool Nullable(HashSet<Node>? v = null) { Depth.Guard(); return A.Nullable(v) || B.Nullable(v); }
    public override bool HasCaptures(HashSet<Node>? v = null) { Depth.Guard(); return A.HasCaptures(v) || B.HasCaptures(v); }
    public override int FixedLength(HashSet<Node>? v = null) { Depth.Guard(); int a = A.FixedLength(v); return a >= 0 && a == B.FixedLength(v) ? a : -1; }
    public override IEnumerable<Node> Children => new[] { A, B };
}

/// <summary>p^n: at least <c>Min</c> repetitions (Max &lt; 0), or at most <c>Max</c>.</summary>
internal sealed class RepNode : Node
{
    public readonly Node P;
    public readonly int Min, Max;
    public RepNode(Node p, int min, int max) { P = p; Min = min; Max = max; HoldValues(p); Decides = true; }

    /// <summary>Compiled: the body is one byte from this set, so the loop is a plain scan.</summary>
    public bool[]? Span { get; init; }

    /// <summary>Compiled: the bytes the body can start with, when a first-byte test ends the loop.</summary>
    public bool[]? Guard { get; init; }

    /// <summary>Compiled: iterations keep no backtrack entry; each is tested and, once past the test, must match.</summary>
    public bool Jump { get; init; }

    /// <summary>Compiled: the body as the last iteration of an at-most loop runs it (an optional ending it shares the loop's entry).</summary>
    public Node? Last { get; init; }

    /// <summary>Compiled: the loop moves the enclosing optional's backtrack entry on instead of keeping its own (an at-most loop then tests nothing).</summary>
    public bool Shares { get; init; }
    public override bool Nullable(HashSet<Node>? v = null) { Depth.Guard(); return Min == 0 || P.Nullable(v); }
    public override bool HasCaptures(HashSet<Node>? v = null) => P.HasCaptures(v);
    public override int FixedLength(HashSet<Node>? v = null) => -1;
    public override IEnumerable<Node> Children => new[] { P };
}

/// <summary>&amp;p (And) or -p (not And): a predicate that consumes nothing and captures nothing.</summary>
internal sealed class PredNode : Node
{
    public readonly Node P;
    public readonly bool And;
    public PredNode(Node p, bool and) { P = p; And = and; HoldValues(p); Decides = true; }

    /// <summary>Compiled (not): the bytes the body can start with; at any other byte the predicate holds at once.</summary>
    public bool[]? Guard { get; init; }

    /// <summary>Compiled: no backtrack entry (and: a fixed-length body without captures; not: a body that can fail only at its first byte, so a passed test decides).</summary>
    public bool Jump { get; init; }
    public override bool Nullable(HashSet<Node>? v = null) => true;
    public override bool HasCaptures(HashSet<Node>? v = null) => false;
    public override int FixedLength(HashSet<Node>? v = null) => 0;
    public override IEnumerable<Node> Children => new[] { P };
}

internal sealed class BehindNode : Node
{
    public readonly Node P;
    public readonly int N;
    public BehindNode(Node p, int n) { P = p; N = n; HoldValues(p); Decides = p.Decides; }
    public override bool Nullable(HashSet<Node>? v = null) => true;
    public override bool HasCaptures(HashSet<Node>? v = null) => false;
    public override int FixedLength(HashSet<Node>? v = null) => 0;
    public override IEnumerable<Node> Children => new[] { P };
}

/// <summary>A nonterminal: open (<c>V(key)</c>) until a grammar links it to its rule.</summary>
internal sealed class CallNode : Node
{
    public readonly LpegValue Key;
    public readonly string KeyText;
    public RuleNode? Rule;
    public bool Tail;
    public CallNode(LpegValue key, string keyText) { Key = key; KeyText = keyText; HoldValues(null, null, 1); Decides = true; }
    public override bool Nullable(HashSet<Node>? v = null)
    {
        if (Rule == null) return false;
        v ??= new HashSet<Node>();
        if (!v.Add(this)) return false;
        bool r = Rule.Body.Nullable(v);
        v.Remove(this);
        return r;
    }
    public override bool HasCaptures(HashSet<Node>? v = null)
    {
        if (Rule == null) return false;
        v ??= new HashSet<Node>();
        return v.Add(this) && Rule.Body.HasCaptures(v);
    }
    public override int FixedLength(HashSet<Node>? v = null)
    {
        if (Rule == null) return -1;
        v ??= new HashSet<Node>();
        if (!v.Add(this)) return -1;
        int r = Rule.Body.FixedLength(v);
        v.Remove(this);
        return r;
    }
}

internal sealed class RuleNode : Node
{
    public readonly string Name;
    public Node Body = null!;
    public RuleNode(string name) { Name = name; Decides = true; }
    public override bool Nullable(HashSet<Node>? v = null) => Body.Nullable(v);
    public override bool HasCaptures(HashSet<Node>? v = null) => Body.HasCaptures(v);
    public override int FixedLength(HashSet<Node>? v = null) => Body.FixedLength(v);
}

/// <summary>A closed grammar: matching starts with the first rule.</summary>
internal sealed class GrammarNode : Node
{
    public readonly RuleNode[] Rules;
    public GrammarNode(RuleNode[] rules)
    {
        Rules = rules;
        Decides = true;
        foreach (var r in rules) HoldValues(this, r.Body);
    }
    public override bool Nullable(HashSet<Node>? v = null) => Rules[0].Body.Nullable(v);
    public override bool HasCaptures(HashSet<Node>? v = null) => Rules.Any(r => r.Body.HasCaptures(v));
    public override int FixedLength(HashSet<Node>? v = null) => Rules[0].Body.FixedLength(v);
}

/// <summary>A capture around <c>P</c>; <c>Value</c> is its constant, name, function, table or replacement as the kind needs.</summary>
internal sealed class CapNode : Node
{
    public readonly CapKind Kind;
    public readonly Node P;
    public readonly LpegValue? Value;
    public readonly LpegValue[]? Constants; // Cc
    public readonly int N;                   // Carg index, p/n index

    public CapNode(CapKind kind, Node p, LpegValue? value = null, int n = 0, LpegValue[]? constants = null)
    {
        Kind = kind; P = p; Value = value; Constants = constants; N = n;
        HoldValues(p, null, (value != null ? 1 : 0) + (constants?.Length ?? 0));
        Decides = p.Decides;
    }

    /// <summary>A copy over another body (a grammar's copy, a compiled body); the values are the same ones.</summary>
    public CapNode With(Node body) => new(Kind, body, Value, N, Constants);
    public override bool Nullable(HashSet<Node>? v = null) { Depth.Guard(); return P.Nullable(v); }
    public override bool HasCaptures(HashSet<Node>? v = null) => true;
    public override int FixedLength(HashSet<Node>? v = null) { Depth.Guard(); return P.FixedLength(v); }
    public override IEnumerable<Node> Children => new[] { P };
}
