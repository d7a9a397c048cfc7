/*
 * Checks how less common C# member shapes appear to Lua: extension methods, ref, in and out
 * parameters, closed generic methods, and the listing of all that scripts can reach. The small
 * classes at the top are the samples, and MemberShapeTests registers them and calls them from Lua
 * chunks. The constructor's state serves most tests. Those on registration itself make their own
 * states, because what they check depends on what was registered there and in which order.
 */
namespace Scripting.Tests;

/// <summary>
/// The base sample. GaugeTools adds members to it, and RedGauge shows that they reach a derived
/// class too.
/// </summary>
public class Gauge
{
    public float level;
    /// <summary>
    /// Virtual so that the prefix overload of Describe, written against Gauge, gives "is red" when
    /// the object is a RedGauge.
    /// </summary>
    public virtual string Kind => "gauge";
    /// <summary>
    /// Has the same signature as an extension in GaugeTools. The "own:" text tells which of the two
    /// was called.
    /// </summary>
    public string Describe(int digits) => "own:" + digits;
}

public sealed class RedGauge : Gauge
{
    public override string Kind => "red";
}

/// <summary>Extension methods over <see cref="Gauge"/>: members of a gauge (and of a red one) once registered.</summary>
public static class GaugeTools
{
    /// <summary>
    /// Returns the new level, so two calls without an argument on a fresh gauge end in 2.
    /// </summary>
    public static float Raise(this Gauge g, float by = 1) => g.level += by;
    public static string Describe(this Gauge g, string prefix) => prefix + g.Kind;
    public static string Describe(this Gauge g, int digits) => "extension:" + digits; // the gauge's own method wins
    /// <summary>
    /// A script passes only the gauge. With a level of 2.5 it gets false and then 7.5, the value of
    /// missing.
    /// </summary>
    public static bool Full(this Gauge g, out float missing) { missing = 10 - g.level; return missing <= 0; }
    public static int Twice(int n) => 2 * n; // not an extension: only ViaStatics
}

/// <summary>A class planned by a state before its extension class is known to any.</summary>
public class Dial { public int turns; }
/// <summary>
/// Dial and DialTools belong to one test that needs a state to meet Dial before its extensions.
/// Registering them together elsewhere could undo that premise.
/// </summary>
public static class DialTools { public static int Turn(this Dial d) => ++d.turns; }

/// <summary>
/// One method for each way a by-reference parameter can combine with a return value, a void return,
/// an out parameter or a default.
/// </summary>
public static class RefShapes
{
    /// <summary>
    /// Lua has no references, so the changed value comes back as a second result: (12.5, 10) gives
    /// true and 10, while (3, 10) gives false and the unchanged 3.
    /// </summary>
    public static bool Clamp(ref float value, float max)
    {
        bool clamped = value > max;
        if (clamped) value = max;
        return clamped;
    }

    /// <summary>
    /// With no return value, the results are the parameters alone, in their order: (4, 'abc') gives
    /// -4, "ABC" and 3. The script passes no argument for length.
    /// </summary>
    public static void Swap(ref int a, ref string b, out int length) { a = -a; b = b.ToUpperInvariant(); length = b.Length; }
    /// <summary>
    /// An in parameter is read-only, so it does not come back: the call has one result, the sum.
    /// </summary>
    public static int Sum(in int a, int b) => a + b;
    /// <summary>
    /// The default has to work next to a ref parameter: Shift(1) gives "moved" and 1 + 2 = 3.
    /// </summary>
    public static string Shift(ref int hops, int by = 2) { hops += by; return "moved"; }
}

/// <summary>
/// Lua cannot name a type argument, so these generic methods reach scripts only once a test has
/// closed them over a type.
/// </summary>
public class Shelf
{
    public readonly List<object> items = new();
    public T Put<T>(T item) where T : notnull { items.Add(item); return item; }
    public static string NameOf<T>() => typeof(T).Name;
}

public class MemberShapeTests : IDisposable
{
    readonly LuaState lua = new();

    public MemberShapeTests()
    {
        // The extension class is registered before the types it extends, as in the second state of
        // the Dial test.
        lua.Classes.Register(typeof(GaugeTools)).Register<Gauge>().Register<RedGauge>().Register(typeof(RefShapes));
    }

    public void Dispose() => lua.Dispose();

    object?[] Run(string code) => lua.DoString(code);

    [Theory]
    [InlineData("local g = Gauge.New(); g:Raise(2.5); return g.level", 2.5)]
    [InlineData("local g = Gauge.New(); g:Raise(); return g:Raise()", 2.0)]
    [InlineData("local g = RedGauge.New(); return g:Raise(4)", 4.0)]
    [InlineData("local g = Gauge.New(); return GaugeTools.Raise(g, 3)", 3.0)]
    [InlineData("return GaugeTools.Twice(4)", 8.0)]
    public void Extension_methods_are_members_of_the_types_they_extend_and_stay_static_functions(string code, double expected) =>
        Assert.Equal(expected, Convert.ToDouble(Run(code)[0]));

    [Fact]
    public void Extension_overloads_join_the_type_s_own_and_the_own_method_wins_a_same_signature()
    {
        // Both overloads stay callable under one name, and the argument picks between them: a
        // number goes to the gauge's own method, a string to the extension.
        Assert.Equal("own:3", Run("return Gauge.New():Describe(3)")[0]);
        Assert.Equal("is red", Run("return RedGauge.New():Describe('is ')")[0]);
        Assert.Equal(new object?[] { false, 7.5 }, Run("local g = Gauge.New(); g.level = 2.5; return g:Full()"));
        // Called on the class table with no gauge, the extension has nothing to extend, so the
        // call must fail with an error that names it.
        var e = Assert.Throws<LuaScriptException>(() => Run("return Gauge.Raise(3)"));
        Assert.Contains("Raise", e.Message);
        // The dot instead of the colon makes 5 the self argument, and the message has to say so.
        e = Assert.Throws<LuaScriptException>(() => Run("local g = Gauge.New(); return g.Raise(5)"));
        Assert.Contains("expected a Gauge as self", e.Message);
    }

    [Fact]
    public void A_class_planned_before_its_extension_class_has_the_extensions_in_a_later_state()
    {
        using (var first = new LuaState())
        {
            first.Classes.Register<Dial>();
            // The class works without its extensions, and reading the absent member gives nil
            // instead of raising an error.
            Assert.Equal(true, first.DoString("return Dial.New().Turn == nil")[0]);
        }
        // The first state is already disposed here. What it worked out about Dial must not hide
        // Turn from this one.
        using var second = new LuaState();
        second.Classes.Register(typeof(DialTools)).Register<Dial>();
        Assert.Equal(2.0, second.DoString("local d = Dial.New(); d:Turn(); return d:Turn()")[0]);
    }

    /// <summary>
    /// The whole result array is compared, so a surplus or missing value fails as well as a wrong
    /// one.
    /// </summary>
    [Theory]
    [InlineData("return RefShapes.Clamp(12.5, 10)", new object[] { true, 10.0 })]
    [InlineData("return RefShapes.Clamp(3, 10)", new object[] { false, 3.0 })]
    [InlineData("return RefShapes.Swap(4, 'abc')", new object[] { -4.0, "ABC", 3.0 })]
    [InlineData("return RefShapes.Sum(2, 5)", new object[] { 7.0 })]
    [InlineData("return RefShapes.Shift(1)", new object[] { "moved", 3.0 })]
    [InlineData("return RefShapes.Shift(1, 5)", new object[] { "moved", 6.0 })]
    public void Ref_parameters_are_read_as_arguments_and_come_back_after_the_return_value(string code, object[] expected) =>
        Assert.Equal(expected, Run(code));

    [Fact]
    public void A_bad_ref_argument_is_a_Lua_error_naming_the_member()
    {
        // 'x' cannot be read as a number for the ref float, and that has to surface as a script
        // error, not as a raw C# exception.
        var e = Assert.Throws<LuaScriptException>(() => Run("return RefShapes.Clamp('x', 10)"));
        Assert.Contains("Clamp", e.Message);
    }

    [Fact]
    public void Closed_generic_members_are_bound_under_their_own_or_a_given_name()
    {
        using var s = new LuaState();
        // The closed forms are given before Shelf is registered. Put keeps its own name, while
        // NameOf is bound under the given one.
        s.Classes.Generic(typeof(Shelf), nameof(Shelf.Put), [typeof(string)])
            .Generic(typeof(Shelf), nameof(Shelf.NameOf), [typeof(Gauge)], "GaugeName")
            .Register<Shelf>();
        Assert.Equal("pen", s.DoString("local sh = Shelf.New(); return sh:Put('pen')")[0]);
        Assert.Equal("Gauge", s.DoString("return Shelf.GaugeName()")[0]);
        // A given name replaces the method's own name and is not an extra alias for it.
        Assert.Equal(true, s.DoString("return Shelf.NameOf == nil")[0]);
    }

    [Fact]
    public void The_surface_lists_every_reachable_class_and_member_once_sorted()
    {
        // A fresh state keeps the listing down to these three registrations.
        using var s = new LuaState();
        s.Classes.Register(typeof(GaugeTools)).Register<Gauge>().Register<Colour>("Paint.Colour");
        var rows = s.Classes.Surface();
        // The order is ordinal, so it does not change with the machine's culture.
        Assert.Equal(rows.OrderBy(r => r, StringComparer.Ordinal), rows);
        // A colon marks instance methods, and a dot marks everything reached without self or as a
        // value. Raise is listed twice on purpose: as a method of Gauge and as a static function
        // of GaugeTools.
        foreach (var row in new[]
                 {
                     "Gauge class", "Gauge.New new", "Gauge:Raise method", "Gauge:Describe method", "Gauge:Full method",
                     "Gauge.level get set", "Gauge.Kind get", "GaugeTools class", "GaugeTools.Twice static", "GaugeTools.Raise static",
                     "Paint.Colour enum", "Paint.Colour.Blue const",
                 })
            Assert.Contains(row, rows);
        // The constructor has its own kind, "new", and must not show up a second time as a static
        // function.
        Assert.DoesNotContain("Gauge.New static", rows);
        Assert.Equal(rows.Count, rows.Distinct().Count());
    }
}
