/*
 * Gives Lua code the lpeg table and the behaviour of pattern values. Open makes an LpegContext for
 * the Lua state, and its Register fills the library table and the metatable that patterns share.
 * Constructors and operators read pattern operands through Patt, wrap them in new Node objects and
 * hand them out through Push; match compiles such a tree and runs it with LpegMatcher and
 * LpegEvaluator. Lua values that a pattern needs are held as registry references, and Drain frees
 * the returned ones at the start of each library call.
 */
using System.Collections.Concurrent;
using System.Text;
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.Lpeg;

/// <summary>
/// <c>lpeg</c> as LPeg 1.0.2 offers it: the pattern constructors, captures, operators (as the pattern
/// metatable's metamethods), <c>match</c>, <c>type</c>, <c>version</c>, <c>setmaxstack</c>, <c>locale</c> and the
/// debug printers. Patterns are "lpeg-pattern" userdata whose <c>__index</c> is the library table.
/// </summary>
public static class LpegLibrary
{
    public const string Kind = "lpeg-pattern";

    /// <summary>
    /// Register leaves the library table on the stack for Publish, and the Pop then takes it off.
    /// </summary>
    public static void Open(LuaState s)
    {
        var cx = new LpegContext(s);
        cx.Register();
        LibraryTable.Publish(s, "lpeg", "lpeg");
        Pop(s.Handle, 1);
        LpegRe.Open(s);
    }
}

/// <summary>The lpeg functions of one Lua state, with its stack limit and the references patterns no longer need.</summary>
internal sealed unsafe class LpegContext
{
    readonly LuaState s;
    /// <summary>
    /// References handed back through LpegValue objects. The queue may be filled from any thread,
    /// but luaL_unref touches the Lua state and so waits for Drain.
    /// </summary>
    readonly ConcurrentQueue<int> released = new();
    /// <summary>
    /// Read at the start of each match. The matcher's limit is the larger of this and 400, so a
    /// lower setting changes only the number in the error text.
    /// </summary>
    int maxStack = 400;

    public LpegContext(LuaState s) { this.s = s; }

    static LibraryError Arg(int n, string fn, string text) => new($"bad argument #{n} to '{fn}' ({text})");
    static string TypeName(IntPtr L, int idx) => LuaState.TypeName(lua_type(L, idx));

    void Drain(IntPtr L)
    {
        while (released.TryDequeue(out int r)) luaL_unref(L, RegistryIndex, r);
    }

    public LpegValue Value(IntPtr L, int idx)
    {
        // luaL_ref pops what it stores, so it gets a copy and the stack ends as it began.
        lua_pushvalue(L, idx);
        return new LpegValue(luaL_ref(L, RegistryIndex), released);
    }

    /// <summary>
    /// Accepts only finished patterns and gives null for other values, so a grammar rule written as
    /// a plain string is refused, while Patt would convert it.
    /// </summary>
    public Node? ToPattern(IntPtr L, int idx) => HandleUserdata.To<Node>(L, idx, LpegLibrary.Kind);

    static void Push(IntPtr L, Node n)
    {
        // New patterns pass through here, so the limit is tested on each combined tree before Lua
        // can get hold of it.
        if (n.Values > Node.MaxValues) throw new LibraryError("too many Lua values in pattern");
        HandleUserdata.Push(L, n, LpegLibrary.Kind);
    }

    /// <summary>A value as a pattern: strings, numbers, booleans, tables (grammars), functions and patterns.</summary>
    public Node Patt(IntPtr L, int idx, string fn)
    {
        switch (lua_type(L, idx))
        {
            // Copied, so the node does not depend on the Lua string staying alive.
            case TString: return new StrNode(ToSpan(L, idx).ToArray());
            case TNumber:
            {
                int isnum;
                long n = lua_tointegerx(L, idx, &isnum); // a fraction reads as 0, as in the reference
                // 3 matches any three bytes, 0 always succeeds, and -3 succeeds only where fewer
                // than three bytes are left. Large counts are capped to fit an int.
                if (n >= 0) return n == 0 ? new BoolNode(true) : new AnyNode((int)Math.Min(n, int.MaxValue));
                return new PredNode(new AnyNode((int)Math.Min(-n, int.MaxValue)), and: false);
            }
            case TBoolean: return new BoolNode(lua_toboolean(L, idx) != 0);
            case TTable: return LpegGrammar.Build(L, idx, this);
            // The function runs during matching, around a match of nothing at the current
            // position; a position it returns is where matching goes on.
            case TFunction: return new CapNode(CapKind.Runtime, new BoolNode(true), Value(L, idx));
            case TUserData when ToPattern(L, idx) is { } p: return p;
        }
        throw Arg(idx, fn, "lpeg-pattern expected, got " + TypeName(L, idx));
    }

    static long Integer(IntPtr L, int idx, string fn)
    {
        int isnum;
        long n = lua_tointegerx(L, idx, &isnum);
        if (isnum != 0) return n;
        ToNumber(L, idx, out bool numeric);
        throw Arg(idx, fn, numeric ? "number has no integer representation" : "number expected, got " + TypeName(L, idx));
    }

    void Set(string name, Func<IntPtr, int> body) => s.SetFunction(name, l => { Drain(l); return body(l); }, context: "lpeg." + name);

    Func<IntPtr, int> Unary(string fn, Func<IntPtr, Node, Node> make) => l => { Push(l, make(l, Patt(l, 1, fn))); return 1; };

    /// <summary>
    /// Leaves the library table on the stack for Open. The functions work on the handle they are
    /// passed, since a coroutine calling them has a stack of its own.
    /// </summary>
    public void Register()
    {
        IntPtr L = s.Handle;
        NewTable(L);
        int lib = lua_gettop(L);
        Set("P", l =>
        {
            if (lua_gettop(l) == 0) throw Arg(1, "P", "value expected");
            if (ToPattern(l, 1) != null) lua_settop(l, 1); // a pattern is its own pattern
            else Push(l, Patt(l, 1, "P"));
            return 1;
        });
        Set("R", l =>
        {
            var set = new bool[256];
            for (int i = 1; i <= lua_gettop(l); i++)
            {
                if (lua_type(l, i) is not (TString or TNumber)) throw Arg(i, "R", "string expected, got " + TypeName(l, i));
                var r = ToSpan(l, i);
                if (r.Length != 2) throw Arg(i, "R", "range must have two characters");
                // Both ends count, and "za" adds nothing. The int counter matters: a byte would
                // wrap after 255 and never end the loop.
                for (int c = r[0]; c <= r[1]; c++) set[c] = true;
            }
            Push(l, new SetNode(set));
            return 1;
        });
        Set("S", l =>
        {
            if (lua_type(l, 1) is not (TString or TNumber)) throw Arg(1, "S", "string expected, got " + TypeName(l, 1));
            var set = new bool[256];
            foreach (byte b in ToSpan(l, 1)) set[b] = true;
            Push(l, new SetNode(set));
            return 1;
        });
        Set("V", l =>
        {
            if (lua_gettop(l) >= 1 && lua_type(l, 1) == TNil) throw Arg(1, "V", "non-nil value expected");
            if (lua_gettop(l) == 0) lua_pushnil(l);
            // The call has no rule yet. Build links a copy of it, and matching it unlinked throws.
            Push(l, new CallNode(Value(l, 1), LpegGrammar.KeyText(l, 1)));
            return 1;
        });
        Set("B", l =>
        {
            var p = Patt(l, 1, "B");
            // Looking behind means starting n bytes back, so the length must be known beforehand.
            // Captures are refused because the matcher drops those made in a look-behind.
            int n = p.FixedLength();
            if (n < 0) throw Arg(1, "B", "pattern may not have fixed length");
            if (p.HasCaptures()) throw Arg(1, "B", "pattern have captures");
            if (n > 255) throw Arg(1, "B", "pattern too long to look behind");
            Push(l, new BehindNode(p, n));
            return 1;
        });
        Set("C", Unary("C", (l, p) => new CapNode(CapKind.Simple, p)));
        Set("Ct", Unary("Ct", (l, p) => new CapNode(CapKind.Table, p)));
        Set("Cs", Unary("Cs", (l, p) => new CapNode(CapKind.Subst, p)));
        Set("Cp", l => { Push(l, new CapNode(CapKind.Position, new BoolNode(true))); return 1; });
        Set("Cc", l =>
        {
            var values = new LpegValue[lua_gettop(l)];
            for (int i = 0; i < values.Length; i++) values[i] = Value(l, i + 1);
            Push(l, new CapNode(CapKind.Const, new BoolNode(true), constants: values));
            return 1;
        });
        Set("Carg", l =>
        {
            long n = Integer(l, 1, "Carg");
            // Carg(1) is the fourth argument of match, the first after pattern, subject and start.
            if (n < 1 || n > short.MaxValue) throw Arg(1, "Carg", "invalid argument index");
            Push(l, new CapNode(CapKind.Arg, new BoolNode(true), n: (int)n));
            return 1;
        });
        Set("Cb", l =>
        {
            if (lua_type(l, 1) <= TNil) throw Arg(1, "Cb", "value expected");
            Push(l, new CapNode(CapKind.Backref, new BoolNode(true), Value(l, 1)));
            return 1;
        });
        Set("Cg", l =>
        {
            var p = Patt(l, 1, "Cg");
            Push(l, new CapNode(CapKind.Group, p, lua_type(l, 2) > TNil ? Value(l, 2) : null));
            return 1;
        });
        Set("Cf", l => WithFunction(l, "Cf", CapKind.Fold));
        Set("Cmt", l => WithFunction(l, "Cmt", CapKind.Runtime));
        Set("match", Match);
        Set("type", l =>
        {
            if (ToPattern(l, 1) == null) lua_pushnil(l); else PushString(l, "pattern");
            return 1;
        });
        Set("version", l => { PushString(l, "1.0.2"); return 1; });
        Set("setmaxstack", l =>
        {
            long n = Integer(l, 1, "setmaxstack");
            if (n < 1 || n > int.MaxValue / 100) throw Arg(1, "setmaxstack", "out of range");
            maxStack = (int)n;
            return 0;
        });
        Set("locale", l =>
        {
            if (lua_type(l, 1) != TTable) { lua_settop(l, 0); NewTable(l); }
            else lua_settop(l, 1);
            foreach (var (name, test) in Classes)
            {
                var set = new bool[256];
                for (int c = 0; c < 256; c++) set[c] = test(c);
                Push(l, new SetNode(set));
                RawSetField(l, 1, name);
            }
            return 1;
        });
        Set("ptree", l => Print(l, "ptree"));
        Set("pcode", l => Print(l, "pcode"));

        // the pattern metatable: operators, and the library as __index so that p:match(s) works
        HandleUserdata.NewMetatable(s, LpegLibrary.Kind);
        lua_pushvalue(L, lib);
        RawSetField(L, -2, "__index");
        Meta("__add", l => Binary(l, "add", (a, b) => new ChoiceNode(a, b)));
        Meta("__mul", l => Binary(l, "mul", (a, b) => new SeqNode(a, b)));
        // The test that b does not match comes first, then a is matched: P(1) - "x" takes any byte
        // but x.
        Meta("__sub", l => Binary(l, "sub", (a, b) => new SeqNode(new PredNode(b, and: false), a)));
        Meta("__unm", l => { Push(l, new PredNode(Patt(l, 1, "unm"), and: false)); return 1; });
        Meta("__len", l => { Push(l, new PredNode(Patt(l, 1, "len"), and: true)); return 1; });
        Meta("__pow", Pow);
        Meta("__div", Div);
        Pop(L, 1);
    }

    /// <summary>
    /// Expects the metatable on top of the stack; once the function is pushed above it, it sits at
    /// -2.
    /// </summary>
    void Meta(string name, Func<IntPtr, int> body)
    {
        s.PushFunction("lpeg." + name, l => { Drain(l); return body(l); });
        RawSetField(s.Handle, -2, name);
    }

    int Binary(IntPtr L, string fn, Func<Node, Node, Node> make)
    {
        var a = Patt(L, 1, fn);
        var b = Patt(L, 2, fn);
        Push(L, make(a, b));
        return 1;
    }

    int WithFunction(IntPtr L, string fn, CapKind kind)
    {
        var p = Patt(L, 1, fn);
        if (lua_type(L, 2) != TFunction) throw Arg(2, fn, "function expected, got " + TypeName(L, 2));
        Push(L, new CapNode(kind, p, Value(L, 2)));
        return 1;
    }

    int Pow(IntPtr L)
    {
        var p = Patt(L, 1, "pow");
        long n = Integer(L, 2, "pow");
        if (n >= 0)
        {
            // Only an unlimited loop needs this test, since a body that consumes nothing could go
            // round for ever; p^-3 is bounded. p^3 means three or more, with -1 for no upper
            // limit.
            if (p.Nullable()) throw new LibraryError("loop body may accept empty string");
            Push(L, new RepNode(p, (int)Math.Min(n, int.MaxValue), -1));
        }
        else Push(L, new RepNode(p, 0, (int)Math.Min(-n, int.MaxValue)));
        return 1;
    }

    int Div(IntPtr L)
    {
        var p = Patt(L, 1, "div");
        // Goes by the actual type, so "3" makes a string capture while 3 makes a numbered one.
        switch (lua_type(L, 2))
        {
            case TString: Push(L, new CapNode(CapKind.String, p, Value(L, 2))); return 1;
            case TNumber:
            {
                long n = Integer(L, 2, "div");
                if (n < 0 || n > short.MaxValue) throw Arg(1, "div", "invalid number");
                Push(L, new CapNode(CapKind.Num, p, n: (int)n));
                return 1;
            }
            case TTable: Push(L, new CapNode(CapKind.Query, p, Value(L, 2))); return 1;
            case TFunction: Push(L, new CapNode(CapKind.Function, p, Value(L, 2))); return 1;
        }
        throw Arg(2, "div", "invalid replacement value");
    }

    int Match(IntPtr L)
    {
        var p = Patt(L, 1, "match");
        int t = lua_type(L, 2);
        if (t != TString && t != TNumber) throw Arg(2, "match", "string expected, got " + (t == TNone ? "no value" : TypeName(L, 2)));
        nuint len;
        // The pointer stays good only while the string is at index 2, so that slot must be left
        // alone until the captures are pushed.
        byte* subject = lua_tolstring(L, 2, &len);
        int n = (int)len;
        long init = lua_type(L, 3) <= TNil ? 1 : Integer(L, 3, "match");
        // Turns the 1-based start into an offset within 0..n. For five bytes, 2 gives 1, -2 gives
        // 3, 10 gives 5, -9 gives 0, and 0 gives the end, 5.
        int i = init > 0 ? (int)Math.Min(init - 1, n) : init == 0 ? n : (int)Math.Max(n + init, 0);
        int args = Math.Max(lua_gettop(L) - 3, 0);
        NewTable(L); // values kept by match-time captures
        int valuesIdx = lua_gettop(L);
        // The two objects need each other: the matcher takes the evaluator when made, and Attach
        // gives the evaluator its matcher before matching starts.
        var eval = new LpegEvaluator(L, 4, args);
        var m = new LpegMatcher(L, subject, n, 2, valuesIdx, maxStack, eval);
        eval.Attach(m);
        int end = m.Match(LpegCompiler.For(p), i);
        if (end < 0) { lua_pushnil(L); return 1; }
        int top = lua_gettop(L);
        int count = eval.PushList(m.Captures);
        // With no captured values the result is the 1-based position after the match: "ab" on
        // "abc" gives 3.
        if (count == 0) { lua_pushinteger(L, end + 1); return 1; }
        return lua_gettop(L) - top;
    }

    /// <summary>
    /// ASCII only: bytes from 128 up are in none of these classes, whatever the system locale.
    /// </summary>
    static readonly (string, Func<int, bool>)[] Classes =
    {
        ("alnum", c => char.IsAsciiLetterOrDigit((char)c)), ("alpha", c => char.IsAsciiLetter((char)c)),
        ("cntrl", c => c < 32 || c == 127), ("digit", c => char.IsAsciiDigit((char)c)), ("graph", c => c > 32 && c < 127),
        ("lower", c => char.IsAsciiLetterLower((char)c)), ("print", c => c >= 32 && c < 127),
        ("punct", c => c > 32 && c < 127 && !char.IsAsciiLetterOrDigit((char)c)), ("space", c => c == ' ' || (c >= 9 && c <= 13)),
        ("upper", c => char.IsAsciiLetterUpper((char)c)), ("xdigit", c => char.IsAsciiHexDigit((char)c)),
    };

    int Print(IntPtr L, string fn)
    {
        var p = Patt(L, 1, fn);
        var sb = new StringBuilder();
        Describe(p, sb, 0, new HashSet<Node>());
        // print is looked up at each call, so a replacement in the globals is used. It adds its
        // own newline, hence the trim.
        lua_rawgeti(L, RegistryIndex, 2); // globals
        RawGetField(L, -1, "print");
        PushString(L, sb.ToString().TrimEnd('\n'));
        LibraryCall.Call(L, 1, 0);
        return 0;
    }

    static void Describe(Node n, StringBuilder sb, int depth, HashSet<Node> seen)
    {
        Depth.Guard();
        sb.Append(' ', depth * 2);
        switch (n)
        {
            case StrNode s: sb.Append("string '").Append(Encoding.Latin1.GetString(s.S)).Append("'\n"); return;
            case SetNode: sb.Append("set\n"); return;
            case AnyNode a: sb.Append("any ").Append(a.N).Append('\n'); return;
            case BoolNode b: sb.Append(b.Value ? "true\n" : "false\n"); return;
            // Only the name is written; following the rule would never end in a recursive grammar.
            case CallNode c: sb.Append("call ").Append(c.KeyText).Append('\n'); return;
            // Shows the exponent of the repeat: p^3 gives 3 and p^-3 gives -3.
            case RepNode r: sb.Append("rep ").Append(r.Max < 0 ? r.Min : -r.Max).Append('\n'); break;
            case CapNode c: sb.Append("capture ").Append(c.Kind.ToString().ToLowerInvariant()).Append('\n'); break;
            case GrammarNode g:
                sb.Append("grammar ").Append(g.Rules.Length).Append('\n');
                // A grammar met before gets only its heading.
                if (seen.Add(g)) foreach (var r in g.Rules) { sb.Append(' ', depth * 2 + 2).Append("rule ").Append(r.Name).Append('\n'); Describe(r.Body, sb, depth + 2, seen); }
                return;
            default: sb.Append(n.GetType().Name.Replace("Node", "").ToLowerInvariant()).Append('\n'); break;
        }
        foreach (var k in n.Children) Describe(k, sb, depth + 1, seen);
    }
}
