using System.Runtime.CompilerServices;
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.Lpeg;

/// <summary>A capture that matched: its node, the 0-based range of subject it covers, its nested captures.</summary>
internal sealed class Cap
{
    public required CapNode Node;
    public int Start, End;
    public List<Cap>? Kids;
    public int ValuesAt, ValueCount; // a match-time capture's extra results, in the match's value table
}

/// <summary>
/// Matches a pattern tree against a subject by backtracking, building the capture tree; match-time
/// captures call into Lua as they match. Backtrack entries (pending alternatives, predicates and non-tail
/// rule calls) are counted against the stack limit.
/// </summary>
internal sealed unsafe class LpegMatcher
{
    const int InitialStack = 400;
    readonly IntPtr L;
    readonly byte* s;
    readonly int len;
    readonly int subjectIdx, valuesIdx;
    readonly int maxStack, limit;
    readonly LpegEvaluator eval;
    int entries;
    List<Cap> current = new();
    int values;

    public LpegMatcher(IntPtr L, byte* s, int len, int subjectIdx, int valuesIdx, int maxStack, LpegEvaluator eval)
    {
        this.L = L; this.s = s; this.len = len; this.subjectIdx = subjectIdx; this.valuesIdx = valuesIdx;
        this.maxStack = maxStack; limit = Math.Max(maxStack, InitialStack); this.eval = eval;
    }

    public List<Cap> Captures => current;

    void Enter()
    {
        if (++entries + 1 > limit) throw new LibraryError($"backtrack stack overflow (current limit is {maxStack})");
    }

    /// <summary>Drops the captures made since <paramref name="mark"/> and the match-time values kept since <paramref name="valuesMark"/>.</summary>
    void Truncate(int mark, int valuesMark)
    {
        if (current.Count > mark) current.RemoveRange(mark, current.Count - mark);
        for (; values > valuesMark; values--)
        {
            lua_pushnil(L);
            lua_rawseti(L, valuesIdx, values);
        }
    }

    /// <summary>The end of the match of <paramref name="n"/> at <paramref name="i"/> (0-based), or -1.</summary>
    public int Match(Node n, int i)
    {
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack()) return OnFreshStack(n, i);
        while (true)
        {
            switch (n)
            {
                case StrNode str:
                    if (len - i < str.S.Length) return -1;
                    for (int k = 0; k < str.S.Length; k++) if (s[i + k] != str.S[k]) return -1;
                    return i + str.S.Length;
                case SetNode set: return i < len && set.Set[s[i]] ? i + 1 : -1;
                case AnyNode any: return len - i >= any.N ? i + any.N : -1;
                case BoolNode b: return b.Value ? i : -1;
                case SeqNode seq:
                    i = Match(seq.A, i);
                    if (i < 0) return -1;
                    n = seq.B; // the right side in this frame: long sequences do not deepen the stack
                    continue;
                case ChoiceNode ch:
                {
                    if (ch.Guard != null && (i >= len || !ch.Guard[s[i]])) { n = ch.B; continue; }
                    if (ch.Jump) { n = ch.A; continue; }
                    int mark = current.Count, valuesMark = values;
                    if (!ch.Shares) Enter();
                    int j = Match(ch.A, i);
                    if (!ch.Shares) entries--;
                    if (j >= 0) return j;
                    Truncate(mark, valuesMark);
                    n = ch.B;
                    continue;
                }
                case RepNode rep: return Repeat(rep, i);
                case PredNode pred:
                {
                    if (pred.Guard != null && (i >= len || !pred.Guard[s[i]])) return i;
                    if (pred.Jump && !pred.And) return -1;
                    int mark = current.Count, valuesMark = values;
                    if (!pred.Jump) Enter();
                    int j = Match(pred.P, i);
                    if (!pred.Jump) entries--;
                    Truncate(mark, valuesMark);
                    return (j >= 0) == pred.And ? i : -1;
                }
                case BehindNode bh:
                {
                    if (i < bh.N) return -1;
                    int mark = current.Count, valuesMark = values;
                    int j = Match(bh.P, i - bh.N);
                    Truncate(mark, valuesMark);
                    return j >= 0 ? i : -1;
                }
                case CallNode call:
                {
                    if (call.Rule == null) throw new LibraryError($"rule '{call.KeyText}' used outside a grammar");
                    if (call.Tail) { n = call.Rule.Body; continue; }
                    Enter();
                    int j = Match(call.Rule.Body, i);
                    entries--;
                    return j;
                }
                case GrammarNode g:
                {
                    Enter();
                    int j = Match(g.Rules[0].Body, i);
                    entries--;
                    return j;
                }
                case RuleNode r: n = r.Body; continue;
                case CapNode cap: return Capture(cap, i);
                default: throw new InvalidOperationException("unknown pattern node");
            }
        }
    }

    const int StackBytes = 256 << 20, MaxHops = 4;
    int hops;

    /// <summary>
    /// Deep recursion (long right-recursive grammars) goes on in a thread with a large stack while this one
    /// waits, so that only one thread touches the Lua state at a time; past a few such hops it is an error.
    /// </summary>
    int OnFreshStack(Node n, int i)
    {
        if (hops >= MaxHops) throw new LibraryError($"backtrack stack overflow (current limit is {maxStack})");
        hops++;
        int result = -1;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { result = Match(n, i); }
            catch (Exception e) { failure = e; }
        }, StackBytes);
        t.Start();
        t.Join();
        hops--;
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return result;
    }

    bool Starts(bool[]? guard, int i) => guard == null || (i < len && guard[s[i]]);

    int Repeat(RepNode rep, int i)
    {
        for (int k = 0; k < rep.Min; k++)
        {
            i = Match(rep.P, i);
            if (i < 0) return -1;
        }
        if (rep.Max < 0) return rep.Span != null ? Scan(rep.Span, i) : Loop(rep, i);
        return AtMost(rep, i);
    }

    /// <summary>
    /// p^-n: when a first-byte test decides, every iteration is tested and must then match; else one backtrack
    /// entry serves the whole chain (each further iteration only moves it on), and only the first is tested.
    /// </summary>
    int AtMost(RepNode rep, int i)
    {
        if (!rep.Shares && !Starts(rep.Guard, i)) return i;
        if (rep.Jump)
        {
            for (int count = 0; count < rep.Max; count++)
            {
                if (count > 0 && !Starts(rep.Guard, i)) break;
                i = Match(rep.P, i);
                if (i < 0) return -1;
            }
            return i;
        }
        if (!rep.Shares) Enter();
        try
        {
            for (int count = 0; count < rep.Max; count++)
            {
                int mark = current.Count, valuesMark = values;
                int j = Match(count == rep.Max - 1 && rep.Last != null ? rep.Last : rep.P, i);
                if (j < 0) { Truncate(mark, valuesMark); break; }
                i = j;
            }
            return i;
        }
        finally { if (!rep.Shares) entries--; }
    }

    int Scan(bool[] set, int i)
    {
        while (i < len && set[s[i]]) i++;
        return i;
    }

    /// <summary>A loop with no upper bound: tested at each iteration when the first byte decides, else one backtrack entry for the whole loop.</summary>
    int Loop(RepNode rep, int i)
    {
        if (rep.Jump)
        {
            while (Starts(rep.Guard, i))
            {
                i = Match(rep.P, i);
                if (i < 0) return -1;
            }
            return i;
        }
        if (!Starts(rep.Guard, i)) return i;
        if (!rep.Shares) Enter();
        try
        {
            while (true)
            {
                int mark = current.Count, valuesMark = values;
                int j = Match(rep.P, i);
                if (j < 0) { Truncate(mark, valuesMark); break; }
                if (j == i) break; // an empty iteration can only repeat itself
                i = j;
            }
        }
        finally { if (!rep.Shares) entries--; }
        return i;
    }

    // the capture lists of the captures being matched, outermost first: what a match-time capture's back references can see
    readonly List<List<Cap>> open = new();

    int Capture(CapNode cap, int i)
    {
        var saved = current;
        var kids = new List<Cap>();
        current = kids;
        open.Add(saved);
        int j;
        try { j = Match(cap.P, i); }
        finally { current = saved; open.RemoveAt(open.Count - 1); }
        if (j < 0) return -1;
        var c = new Cap { Node = cap, Start = i, End = j, Kids = kids };
        if (cap.Kind == CapKind.Runtime)
        {
            j = RunTime(c);
            if (j < 0) return -1;
        }
        current.Add(c);
        return j;
    }

    // the reference keeps match-time values on the Lua stack below a 16-bit index; a few of its slots are taken
    const int ReservedSlots = 7;

    /// <summary>Calls a match-time capture's function; returns the new position or -1, keeping its extra results.</summary>
    int RunTime(Cap c)
    {
        int top = lua_gettop(L);
        lua_rawgeti(L, RegistryIndex, c.Node.Value!.Ref);
        lua_pushvalue(L, subjectIdx);
        lua_pushinteger(L, c.End + 1);
        int n = eval.PushForRuntime(c, this, open, current);
        LibraryCall.Call(L, 2 + n, MultRet);
        int results = lua_gettop(L) - top;
        if (results == 0) return -1;
        int pos;
        int t = lua_type(L, top + 1);
        if (t == TBoolean || t == TNil)
        {
            if (lua_toboolean(L, top + 1) == 0) { lua_settop(L, top); return -1; }
            pos = c.End;
        }
        else
        {
            int isnum;
            long p = lua_tointegerx(L, top + 1, &isnum);
            if (t != TNumber || isnum == 0 || p < c.End + 1 || p > len + 1) throw new LibraryError("invalid position returned by match-time capture");
            pos = (int)p - 1;
        }
        if (values + results + ReservedSlots > short.MaxValue) throw new LibraryError("too many results in match-time capture");
        c.ValuesAt = values + 1;
        c.ValueCount = results - 1;
        for (int k = 2; k <= results; k++)
        {
            lua_pushvalue(L, top + k);
            lua_rawseti(L, valuesIdx, ++values);
        }
        c.Kids = null; // its nested captures were consumed by the call
        lua_settop(L, top);
        return pos;
    }

    public void PushSubject(int start, int end) => lua_pushlstring(L, s + start, (nuint)(end - start));

    public ReadOnlySpan<byte> Subject(int start, int end) => new(s + start, end - start);

    public int ValuesIndex => valuesIdx;
}
