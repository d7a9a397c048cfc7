namespace Scripting.Tests;

/// <summary>Members first called while thunks compile in the background: used by these tests only, so their first calls run interpreted.</summary>
public class InterpretedProbe
{
    public int count;
    public string? label;
    public int Count { get => count; set => count = value; }
    public static double Ratio { get; set; } = 0.5;
    public int Add(int n) { count += n; return count; }
    public string Optional(string a, int b = 3) => a + b;
    public static long Wide(long n) => n;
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

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackgroundThunksCollection { public const string Name = "Background thunks"; }

[Collection(BackgroundThunksCollection.Name)]
public class BackgroundThunkTests : LuaFixture
{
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
        Binding.ThunkCompiler.InBackground = true;
        string first, later;
        try
        {
            first = (string)Lua.DoString(Calls)[0]!;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (Binding.ThunkCompiler.Pending > 0 && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
            Assert.Equal(0, Binding.ThunkCompiler.Pending);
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
        Assert.DoesNotContain("target of an invocation", parts[8]);
        Assert.StartsWith("false ", parts[9]);
        Assert.Equal(first, later);
    }
}
