using static Scripting.Core.LuaApi;

namespace Scripting.Binding;

internal delegate int Thunk(LuaState s, IntPtr L);

/// <summary>One callable shape: a compiled thunk and the Lua argument types it takes.</summary>
internal sealed record Candidate(LazyThunk Thunk, Type[] Parameters, int Required, bool HasSelf, bool ManyResults = false)
{
    public int First => HasSelf ? 2 : 1;
}

/// <summary>The overloads of one member, chosen at call time by argument count, then by argument types.</summary>
internal sealed class OverloadSet
{
    readonly Candidate[] candidates;

    public OverloadSet(string owner, string name, IEnumerable<Candidate> all)
    {
        Owner = owner;
        Name = name;
        candidates = all.OrderByDescending(c => c.Parameters.Length).ToArray();
    }

    public string Owner { get; }

    public IEnumerable<LazyThunk> Thunks => candidates.Select(c => c.Thunk);

    /// <summary>The thunk when there is one overload: no choice to make at call time.</summary>
    public LazyThunk? Single => candidates.Length == 1 ? candidates[0].Thunk : null;

    /// <summary>The exact number of Lua arguments (self included) when there is one overload without optional parameters; else −1.</summary>
    public int Arity => candidates.Length == 1 && candidates[0].Required == candidates[0].Parameters.Length
        ? candidates[0].Parameters.Length + candidates[0].First - 1 : -1;
    public string Name { get; }

    /// <summary>Some overload gives more than one result (out parameters).</summary>
    public bool ManyResults => candidates.Any(c => c.ManyResults);

    public int Dispatch(LuaState s, IntPtr L)
    {
        if (candidates.Length == 1) return candidates[0].Thunk.Invoke(s, L);
        int top = lua_gettop(L);
        foreach (var c in candidates)
        {
            int args = top - c.First + 1;
            if (args < c.Required || args > c.Parameters.Length) continue;
            if (Fits(s, L, c, args)) return c.Thunk.Invoke(s, L);
        }
        // no exact type match: the first by count, whose readers report the wrong argument
        foreach (var c in candidates)
        {
            int args = top - c.First + 1;
            if (args >= c.Required && args <= c.Parameters.Length) return c.Thunk.Invoke(s, L);
        }
        throw new ScriptError($"no overload of {Name} takes {Math.Max(top - candidates[0].First + 1, 0)} arguments");
    }

    static bool Fits(LuaState s, IntPtr L, Candidate c, int args)
    {
        for (int k = 0; k < args; k++)
            if (!LuaConvert.Accepts(s, L, c.First + k, c.Parameters[k])) return false;
        return true;
    }
}
