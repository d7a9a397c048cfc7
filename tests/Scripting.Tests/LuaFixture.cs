/*
 * Gives each test class built on it a Lua state with the sample classes registered and its log
 * output collected in a list. xunit makes a new instance for each test, so no globals or log lines
 * carry over, and it calls Dispose afterwards.
 */
namespace Scripting.Tests;

/// <summary>A fresh state per test with the fixture classes exposed.</summary>
public abstract class LuaFixture : IDisposable
{
    /// <summary>
    /// Created before any constructor body runs, so derived constructors can change its settings.
    /// </summary>
    protected readonly LuaState Lua = new();
    protected readonly List<string> Logged = new();

    protected LuaFixture()
    {
        Lua.Log = Logged.Add;
        // Point is registered under a dotted name, so scripts reach it as Math.Point; the others
        // go without an explicit name.
        Lua.Classes.Register<Counter>().Register<SpecialCounter>().Register<Colour>().Register<Point>("Math.Point");
    }

    /// <summary>
    /// Further results are dropped, and a chunk that returns nothing gives null instead of an index
    /// error.
    /// </summary>
    protected object? Eval(string code) => Lua.DoString(code) is { Length: > 0 } r ? r[0] : null;

    public void Dispose() => Lua.Dispose();
}
