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

    /// <summary>The first bytes the pattern can start with (full set when unknown or when it can match empty).</summary>
    public virtual bool[] First() => Charset.Full;

    /// <summary>Whether the pattern contains captures.</summary>
    public abstract bool HasCaptures(HashSet<Node>? visiting = null);

    /// <summary>The number of bytes the pattern always consumes, or -1.</summary>
    public abstract int FixedLength(HashSet<Node>? visiting = null);

    public virtual IEnumerable<Node> Children => Array.Empty<Node>();
}

/// <summary>Refuses a pattern nested deeper than this thread's stack can walk, instead of overflowing it.</summary>
internal static class Depth
{
    public static void Guard()
    {
        if (!System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LibraryError("pattern too complex");
    }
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
    public override bool[] First() { if (S.Length == 0) return Charset.Full; var f = new bool[256]; f[S[0]] = true; return f; }
    public override bool HasCaptures(HashSet<Node>? v = null) => false;
    public override int FixedLength(HashSet<Node>? v = null) => S.Length;
}

/// <summary>One byte from a set.</summary>
internal sealed class SetNode(bool[] set) : Node
{
    public readonly bool[] Set = set;
    public override bool Nullable(HashSet<Node>? v = null) => false;
    public override bool[] First() => Set;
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
    public override bool[] First() => Value ? Charset.Full : Charset.Empty;
    public override bool HasCaptures(HashSet<Node>? v = null) => false;
    public override int FixedLength(HashSet<Node>? v = null) => 0;
}

internal sealed class SeqNode(Node a, Node b) : Node
{
    public readonly Node A = a, B = b;
    public override bool Nullable(HashSet<Node>? v = null) { Depth.Guard(); return A.Nullable(v) && B.Nullable(v); }
    public override bool[] First() { Depth.Guard(); return A.Nullable() ? Charset.Union(A.First(), B.First()) : A.First(); }
    public override bool HasCaptures(HashSet<Node>? v = null) { Depth.Guard(); return A.HasCaptures(v) || B.HasCaptures(v); }
    public override int FixedLength(HashSet<Node>? v = null) { Depth.Guard(); int a = A.FixedLength(v), b = a < 0 ? -1 : B.FixedLength(v); return b < 0 ? -1 : a + b; }
    public override IEnumerable<Node> Children => new[] { A, B };
}

internal sealed class ChoiceNode(Node a, Node b) : Node
{
    public readonly Node A = a, B = b;
    bool? pushes;
    bool[]? firstA;
    bool nullA;

    /// <summary>
    /// Whether trying A keeps a backtrack entry: not when A can only fail at its first byte, nor when a
    /// first-byte test decides between A and B. Known once a grammar's rules are all linked.
    /// </summary>
    public bool Pushes => pushes ??= !(Analysis.HeadFail(A) || (!A.Nullable() && Charset.Disjoint(A.First(), B.First())));

    /// <summary>Whether A cannot start at a byte (so B is tried at once, as a first-byte test does).</summary>
    public bool Skips(int c)
    {
        if (firstA == null) { nullA = A.Nullable(); firstA = A.First(); }
        return !nullA && (c < 0 || !firstA[c]);
    }
    public override bool Nullable(HashSet<Node>? v = null) { Depth.Guard(); return A.Nullable(v) || B.Nullable(v); }
    public override bool[] First() { Depth.Guard(); return Charset.Union(A.First(), B.First()); }
    public override bool HasCaptures(HashSet<Node>? v = null) { Depth.Guard(); return A.HasCaptures(v) || B.HasCaptures(v); }
    public override int FixedLength(HashSet<Node>? v = null) { Depth.Guard(); int a = A.FixedLength(v); return a >= 0 && a == B.FixedLength(v) ? a : -1; }
    public override IEnumerable<Node> Children => new[] { A, B };
}

/// <summary>p^n: at least <c>Min</c> repetitions (Max &lt; 0), or at most <c>Max</c>.</summary>
internal sealed class RepNode(Node p, int min, int max) : Node
{
    public readonly Node P = p;
    public readonly int Min = min, Max = max;
    public override bool Nullable(HashSet<Node>? v = null) { Depth.Guard(); return Min == 0 || P.Nullable(v); }
    public override bool[] First() => Min == 0 ? Charset.Full : P.First();
    public override bool HasCaptures(HashSet<Node>? v = null) => P.HasCaptures(v);
    public override int FixedLength(HashSet<Node>? v = null) => -1;
    public override IEnumerable<Node> Children => new[] { P };
}

/// <summary>&amp;p (And) or -p (not And): a predicate that consumes nothing and captures nothing.</summary>
internal sealed class PredNode(Node p, bool and) : Node
{
    public readonly Node P = p;
    public readonly bool And = and;
    public override bool Nullable(HashSet<Node>? v = null) => true;
    public override bool HasCaptures(HashSet<Node>? v = null) => false;
    public override int FixedLength(HashSet<Node>? v = null) => 0;
    public override IEnumerable<Node> Children => new[] { P };
}

internal sealed class BehindNode(Node p, int n) : Node
{
    public readonly Node P = p;
    public readonly int N = n;
    public override bool Nullable(HashSet<Node>? v = null) => true;
    public override bool HasCaptures(HashSet<Node>? v = null) => false;
    public override int FixedLength(HashSet<Node>? v = null) => 0;
    public override IEnumerable<Node> Children => new[] { P };
}

/// <summary>A nonterminal: open (<c>V(key)</c>) until a grammar links it to its rule.</summary>
internal sealed class CallNode(LpegValue key, string keyText) : Node
{
    public readonly LpegValue Key = key;
    public readonly string KeyText = keyText;
    public RuleNode? Rule;
    public bool Tail;
    public override bool Nullable(HashSet<Node>? v = null)
    {
        if (Rule == null) return false;
        v ??= new HashSet<Node>();
        if (!v.Add(this)) return false;
        bool r = Rule.Body.Nullable(v);
        v.Remove(this);
        return r;
    }
    public override bool[] First() => Charset.Full;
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

internal sealed class RuleNode(string name) : Node
{
    public readonly string Name = name;
    public Node Body = null!;
    public override bool Nullable(HashSet<Node>? v = null) => Body.Nullable(v);
    public override bool HasCaptures(HashSet<Node>? v = null) => Body.HasCaptures(v);
    public override int FixedLength(HashSet<Node>? v = null) => Body.FixedLength(v);
}

/// <summary>A closed grammar: matching starts with the first rule.</summary>
internal sealed class GrammarNode(RuleNode[] rules) : Node
{
    public readonly RuleNode[] Rules = rules;
    public override bool Nullable(HashSet<Node>? v = null) => Rules[0].Body.Nullable(v);
    public override bool HasCaptures(HashSet<Node>? v = null) => Rules.Any(r => r.Body.HasCaptures(v));
    public override int FixedLength(HashSet<Node>? v = null) => Rules[0].Body.FixedLength(v);
}

/// <summary>A capture around <c>P</c>; <c>Value</c> is its constant, name, function, table or replacement as the kind needs.</summary>
internal sealed class CapNode(CapKind kind, Node p, LpegValue? value = null, int n = 0, LpegValue[]? values = null) : Node
{
    public readonly CapKind Kind = kind;
    public readonly Node P = p;
    public readonly LpegValue? Value = value;
    public readonly LpegValue[]? Values = values; // Cc
    public readonly int N = n;                     // Carg index, p/n index
    public override bool Nullable(HashSet<Node>? v = null) { Depth.Guard(); return P.Nullable(v); }
    public override bool[] First() { Depth.Guard(); return Kind == CapKind.Runtime ? Charset.Full : P.First(); }
    public override bool HasCaptures(HashSet<Node>? v = null) => true;
    public override int FixedLength(HashSet<Node>? v = null) { Depth.Guard(); return P.FixedLength(v); }
    public override IEnumerable<Node> Children => new[] { P };
}

/// <summary>The properties the choice's backtrack accounting needs: can a pattern fail only at its first byte, can it never fail.</summary>
internal static class Analysis
{
    public static bool HeadFail(Node n, int depth = 0)
    {
        if (depth > 50) return false;
        Depth.Guard();
        return n switch
        {
            SetNode or AnyNode { N: > 0 } => true,
            StrNode { S.Length: 1 } => true,
            BoolNode b => !b.Value,
            SeqNode s => HeadFail(s.A, depth + 1) && NoFail(s.B, depth + 1),
            ChoiceNode c => HeadFail(c.A, depth + 1) && HeadFail(c.B, depth + 1),
            PredNode { And: true } p => HeadFail(p.P, depth + 1),
            CapNode c when c.Kind != CapKind.Runtime => HeadFail(c.P, depth + 1),
            CallNode { Rule: not null } c => HeadFail(c.Rule.Body, depth + 1),
            _ => false,
        };
    }

    public static bool NoFail(Node n, int depth = 0)
    {
        if (depth > 50) return false;
        return n switch
        {
            BoolNode b => b.Value,
            StrNode { S.Length: 0 } or AnyNode { N: 0 } => true,
            SeqNode s => NoFail(s.A, depth + 1) && NoFail(s.B, depth + 1),
            ChoiceNode c => NoFail(c.B, depth + 1) || NoFail(c.A, depth + 1),
            RepNode r => r.Min == 0,
            CapNode c when c.Kind != CapKind.Runtime => NoFail(c.P, depth + 1),
            CallNode { Rule: not null } c => NoFail(c.Rule.Body, depth + 1),
            _ => false,
        };
    }
}
