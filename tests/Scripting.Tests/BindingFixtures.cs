/*
 * Supplies the C# types that the binding tests expose to Lua: Counter for most kinds of member, a
 * derived class, a struct, an enum, a liveness check and probes for failing or numerous members.
 * Scripts reach them through the binding, and the tests assert exact results, so a change to the
 * arithmetic or messages here breaks expectations elsewhere. Counter's static members outlive a
 * single Lua state, so tests that change them must put them back.
 */
namespace Scripting.Tests;

/// <summary>
/// The values are explicit and leave a gap, so passing a position instead of the value would show:
/// Blue is 7, not 2.
/// </summary>
public enum Colour { Red = 1, Green = 2, Blue = 7 }

/// <summary>The test classes that set <see cref="Counter"/>'s static callback run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class CounterStaticsCollection { public const string Name = "Counter statics"; }

public class Counter
{
    public static int Created;
    public static LuaFunction? fnNotification;
    public static void SendNotification(string name) => fnNotification?.Call(name);
    /// <summary>
    /// Passes two arguments even when body is null, so a script can tell the overloads apart by
    /// counting arguments.
    /// </summary>
    public static void SendNotification(string name, object? body) => fnNotification?.Call(name, body);
    public static string Label = "counter";
    public const int Limit = 99;

    public int count;
    public string? name;
    public readonly int fixedValue = 5;

    public Counter() { Created++; }
    /// <summary>
    /// Chains to the parameterless constructor, so Created goes up once on this path too.
    /// </summary>
    public Counter(string name) : this() { this.name = name; }

    public int Count { get => count; set => count = value; }
    public Colour Colour { get; set; } = Colour.Green;
    public static double Scale { get; set; } = 1.5;

    public int Add(int n) { count += n; return count; }
    public static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));
    public long Wide(long n) => n;
    public double Half(double d) => d / 2;
    public string Pick(int n) => "int:" + n;
    public string Pick(string s) => "string:" + s;
    public string Pick(int a, int b) => "two:" + (a + b);
    public string Pick(Counter c) => "counter:" + c.name;
    public string Optional(string a, int b = 3) => a + b;
    public Colour Next(Colour c) => c == Colour.Red ? Colour.Blue : Colour.Red;
    public byte[] Bytes(byte[] b) => b.Reverse().ToArray();
    public int Length(byte[] b) => b.Length;
    public Counter Self() => this;
    public Counter Make(string n) => new(n);
    public Counter? Nothing() => null;
    public void Throw(string msg) => throw new InvalidOperationException(msg);
    public int Sum(LuaTable t) { int s = 0; foreach (var v in t.Sequence()) s += Convert.ToInt32(v); return s; }
    public int Apply(Func<int, int> f, int x) => f(x);
    public void Each(Action<string> f) { f("a"); f("b"); }
    /// <summary>
    /// The remainder is below 1000 and so fits an int for any u; 4294967295 gives 295.
    /// </summary>
    public int Unsigned(uint u) => (int)(u % 1000);
    public static int Twice(int n) => n * 2;
    public static void Split(double v, out int whole, out double rest) { whole = (int)v; rest = v - whole; }
    /// <summary>
    /// Sets half for odd numbers too: 7 gives false and 3.
    /// </summary>
    public bool TryHalf(int n, out int half) { half = n / 2; return n % 2 == 0; }
    public static string Join(int[] items) => string.Join(",", items);
}

public class SpecialCounter : Counter
{
    public string Kind => "special";
    /// <summary>
    /// Hides the base method rather than overriding it, so the type used for the lookup decides:
    /// Add(2) adds 20 here and 2 through Counter.
    /// </summary>
    public new int Add(int n) { count += 10 * n; return count; }
}

public struct Point
{
    public float x, y;
    public Point(float x, float y) { this.x = x; this.y = y; }
    public float Length() => MathF.Sqrt(x * x + y * y);
}

public class Liveness : IScriptObjectLiveness
{
    /// <summary>
    /// Compares by reference, so destroying one object does not mark another that is equal to it.
    /// </summary>
    public HashSet<object> Destroyed { get; } = new(ReferenceEqualityComparer.Instance);
    public bool IsDestroyed(object o) => Destroyed.Contains(o);
}

/// <summary>Registered by one test only, so that its members are first called (and compiled) there.</summary>
public class FirstCallProbe
{
    public FirstCallProbe(int size) { if (size < 0) throw new ArgumentOutOfRangeException(nameof(size), "size below zero"); Size = size; }

    public int Size { get; }
    public string Broken => throw new InvalidOperationException("getter failed");
    /// <summary>
    /// The getter works and the setter throws, with the value in its message to prove that the
    /// argument arrived.
    /// </summary>
    public int Limit { get => Size; set => throw new ArgumentException("setter refused " + value); }
    public static string Fail(string msg) => throw new InvalidOperationException(msg);
    public int Grow(int by) => Size + by;
}

/// <summary>More writable members than the setter dispatch remembers, and one name too long to be interned.</summary>
public class ManyMembers
{
    /// <summary>
    /// 36 fields plus the property below make 37 writable members. The property's name has 45
    /// characters, and Lua interns strings of up to 40.
    /// </summary>
    public int m00, m01, m02, m03, m04, m05, m06, m07, m08, m09, m10, m11, m12, m13, m14, m15, m16, m17,
        m18, m19, m20, m21, m22, m23, m24, m25, m26, m27, m28, m29, m30, m31, m32, m33, m34, m35;
    public int TheWritablePropertyWhoseNameIsLongerThanForty { get; set; }
    public int ReadOnly => m00;
}
