/*
 * Checks that Lua calls into C# members give the same results before and after their thunks are
 * compiled, and that members can be recorded, or named for compiling ahead of their first call.
 * The thunk tests switch the static Binding.ThunkCompiler.InBackground on, run scripts against
 * probe classes, wait for Pending to reach 0, then compare results or inspect the class plan. That
 * state is shared by the process, so those tests sit in one collection and reset the switch in
 * finally blocks. A probe called by another test would already have its thunks built. The last
 * class covers collecting types and planning them on another thread.
 */
namespace Scripting.Tests;

/// <summary>Members first called while thunks compile in the background: used by these tests only, so their first calls run interpreted.</summary>
public class InterpretedProbe
{
    public int count;
    public string? label;
    /// <summary>
    /// Shares its store with the field count, so a script can write through the property and read
    /// the result through the field.
    /// </summary>
    public int Count { get => count; set => count = value; }
    public static double Ratio { get; set; } = 0.5;
    public int Add(int n) { count += n; return count; }
    public string Optional(string a, int b = 3) => a + b;
    public static long Wide(long n) => n;
    /// <summary>
    /// Returns nothing itself: the script receives the two out values as its results, 2 and 0.5 for
    /// 2.5.
    /// </summary>
    public static void Split(double v, out int whole, out double rest) { whole = (int)v; rest = v - whole; }
    public static string Fail(string msg) => throw new InvalidOperationException(msg);
    public InterpretedProbe? Nothing() => null;
    public static float Length(ProbePoint p) => p.Length();
}

public struct ProbePoint
{
    public float x, y;
    public ProbePoint(float x, float y) { this.x = x; this.y = y; }
    public float Length() => MathF.Sqrt(x * x + y * y);
}

/// <summary>
/// Parallel running is off because the tests in this collection change compiler state that the
/// whole process sees.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackgroundThunksCollection { public const string Name = "Background thunks"; }

[Collection(BackgroundThunksCollection.Name)]
public class BackgroundThunkTests : LuaFixture
{
    /// <summary>
    /// Joins ten results with '|'. Add(2.9) is cut to 2 and Add(-1) brings count down to 1, so the
    /// first result is 3; Count + 5 then makes the second 6. The two Length calls add 5 and 10. The
    /// last two results are failed pcalls, one from a C# exception and one from an argument of the
    /// wrong type. The script also triples the static Ratio, a change that outlives the run.
    /// </summary>
    const string Calls = """
local out = {}
local p = InterpretedProbe.New()
out[#out + 1] = p:Add(2.9) + p:Add(-1)
p.Count = p.Count + 5
out[#out + 1] = p.count
p.label = 'x'
out[#out + 1] = p.label .. p:Optional('a') .. p:Optional('b', 8)
InterpretedProbe.Ratio = InterpretedProbe.Ratio * 3
out[#out + 1] = InterpretedProbe.Ratio
out[#out + 1] = InterpretedProbe.Wide(2^53)
local whole, rest = InterpretedProbe.Split(2.5)
out[#out + 1] = whole .. '+' .. rest
out[#out + 1] = tostring(p:Nothing())
out[#out + 1] = ProbePoint.New(3, 4):Length() + InterpretedProbe.Length(ProbePoint.New(6, 8))
local ok, e = pcall(InterpretedProbe.Fail, 'boom')
out[#out + 1] = tostring(ok) .. ' ' .. e
ok, e = pcall(function() return p:Add('no') end)
out[#out + 1] = tostring(ok) .. ' ' .. e
return table.concat(out, '|')
""";

    [Fact]
    public void Interpreted_first_calls_and_their_compiled_replacements_give_the_same_results_and_errors()
    {
        Lua.Classes.Register<InterpretedProbe>().Register<ProbePoint>();
        // Has to be on before the script runs, since a member's first call is the one that runs
        // interpreted while its thunk compiles.
        Binding.ThunkCompiler.InBackground = true;
        string first, later;
        try
        {
            first = (string)Lua.DoString(Calls)[0]!;
            // Polls for up to 30 seconds; the assertion after the loop turns a queue that does not
            // drain into a failure instead of a hang.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (Binding.ThunkCompiler.Pending > 0 && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
            Assert.Equal(0, Binding.ThunkCompiler.Pending);
            // The first run left Ratio at 1.5. Without this reset the second run would report 4.5
            // and the final comparison would fail.
            InterpretedProbe.Ratio = 0.5;
            later = (string)Lua.DoString(Calls)[0]!;
        }
        finally
        {
            Binding.ThunkCompiler.InBackground = false;
            InterpretedProbe.Ratio = 0.5;
        }
        var parts = first.Split('|');
        Assert.Equal(["3", "6", "xa3b8", "1.5", "9007199254740992", "2+0.5", "nil", "15.0"], parts[..8]);
        Assert.StartsWith("false ", parts[8]);
        Assert.EndsWith("boom", parts[8]);
        // Reflection wraps an exception in another one whose message holds these words; the script
        // has to see the inner message instead.
        Assert.DoesNotContain("target of an invocation", parts[8]);
        Assert.StartsWith("false ", parts[9]);
        // Compares the whole text, so the error messages of the interpreted and compiled calls
        // must match too.
        Assert.Equal(first, later);
    }
}

/// <summary>Members named ahead or recorded by these tests only, so no other test has built their thunks.</summary>
public class AheadProbe
{
    public int Hits { get; set; }
    public int Twice(int n) => 2 * n;
    public static string Name(string s) => "<" + s + ">";
    public static string Unnamed() => "u";
}

[Collection(BackgroundThunksCollection.Name)]
public class ThunksAheadTests : LuaFixture
{
    /// <summary>
    /// Twice(4) gives 8, Name gives &lt;a&gt; and Unnamed gives u. The order matters to the
    /// recording test: p.Hits is evaluated as an argument, so its getter runs before Twice is
    /// called.
    /// </summary>
    const string Calls = "local p = AheadProbe.New() p.Hits = 4 return p:Twice(p.Hits) .. AheadProbe.Name('a') .. AheadProbe.Unnamed()";

    static void WaitForCompiler()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Binding.ThunkCompiler.Pending > 0 && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        Assert.Equal(0, Binding.ThunkCompiler.Pending);
    }

    [Fact]
    public void Recorded_members_are_named_by_type_kind_and_member_in_first_call_order_and_named_ones_compile_before_their_first_call()
    {
        List<string> recorded;
        Binding.ThunkCompiler.InBackground = true;
        try
        {
            // The names have to be read inside this block, because Recorded() is empty once the
            // recording is disposed.
            using (Binding.ThunkCompiler.Record())
            {
                using var first = new LuaState();
                first.Classes.Register<AheadProbe>();
                Assert.Equal("8<a>u", first.DoString(Calls)[0]);
                // A second run must add no names, as a member is noted at its first call and not
                // again.
                first.DoString(Calls);
                // tests running beside this one record their own members too
                recorded = Binding.ThunkCompiler.Recorded().Where(n => n.StartsWith("Scripting.Tests.AheadProbe ", StringComparison.Ordinal)).ToList();
            }
            // A name is the full type name, a kind and the member. The kind separates reading Hits
            // (get) from writing it (newindex), and instance methods from static ones.
            Assert.Equal(["Scripting.Tests.AheadProbe new New", "Scripting.Tests.AheadProbe newindex Hits", "Scripting.Tests.AheadProbe get Hits",
                "Scripting.Tests.AheadProbe method Twice", "Scripting.Tests.AheadProbe static Name", "Scripting.Tests.AheadProbe static Unnamed"], recorded);
            // the recording is over: nothing more is noted
            Eval("return 1");
            Assert.Empty(Binding.ThunkCompiler.Recorded());
            WaitForCompiler();
        }
        finally { Binding.ThunkCompiler.InBackground = false; }
    }

    [Fact]
    public void Members_named_ahead_are_queued_when_their_class_is_read_and_give_the_results_of_first_calls()
    {
        Binding.ThunkCompiler.InBackground = true;
        try
        {
            // The names must be given before the class is registered, because reading the class is
            // what queues them. The constructor is not named, which the IsBuilt check on it relies
            // on, and the unknown entry must cause no error.
            Binding.ThunkCompiler.CompileAhead(["Scripting.Tests.ProbeAheadTarget method Scale", "Scripting.Tests.ProbeAheadTarget get Factor", "no such member"]);
            Lua.Classes.Register<ProbeAheadTarget>();
            WaitForCompiler();
            // compiled before any call: the named members only
            var plan = Binding.ClassPlan.For(typeof(ProbeAheadTarget));
            Assert.True(plan.Methods["Scale"].Thunks.Single().IsBuilt);
            Assert.True(plan.Getters["Factor"].IsBuilt);
            Assert.False(plan.Constructors!.Thunks.Single().IsBuilt);
            // Scale(4) is 12, times Factor 2 is 24, halved is 12.
            Assert.Equal(12.0, Convert.ToDouble(Eval("local t = ProbeAheadTarget.New() return t:Scale(4) * t.Factor / 2")));
            // A thunk built ahead must still reject a wrong argument with an error that names the
            // member.
            var bad = Assert.Throws<LuaScriptException>(() => Lua.DoString("return ProbeAheadTarget.New():Scale('x')"));
            Assert.Contains("Scale", bad.Message);
        }
        finally
        {
            // The list of names is static as well, so an empty one is passed to keep these names
            // out of later tests.
            Binding.ThunkCompiler.CompileAhead([]);
            Binding.ThunkCompiler.InBackground = false;
        }
    }
}

public class ProbeAheadTarget
{
    public int Factor => 2;
    public int Scale(int n) => 3 * n;
}

public class ClassCollectTests : LuaFixture
{
    public class Planned { public int Value { get; set; } = 7; public static string Tag() => "t"; }

    [Fact]
    public void Collected_classes_are_listed_in_order_without_being_registered_and_register_as_usual_once_read_on_a_worker()
    {
        // The Register calls inside the callback are listed instead of carried out. The enum
        // Colour is missing from the expected list, and the script name Other.Point has no effect
        // on the type listed.
        var types = Lua.Classes.Collect(() => Lua.Classes.Register<Planned>("Planned").Register(typeof(Colour)).Register<Point>("Other.Point"));
        Assert.Equal([typeof(Planned), typeof(Point)], types);
        Assert.False(Lua.Classes.IsRegistered("Planned"));
        Assert.Equal("nil", Eval("return type(Planned)"));

        // the state's own thread registers; another reads the classes first
        var reader = new Thread(() => Binding.ClassRegistry.Plan(types));
        reader.Start();
        // Waiting here means the plan is complete before this thread registers the class.
        reader.Join();
        Lua.Classes.Register<Planned>("Planned");
        Assert.Equal("7t", Eval("return Planned.New().Value .. Planned.Tag()"));
    }
}
