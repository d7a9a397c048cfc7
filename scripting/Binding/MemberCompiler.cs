using System.Linq.Expressions;
using System.Reflection;
using static Scripting.Core.LuaApi;

namespace Scripting.Binding;

/// <summary>
/// A member's thunk, built on its first call; a failure to build reaches Lua as that call's error. Compiled there
/// and then, unless <see cref="ThunkCompiler.InBackground"/> is on: then the first calls run the member's
/// expression interpreted while <see cref="ThunkCompiler"/> compiles it off the calling thread.
/// </summary>
internal sealed class LazyThunk(Func<Expression<Thunk>> build)
{
    Thunk? current;

    public int Invoke(LuaState s, IntPtr L) => (current ?? Build())(s, L);

    /// <summary>"type kind member", given by the class's plan.</summary>
    internal string? Name { get; set; }

    /// <summary>A thunk is in place (interpreted or compiled).</summary>
    internal bool IsBuilt => Volatile.Read(ref current) != null;

    internal Expression<Thunk> BuildExpression() => build();

    Thunk Build()
    {
        var lambda = build();
        bool later = ThunkCompiler.InBackground;
        var first = lambda.Compile(preferInterpretation: later);
        var won = Interlocked.CompareExchange(ref current, first, null);
        if (won != null) return won;
        ThunkCompiler.Built(this);
        if (later) ThunkCompiler.Enqueue(this, lambda);
        return first;
    }

    /// <summary>The compiled thunk in place of the interpreted one.</summary>
    internal void Replace(Thunk compiled) => Volatile.Write(ref current, compiled);
}

/// <summary>
/// Compiles members into thunks: each reads its Lua arguments with typed readers, calls the member directly
/// and pushes the result. A thunk is built and compiled on its first call, once per process; no reflection
/// runs per call.
/// </summary>
internal static class MemberCompiler
{
    static readonly ParameterExpression S = Expression.Parameter(typeof(LuaState), "s");
    static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "L");
    static readonly MethodInfo GetTop = typeof(Core.LuaApi).GetMethod(nameof(lua_gettop))!;

    static MethodInfo Conv(string name) => typeof(LuaConvert).GetMethod(name)!;

    static readonly Dictionary<Type, MethodInfo> Readers = new()
    {
        [typeof(double)] = Conv(nameof(LuaConvert.ToDouble)),
        [typeof(float)] = Conv(nameof(LuaConvert.ToSingle)),
        [typeof(long)] = Conv(nameof(LuaConvert.ToInt64)),
        [typeof(ulong)] = Conv(nameof(LuaConvert.ToUInt64)),
        [typeof(int)] = Conv(nameof(LuaConvert.ToInt32)),
        [typeof(uint)] = Conv(nameof(LuaConvert.ToUInt32)),
        [typeof(short)] = Conv(nameof(LuaConvert.ToInt16)),
        [typeof(ushort)] = Conv(nameof(LuaConvert.ToUInt16)),
        [typeof(byte)] = Conv(nameof(LuaConvert.ToByte)),
        [typeof(sbyte)] = Conv(nameof(LuaConvert.ToSByte)),
        [typeof(bool)] = Conv(nameof(LuaConvert.ToBoolean)),
        [typeof(string)] = Conv(nameof(LuaConvert.ToText)),
        [typeof(byte[])] = Conv(nameof(LuaConvert.ToByteArray)),
        [typeof(LuaFunction)] = Conv(nameof(LuaConvert.ToFunction)),
        [typeof(LuaTable)] = Conv(nameof(LuaConvert.ToTable)),
        [typeof(object)] = Conv(nameof(LuaConvert.ToObject)),
    };

    public static bool Supported(Type t) =>
        !t.IsByRef && !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters;

    /// <summary>How a parameter meets Lua: by value, as an extra result only (out), or both (ref: read, then returned).</summary>
    enum Passing { Value, Out, Ref, In, None }

    static Passing PassingOf(ParameterInfo p)
    {
        Type t = p.ParameterType;
        if (!t.IsByRef) return Supported(t) ? Passing.Value : Passing.None;
        if (!Supported(t.GetElementType()!)) return Passing.None;
        if (p.IsOut) return Passing.Out;
        return p.IsIn ? Passing.In : Passing.Ref;
    }

    /// <summary>The parameter's type as Lua passes it (a by-reference parameter's element type).</summary>
    static Type ValueType(ParameterInfo p) => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;

    /// <summary>Out and ref parameters give extra results after the return value (ref ones are read first, as arguments).</summary>
    public static bool Supported(MethodBase m) =>
        !m.ContainsGenericParameters && m.GetParameters().All(p => PassingOf(p) != Passing.None)
        && (m is not MethodInfo mi || Supported(mi.ReturnType) || mi.ReturnType == typeof(void));

    static Expression Read(Type t, Expression index)
    {
        if (Readers.TryGetValue(t, out var m)) return Expression.Call(m, S, L, index);
        if (t.IsEnum) return Expression.Call(Conv(nameof(LuaConvert.ToEnum)).MakeGenericMethod(t), S, L, index);
        if (typeof(Delegate).IsAssignableFrom(t))
            return Expression.Call(Conv(nameof(LuaConvert.ToDelegate)).MakeGenericMethod(t), S, L, index);
        if (t.IsArray && t.GetArrayRank() == 1)
            return Expression.Call(Conv(nameof(LuaConvert.ToArray)).MakeGenericMethod(t.GetElementType()!), S, L, index);
        if (Nullable.GetUnderlyingType(t) != null)
            return Expression.Convert(Expression.Call(Conv(nameof(LuaConvert.To)), S, L, index, Expression.Constant(t)), t);
        return Expression.Call(Conv(nameof(LuaConvert.ToNative)).MakeGenericMethod(t), S, L, index);
    }

    /// <summary>Pushes the value of the expression and gives the number of results.</summary>
    static Expression PushResult(Expression value)
    {
        Type t = value.Type;
        if (t == typeof(void)) return Expression.Block(value, Expression.Constant(0));
        Expression push;
        if (t.IsEnum) push = Call(nameof(LuaConvert.PushInt64), Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(t)), typeof(long)));
        else if (t == typeof(double) || t == typeof(float)) push = Call(nameof(LuaConvert.PushDouble), Expression.Convert(value, typeof(double)));
        else if (t == typeof(ulong)) push = Call(nameof(LuaConvert.PushUInt64), value);
        else if (t == typeof(long) || t == typeof(int) || t == typeof(uint) || t == typeof(short) || t == typeof(ushort)
                 || t == typeof(byte) || t == typeof(sbyte))
            push = Call(nameof(LuaConvert.PushInt64), Expression.Convert(value, typeof(long)));
        else if (t == typeof(bool)) push = Call(nameof(LuaConvert.PushBoolean), value);
        else if (t == typeof(string)) push = Call(nameof(LuaConvert.PushString), value);
        else if (t == typeof(byte[])) push = Call(nameof(LuaConvert.PushBytes), value);
        else push = Call(nameof(LuaConvert.Push), Expression.Convert(value, typeof(object)));
        return Expression.Block(push, Expression.Constant(1));

        static Expression Call(string name, Expression v) => Expression.Call(Conv(name), S, L, v);
    }

    /// <summary>The self argument as <paramref name="owner"/>; a reference type is tested inline, without a generic helper.</summary>
    static Expression Self(Type owner)
    {
        if (owner.IsValueType)
            return Expression.Call(typeof(MemberCompiler).GetMethod(nameof(ReadSelf), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(owner), S, L);
        var self = Expression.Variable(owner, "self");
        var get = typeof(MemberCompiler).GetMethod(nameof(SelfObject), BindingFlags.NonPublic | BindingFlags.Static)!;
        var bad = typeof(MemberCompiler).GetMethod(nameof(BadSelf), BindingFlags.NonPublic | BindingFlags.Static)!;
        return Expression.Block(owner, new[] { self },
            Expression.Assign(self, Expression.TypeAs(Expression.Call(get, S, L), owner)),
            Expression.IfThen(Expression.Equal(self, Expression.Constant(null, owner)),
                Expression.Throw(Expression.Call(bad, Expression.Constant(owner.Name)))),
            self);
    }

    static object? SelfObject(LuaState s, IntPtr L) => s.Objects.Get(L, 1);

    static ScriptError BadSelf(string owner) => new($"expected a {owner} as self (call with ':')");

    static T ReadSelf<T>(LuaState s, IntPtr L)
    {
        if (s.Objects.Get(L, 1) is T self) return self;
        throw BadSelf(typeof(T).Name);
    }

    static LazyThunk Compile(Func<Expression> body) => new(() => Expression.Lambda<Thunk>(body(), S, L));

    /// <summary>
    /// A method, constructor or, with <paramref name="asMember"/>, an extension method called as a member of the type it
    /// extends (its first parameter is then the self argument: <c>label:GetLabelFontSize(true)</c>).
    /// </summary>
    public static Candidate Method(MethodBase m) => Method(m, false);

    public static Candidate Method(MethodBase m, bool asMember)
    {
        var ps = m.GetParameters();
        bool hasSelf = asMember || (!m.IsStatic && m is not ConstructorInfo);
        var ins = ps.Skip(asMember ? 1 : 0).Where(p => PassingOf(p) != Passing.Out).ToArray();
        int required = ins.Count(p => !p.HasDefaultValue);
        bool extra = ps.Any(p => PassingOf(p) is Passing.Out or Passing.Ref);
        return new Candidate(Compile(() => MethodBody(m, ps, hasSelf ? 2 : 1, asMember)), ins.Select(ValueType).ToArray(), required, hasSelf,
            extra);
    }

    static Expression MethodBody(MethodBase m, ParameterInfo[] ps, int first, bool asMember)
    {
        var top = Expression.Variable(typeof(int), "top");
        var args = new Expression[ps.Length];
        var locals = new List<ParameterExpression>();
        var inits = new List<Expression>();
        var results = new List<ParameterExpression>();
        for (int k = asMember ? 1 : 0, lua = first; k < ps.Length; k++)
        {
            var passing = PassingOf(ps[k]);
            Type type = ValueType(ps[k]);
            if (passing == Passing.Out)
            {
                var v = Expression.Variable(type, ps[k].Name);
                locals.Add(v);
                results.Add(v);
                args[k] = v;
                continue;
            }
            var idx = Expression.Constant(lua++);
            Expression read = Read(type, idx);
            if (ps[k].HasDefaultValue)
            {
                object? dv = ps[k].DefaultValue;
                Expression def = dv == null || dv is DBNull ? Expression.Default(type) : Expression.Convert(Expression.Constant(dv), type);
                read = Expression.Condition(Expression.GreaterThanOrEqual(top, idx), read, def);
            }
            if (passing is Passing.Ref or Passing.In)
            {
                // read into a local in argument order; a ref one comes back after the return value
                var v = Expression.Variable(type, ps[k].Name);
                locals.Add(v);
                inits.Add(Expression.Assign(v, read));
                if (passing == Passing.Ref) results.Add(v);
                read = v;
            }
            args[k] = read;
        }
        if (asMember) args[0] = Self(ps[0].ParameterType);
        Expression call = m switch
        {
            ConstructorInfo c => Expression.New(c, args),
            MethodInfo mi when mi.IsStatic => Expression.Call(mi, args),
            MethodInfo mi => Expression.Call(Self(mi.DeclaringType!), mi, args),
            _ => throw new NotSupportedException(m.ToString()),
        };
        // the return value first, then each out and ref parameter, left to right
        Expression pushed = PushResult(call);
        foreach (var v in results) pushed = Expression.Add(pushed, PushResult(v));
        bool optional = ps.Any(p => p.HasDefaultValue);
        if (!optional && locals.Count == 0) return pushed;
        var body = new List<Expression>();
        if (optional) body.Add(Expression.Assign(top, Expression.Call(GetTop, L)));
        body.AddRange(inits);
        body.Add(pushed);
        return Expression.Block(optional ? locals.Prepend(top) : locals, body);
    }

    public static LazyThunk Getter(MemberInfo member) => Compile(() => GetterBody(member));

    static Expression GetterBody(MemberInfo member)
    {
        bool isStatic = member is FieldInfo f ? f.IsStatic : ((PropertyInfo)member).GetMethod!.IsStatic;
        Expression target = isStatic ? null! : Self(member.DeclaringType!);
        Expression value = member is FieldInfo fi
            ? (fi.IsLiteral ? Expression.Constant(fi.GetRawConstantValue(), fi.FieldType) : Expression.Field(isStatic ? null : target, fi))
            : Expression.Property(isStatic ? null : target, (PropertyInfo)member);
        return PushResult(value);
    }

    /// <summary>A setter; <paramref name="valueAt"/> is the value's stack index when it is not the one after self.</summary>
    public static LazyThunk Setter(MemberInfo member, int valueAt = 0) => Compile(() => SetterBody(member, valueAt));

    static Expression SetterBody(MemberInfo member, int valueAt)
    {
        bool isStatic = member is FieldInfo f ? f.IsStatic : ((PropertyInfo)member).SetMethod!.IsStatic;
        Type type = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        Expression? target = isStatic ? null : Self(member.DeclaringType!);
        Expression value = Read(type, Expression.Constant(valueAt > 0 ? valueAt : isStatic ? 1 : 2));
        Expression assign = member is FieldInfo fld
            ? Expression.Assign(Expression.Field(target, fld), value)
            : Expression.Assign(Expression.Property(target, (PropertyInfo)member), value);
        return Expression.Block(assign, Expression.Constant(0));
    }
}
