using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Scripting.Binding;

/// <summary>
/// Turns a Lua function into a C# delegate of any delegate type. The adapter of each delegate type is
/// compiled once; a call boxes its arguments into one protected Lua call and converts the first result.
/// </summary>
public static class DelegateFactory
{
    // a cache by design: one factory per delegate type
    static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    /// <summary>Compiles the adapters of the delegate types the host hands to scripts up front (on any thread).</summary>
    public static void Init(params Type[] delegateTypes)
    {
        foreach (var t in new[] { typeof(Action), typeof(Action<object>), typeof(Action<bool>), typeof(Action<string>),
                     typeof(Action<int>), typeof(Action<float>), typeof(Func<bool>), typeof(Func<object>) }.Concat(delegateTypes))
            Factory(t);
    }

    public static T Create<T>(LuaFunction fn) where T : Delegate => (T)Create(typeof(T), fn);

    public static Delegate Create(Type delegateType, LuaFunction fn) => Factory(delegateType)(fn);

    static Func<LuaFunction, Delegate> Factory(Type t) => Factories.GetOrAdd(t, Build);

    static Func<LuaFunction, Delegate> Build(Type t)
    {
        if (!typeof(Delegate).IsAssignableFrom(t) || t.ContainsGenericParameters)
            throw new ArgumentException(t + " is not a closed delegate type");
        MethodInfo invoke = t.GetMethod("Invoke")!;
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var fn = Expression.Parameter(typeof(LuaFunction), "fn");
        var args = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
        var call = Expression.Call(typeof(DelegateFactory).GetMethod(nameof(CallLua), BindingFlags.NonPublic | BindingFlags.Static)!,
            fn, args, Expression.Constant(invoke.ReturnType));
        Expression body = invoke.ReturnType == typeof(void) ? call : Expression.Convert(call, invoke.ReturnType);
        var inner = Expression.Lambda(t, body, ps);
        var factory = Expression.Lambda<Func<LuaFunction, Delegate>>(inner, fn).Compile();
        // its machine code made here, where it was compiled, not on the first call
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareDelegate(factory);
        return factory;
    }

    static object? CallLua(LuaFunction fn, object?[] args, Type returnType)
    {
        if (returnType == typeof(void)) { fn.Call(args); return null; }
        var results = fn.Invoke(args);
        return Result(results.Length > 0 ? results[0] : null, returnType);
    }

    /// <summary>A value as the scripts returned it, converted to a C# type (numbers truncate toward zero for integers).</summary>
    public static object? Result(object? v, Type t)
    {
        if (t == typeof(object) || v == null && !t.IsValueType) return v;
        var u = Nullable.GetUnderlyingType(t);
        if (u != null) { if (v == null) return null; t = u; }
        if (v == null) return Activator.CreateInstance(t);
        if (t.IsInstanceOfType(v)) return v;
        if (v is double d)
        {
            if (t == typeof(float)) return (float)d;
            if (t.IsEnum) return Enum.ToObject(t, LuaConvert.Truncate(d));
            if (t == typeof(ulong)) return d >= 9223372036854775808.0 ? (ulong)d : unchecked((ulong)LuaConvert.Truncate(d));
            if (t.IsPrimitive && t != typeof(bool)) return Convert.ChangeType(LuaConvert.Truncate(d), t);
        }
        if (t == typeof(string)) return Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidCastException($"a Lua {v.GetType().Name} cannot be a {t.Name}");
    }
}
