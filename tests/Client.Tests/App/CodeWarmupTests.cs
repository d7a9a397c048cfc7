/*
 * Checks the startup list, which names methods in first-use order, and the warm-up, which compiles
 * methods before their first call. The list tests write method names with StartupOrder.Write, read
 * them back and resolve type names to runtime types. The warm-up tests prepare methods of
 * WarmedCalls on a separate thread, then call them on the test thread and compare that thread's
 * count of compiled methods before and after.
 */
using System.Runtime;
using App;

namespace Client.Tests.AppTests;

public interface IWarmedCall { int Call(); }

/// <summary>Implementations whose methods take new virtual slots (explicit and implicit interface methods, an iterator), generic methods.</summary>
public sealed class WarmedCalls : IWarmedCall
{
    /// <summary>
    /// Shared by Call and Steps: one Call and then one step of the iterator give 1 and 2, the
    /// values the last test expects.
    /// </summary>
    int count;
    int IWarmedCall.Call() => ++count;
    /// <summary>
    /// An iterator's body sits in MoveNext of a private nested type, which the last test prepares
    /// separately.
    /// </summary>
    public IEnumerable<int> Steps() { yield return ++count; }
    public T Pick<T>(T? a, T b) where T : class => a ?? b;
    public T Made<T>() where T : struct => default;
}

public class CodeWarmupTests
{
    [Fact]
    public void The_order_keeps_types_in_first_use_order_and_reads_back_what_still_resolves()
    {
        string[] compiled =
        [
            "com.fenwo.proto.ExecuteActProto::global::Protocol.IWireMessage.MergeFrom",
            "System.Collections.Generic.Dictionary`2[System.Int32,Engine.PropertyValue]::TryInsert",
            "dynamicClass::lambda_method12",
            "No.Longer.There::Gone",
            "Client.WindowStack`1[System.__Canon]::Add",
            "System.Collections.Generic.Dictionary`2+KeyCollection[System.__Canon,Client.BindInfo]::get_Count",
            "com.fenwo.proto.ExecuteActProto::.ctor",
            "com.fenwo.proto.ExecuteActProto::global::Protocol.IWireMessage.MergeFrom",
        ];
        var text = new StringWriter();
        StartupOrder.Write(text, compiled);
        var read = StartupOrder.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text.ToString())), typeof(WindowModule).Assembly.GetTypes());

        // Eight names give four entries. ExecuteActProto keeps its first place, its later .ctor
        // joins that entry and the repeated MergeFrom adds nothing; the dynamicClass and
        // No.Longer.There names do not come back.
        Assert.Equal(
            [
                (typeof(com.fenwo.proto.ExecuteActProto), "global::Protocol.IWireMessage.MergeFrom .ctor"),
                (typeof(Dictionary<int, Engine.PropertyValue>), "TryInsert"),
                // a shared argument stands in by the parameter's class constraint
                (typeof(WindowStack<WindowModule>), "Add"),
                (typeof(Dictionary<object, BindInfo>.KeyCollection), "get_Count"),
            ],
            read.Select(r => (r.Type, string.Join(' ', r.Methods))));
    }

    /// <summary>
    /// The resolver is given no types of its own, so these names must fail by their form or against
    /// the runtime's types: brackets left open or closed once too often, a generic type without
    /// arguments, an unknown argument, and object, which breaks Nullable's struct constraint.
    /// </summary>
    [Theory]
    [InlineData("System.Collections.Generic.List`1[")]
    [InlineData("System.Collections.Generic.List`1[System.Int32")]
    [InlineData("System.Collections.Generic.List`1[System.Int32]]")]
    [InlineData("System.Collections.Generic.List`1")]
    [InlineData("System.Collections.Generic.List`1[No.Such.Type]")]
    [InlineData("System.Nullable`1[System.Object]")]
    [InlineData("")]
    public void A_name_that_is_cut_open_or_unmet_resolves_to_nothing(string name)
    {
        Assert.Null(new StartupOrder.Resolver([]).Resolve(name));
    }

    [Fact]
    public void A_shared_argument_under_an_interface_constraint_resolves_to_a_class_that_meets_it()
    {
        // System.__Canon is the runtime's placeholder for a shared reference-type argument. It
        // does not meet the interface constraint itself, so a class that does must take its place
        // before the generic type can be built.
        var pool = new StartupOrder.Resolver(typeof(WindowModule).Assembly.GetTypes()).Resolve("Client.ObjectPoolByKey`1[System.__Canon]");
        Assert.NotNull(pool);
        Assert.Equal(typeof(ObjectPoolByKey<>), pool.GetGenericTypeDefinition());
        var argument = pool.GenericTypeArguments[0];
        Assert.True(argument.IsClass && typeof(ICacheObject).IsAssignableFrom(argument));
    }

    [Fact]
    public void Images_with_ahead_of_time_code_are_told_from_plain_ones()
    {
        // the runtime's own library ships compiled ahead; this test assembly is built as plain IL
        Assert.True(CodeWarmup.IsCompiledAhead(typeof(object).Assembly));
        Assert.False(CodeWarmup.IsCompiledAhead(typeof(CodeWarmupTests).Assembly));
    }

    [Fact]
    public void A_missing_list_reads_as_empty() => Assert.Empty(StartupOrder.Read(null, []));

    [Fact]
    public void The_runtime_vector_sine_and_cosine_under_euler_rotations_is_found_and_compiled() =>
        // its single-float routine with its two helpers, each for the two widths of its double lanes
        Assert.Equal(6, CodeWarmup.VectorSinCos());

    /// <summary>
    /// A struct argument gets a compiled body of its own, where reference types share one, so Made
    /// over Cell has to be warmed as exactly this instantiation.
    /// </summary>
    public readonly record struct Cell(int X, int Y);

    [Fact]
    public void Generic_methods_called_over_a_struct_are_found_and_not_compiled_again_on_first_call()
    {
        var calls = new WarmedCalls();
        var found = CodeWarmup.GenericCalls(typeof(CodeWarmupTests).Assembly);
        // The match comes from the calls.Made<Cell>() further down in this method, so that call
        // must keep its type argument for the search to find it.
        var made = Assert.Single(found, m => m.Name == nameof(WarmedCalls.Made) && m.GetGenericArguments().SequenceEqual([typeof(Cell)]));
        Assert.DoesNotContain(found, m => m.ContainsGenericParameters);
        // Preparing on another thread keeps that work out of the test thread's count, and Join
        // makes sure it is finished before the count is read.
        var warm = new Thread(() => Assert.Equal(1, CodeWarmup.PrepareCall(made)));
        warm.Start();
        warm.Join();

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var cell = calls.Made<Cell>();
        Assert.Equal(0, JitInfo.GetCompiledMethodCount(currentThread: true) - before);
        Assert.Equal(default, cell);
    }

    [Fact]
    public void Warmed_methods_in_new_virtual_slots_and_generic_methods_are_not_compiled_again_on_first_call()
    {
        var calls = new WarmedCalls();
        IWarmedCall call = calls;
        var warm = new Thread(() =>
        {
            CodeWarmup.Prepare(typeof(WarmedCalls));
            CodeWarmup.Prepare(typeof(WarmedCalls).GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Single());
        });
        warm.Start();
        warm.Join();

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int first = call.Call();
        using var steps = calls.Steps().GetEnumerator();
        bool moved = steps.MoveNext();
        // one shared body serves every reference-type argument
        string picked = calls.Pick("a", "b");
        var list = calls.Pick(new List<int>(), new List<int>());
        // Read before the asserts, which could compile methods of their own on this thread and
        // spoil the difference.
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.True(first == 1 && moved && steps.Current == 2 && picked == "a" && list != null);
        Assert.Equal(0, compiled);
    }
}
