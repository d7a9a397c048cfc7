/*
 * Walks the captures of a match and pushes the Lua values they produce, with each method reporting
 * how many it pushed. PushList goes through a list and Push picks the handling by kind, recursing
 * into nested captures through Kids or PushKidsOrMatch. The shared path records which list and
 * position is being evaluated at each level, which is how Backref finds earlier groups. A matcher
 * must be set, by Attach or PushForRuntime, before captures that read the subject or stored values
 * are evaluated. Failures surface as LibraryError, and path is restored in finally blocks.
 */
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.Lpeg;

/// <summary>Turns a capture tree into Lua values on the stack, as each capture kind defines them.</summary>
internal sealed unsafe class LpegEvaluator
{
    const int MaxNesting = 200;

    readonly IntPtr L;
    /// <summary>
    /// The stack index of the first extra match argument, and how many there are.
    /// </summary>
    readonly int argsFrom, argCount;
    LpegMatcher m = null!;
    /// <summary>
    /// Index is the capture in progress at that level, so only entries before it are complete and
    /// visible to Backref.
    /// </summary>
    readonly List<(List<Cap> List, int Index)> path = new();

    public LpegEvaluator(IntPtr L, int argsFrom, int argCount) { this.L = L; this.argsFrom = argsFrom; this.argCount = argCount; }

    public void Attach(LpegMatcher matcher) => m = matcher;

    static string TypeName(IntPtr L, int idx) => LuaState.TypeName(lua_type(L, idx));

    /// <summary>
    /// Reserves n slots plus four spare ones for the temporaries that the callers push.
    /// </summary>
    void Room(int n)
    {
        if (lua_checkstack(L, n + 4) == 0) throw new LibraryError("too many captures");
    }

    /// <summary>
    /// Replaces the table on top by its value at the key at <paramref name="key"/>. A table with a metatable is read
    /// through a protected call: its <c>__index</c> may raise, and that error must not unwind through this frame.
    /// </summary>
    void Index(int key)
    {
        // When there is no metatable nothing is pushed, so the table is still on top. The key
        // index must be absolute, because pushes here would shift a relative one.
        if (lua_getmetatable(L, -1) == 0)
        {
            lua_pushvalue(L, key);
            lua_rawget(L, -2);
            Remove(L, -2);
            return;
        }
        Pop(L, 1);
        if (!Load(L, "local t, k = ... return t[k]"u8, "=lpeg")) throw new LibraryError(ToStr(L, -1) ?? "not enough memory");
        // The loaded chunk goes below the table, giving the order function, table, key that the
        // call expects.
        Insert(L, -2);
        lua_pushvalue(L, key);
        LibraryCall.Call(L, 2, 1);
    }

    /// <summary>Pushes the values of every capture in the list; returns how many.</summary>
    public int PushList(List<Cap> caps)
    {
        int n = 0;
        for (int i = 0; i < caps.Count; i++)
        {
            // The entry is added before evaluation, so capture i can refer back to captures 0 to i
            // - 1.
            path.Add((caps, i));
            try { n += Push(caps[i]); }
            finally { path.RemoveAt(path.Count - 1); }
        }
        return n;
    }

    /// <summary>
    /// Number of path entries at the bottom that do not count towards MaxNesting.
    /// </summary>
    int pathBase;

    int Kids(Cap c) => c.Kids == null ? 0 : PushList(c.Kids);

    /// <summary>A match-time capture's nested values (or its text), seeing the captures completed before it.</summary>
    public int PushForRuntime(Cap c, LpegMatcher matcher, List<List<Cap>> open, List<Cap> current)
    {
        m = matcher;
        // The previous path is copied and put back afterwards, so an evaluation already under way
        // would continue unchanged.
        var saved = path.ToArray();
        int savedBase = pathBase;
        path.Clear();
        // Using the count as position makes the whole list visible, since Backref starts at the
        // position minus one. The current list goes last and is therefore searched first.
        foreach (var list in open) path.Add((list, list.Count));
        path.Add((current, current.Count));
        pathBase = path.Count; // the enclosing captures still matching are seen by back references, but are no nesting of this one
        try { return PushKidsOrMatch(c); }
        finally { path.Clear(); path.AddRange(saved); pathBase = savedBase; }
    }

    /// <summary>The nested captures' values, or the matched text when they give none.</summary>
    public int PushKidsOrMatch(Cap c)
    {
        int n = Kids(c);
        if (n > 0) return n;
        Room(1);
        m.PushSubject(c.Start, c.End);
        return 1;
    }

    int Push(Cap c)
    {
        if (path.Count - pathBase > MaxNesting) throw new LibraryError("subcapture nesting too deep");
        Room(2);
        var node = c.Node;
        switch (node.Kind)
        {
            // The whole match comes first, followed by the values of nested captures.
            case CapKind.Simple:
                m.PushSubject(c.Start, c.End);
                return 1 + Kids(c);
            case CapKind.Const:
                Room(node.Constants!.Length);
                foreach (var v in node.Constants!) lua_rawgeti(L, RegistryIndex, v.Ref);
                return node.Constants.Length;
            case CapKind.Position:
                // Subject offsets count from 0 and Lua positions from 1, so a capture at the very
                // start gives 1.
                lua_pushinteger(L, c.Start + 1);
                return 1;
            case CapKind.Arg:
                if (node.N > argCount) throw new LibraryError($"reference to absent extra argument #{node.N}");
                lua_pushvalue(L, argsFrom + node.N - 1);
                return 1;
            case CapKind.Backref: return Backref(c);
            // A named group yields nothing by itself; its values are reached through Table or
            // Backref.
            case CapKind.Group: return node.Value == null ? PushKidsOrMatch(c) : 0;
            case CapKind.Table: return Table(c);
            case CapKind.Subst: return Subst(c);
            case CapKind.Fold: return Fold(c);
            case CapKind.String: return StringCap(c);
            case CapKind.Num:
            {
                int top = lua_gettop(L);
                int n = PushKidsOrMatch(c);
                // Selecting number 0 evaluates the nested captures but drops their values.
                if (node.N == 0) { lua_settop(L, top); return 0; }
                if (n < node.N) throw new LibraryError($"no capture '{node.N}'");
                // With values a, b, c and N = 2, b is copied over a and the stack is cut back to
                // that one slot.
                lua_pushvalue(L, top + node.N);
                lua_copy(L, -1, top + 1);
                lua_settop(L, top + 1);
                return 1;
            }
            case CapKind.Query:
            {
                int top = lua_gettop(L);
                PushKidsOrMatch(c);
                // Only the first value serves as the key. The lookup result later overwrites it at
                // top + 1, and a nil result counts as no value.
                lua_settop(L, top + 1);
                lua_rawgeti(L, RegistryIndex, node.Value!.Ref);
                Index(top + 1);
                lua_copy(L, -1, top + 1);
                lua_settop(L, top + 1);
                if (lua_type(L, -1) == TNil) { lua_settop(L, top); return 0; }
                return 1;
            }
            case CapKind.Function:
            {
                int top = lua_gettop(L);
                // The function goes below its arguments. As the call removes both, the growth
                // above top is the number of results.
                lua_rawgeti(L, RegistryIndex, node.Value!.Ref);
                int n = PushKidsOrMatch(c);
                LibraryCall.Call(L, n, MultRet);
                return lua_gettop(L) - top;
            }
            case CapKind.Runtime:
                Room(c.ValueCount);
                // These values were stored in the matcher's table beforehand, so they are only
                // fetched and no function is called here.
                for (int k = 0; k < c.ValueCount; k++) lua_rawgeti(L, m.ValuesIndex, c.ValuesAt + k);
                return c.ValueCount;
        }
        return 0;
    }

    int Backref(Cap c)
    {
        // the last complete group of that name before this capture, at this level or an enclosing one
        for (int level = path.Count - 1; level >= 0; level--)
        {
            var (list, index) = path[level];
            for (int k = index - 1; k >= 0; k--)
            {
                var g = list[k];
                if (g.Node.Kind != CapKind.Group || g.Node.Value == null || !SameName(g.Node.Value, c.Node.Value!)) continue;
                // The path is cut back to the level where the group was found and set to its
                // position. Back references inside the group then see only what came before it, so
                // it cannot find itself and recurse endlessly.
                var saved = path.GetRange(level + 1, path.Count - level - 1);
                path.RemoveRange(level + 1, path.Count - level - 1);
                path[level] = (list, k);
                try { return PushKidsOrMatch(g); }
                finally { path[level] = (list, index); path.AddRange(saved); }
            }
        }
        // Reached when no level has the group. A name that has no string form is reported by its
        // type.
        lua_rawgeti(L, RegistryIndex, c.Node.Value!.Ref);
        string name = ToStr(L, -1) ?? "(a " + TypeName(L, -1) + ")";
        Pop(L, 1);
        throw new LibraryError($"back reference '{name}' not found");
    }

    /// <summary>
    /// Different references may hold equal values, so the values are compared too, raw and thus
    /// without metamethods.
    /// </summary>
    bool SameName(LpegValue a, LpegValue b)
    {
        if (a.Ref == b.Ref) return true;
        lua_rawgeti(L, RegistryIndex, a.Ref);
        lua_rawgeti(L, RegistryIndex, b.Ref);
        bool same = lua_rawequal(L, -1, -2) != 0;
        Pop(L, 2);
        return same;
    }

    int Table(Cap c)
    {
        NewTable(L);
        int t = lua_gettop(L);
        // Counts the array entries so far; named groups do not advance it.
        long n = 0;
        if (c.Kids == null) return 1;
        for (int i = 0; i < c.Kids.Count; i++)
        {
            var k = c.Kids[i];
            path.Add((c.Kids, i));
            try
            {
                if (k.Node.Kind == CapKind.Group && k.Node.Value != null)
                {
                    int top = lua_gettop(L);
                    lua_rawgeti(L, RegistryIndex, k.Node.Value.Ref);
                    // Kids is used because Push returns nothing for a named group; the matched
                    // text stands in when there are no values.
                    int got = Kids(k);
                    if (got == 0) { m.PushSubject(k.Start, k.End); got = 1; }
                    lua_settop(L, top + 2); // the name and the first value
                    lua_rawset(L, t);
                }
                else
                {
                    int got = Push(k);
                    // Each store pops the top value, so the last goes first: with n = 3 and two
                    // values, index 5 is filled and then 4.
                    for (int j = got; j >= 1; j--) lua_rawseti(L, t, n + j);
                    n += got;
                }
            }
            finally { path.RemoveAt(path.Count - 1); }
        }
        return 1;
    }

    int Subst(Cap c)
    {
        var b = new ByteBuffer();
        // First subject offset not yet copied. For "abc" with a capture over "b" giving "X", the
        // pieces are "a", "X" and "c".
        int at = c.Start;
        if (c.Kids != null)
            for (int i = 0; i < c.Kids.Count; i++)
            {
                var k = c.Kids[i];
                if (k.Node.Kind == CapKind.Group && k.Node.Value != null) continue; // named groups are left as text
                b.Add(m.Subject(at, k.Start));
                path.Add((c.Kids, i));
                int top = lua_gettop(L);
                try
                {
                    int got = Push(k);
                    // Only the first value replaces the text; nil or no value at all keeps the
                    // original text.
                    int t = got > 0 ? lua_type(L, top + 1) : TNil;
                    if (t == TString || t == TNumber) b.Add(ToSpan(L, top + 1));
                    else if (t == TNil) b.Add(m.Subject(k.Start, k.End));
                    else throw new LibraryError($"invalid replacement value (a {LuaState.TypeName(t)})");
                }
                finally { lua_settop(L, top); path.RemoveAt(path.Count - 1); }
                at = k.End;
            }
        b.Add(m.Subject(at, c.End));
        PushBytes(L, b.Span);
        return 1;
    }

    /// <summary>
    /// The accumulator lives in slot top + 1. It starts as the first value of the first capture
    /// that gives one, and captures before that one are passed over.
    /// </summary>
    int Fold(Cap c)
    {
        var kids = c.Kids ?? new List<Cap>();
        int top = lua_gettop(L);
        int first = -1;
        for (int i = 0; i < kids.Count && first < 0; i++)
        {
            path.Add((kids, i));
            int got;
            try { got = Push(kids[i]); }
            finally { path.RemoveAt(path.Count - 1); }
            if (got > 0) { lua_settop(L, top + 1); first = i; break; }
        }
        if (first < 0) throw new LibraryError("no initial value for fold capture");
        for (int i = first + 1; i < kids.Count; i++)
        {
            lua_rawgeti(L, RegistryIndex, c.Node.Value!.Ref);
            lua_pushvalue(L, top + 1);
            path.Add((kids, i));
            int got;
            try { got = Push(kids[i]); }
            finally { path.RemoveAt(path.Count - 1); }
            // The accumulator and all values of this capture are passed, and the single result
            // becomes the new accumulator. Folding 1, 2, 3 with addition leaves 3, then 6. A
            // capture without values still causes a call.
            LibraryCall.Call(L, 1 + got, 1);
            lua_copy(L, -1, top + 1);
            lua_settop(L, top + 1);
        }
        return 1;
    }

    int StringCap(Cap c)
    {
        lua_rawgeti(L, RegistryIndex, c.Node.Value!.Ref);
        // Copied into an array because the string is popped next and the loop below pushes other
        // values.
        var fmt = ToSpan(L, -1).ToArray();
        Pop(L, 1);
        var kids = c.Kids ?? new List<Cap>();
        var b = new ByteBuffer();
        for (int i = 0; i < fmt.Length; i++)
        {
            // A "%" at the very end is kept as it is; before a non-digit it is dropped, so "%%"
            // gives "%".
            if (fmt[i] != '%' || i + 1 >= fmt.Length) { b.Add(fmt[i]); continue; }
            byte d = fmt[++i];
            if (d < '0' || d > '9') { b.Add(d); continue; }
            int n = d - '0';
            if (n == 0) { b.Add(m.Subject(c.Start, c.End)); continue; }
            // The digit counts nested captures, not values, and only the first value of the chosen
            // one is used. Each mention evaluates it again, so "%1%1" runs a function capture
            // twice.
            if (n > kids.Count) throw new LibraryError($"invalid capture index ({n})");
            int top = lua_gettop(L);
            path.Add((kids, n - 1));
            try
            {
                var k = kids[n - 1];
                // A simple capture contributes just its own text, so its nested captures are not
                // evaluated.
                int got = k.Node.Kind == CapKind.Simple ? 1 : Push(k);
                if (k.Node.Kind == CapKind.Simple) m.PushSubject(k.Start, k.End);
                if (got == 0) throw new LibraryError($"no values in capture index {n}");
                int t = lua_type(L, top + 1);
                if (t != TString && t != TNumber) throw new LibraryError($"invalid capture value (a {LuaState.TypeName(t)})");
                b.Add(ToSpan(L, top + 1));
            }
            finally { lua_settop(L, top); path.RemoveAt(path.Count - 1); }
        }
        PushBytes(L, b.Span);
        return 1;
    }
}
