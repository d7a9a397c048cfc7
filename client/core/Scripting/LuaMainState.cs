using Engine;
using Scripting;

namespace Client;

/// <summary>
/// The client's one Lua state: script output goes to the engine log, and the object-table sweep treats a
/// destroyed engine object as gone.
/// </summary>
public class LuaMainState : LuaState
{
    sealed class EngineLiveness : IScriptObjectLiveness
    {
        public bool IsDestroyed(object o) => o is EngineObject e && !e.IsAlive;
    }

    public LuaMainState()
    {
        Liveness = new EngineLiveness();
        Log = Engine.Log.Info;
        LogError = Engine.Log.Error;
        Errors.Clock = () => Time.RealtimeSinceStartup;
        var settings = ScriptSettings.Current;
        CallBudget = settings.CallBudget;
        MemoryLimit = settings.MemoryLimit;
    }

    /// <summary>The binding layer's main state when it is the client's, else null.</summary>
    public static LuaMainState? instance => Main as LuaMainState;

    /// <summary>The function of that dotted name, or null; a miss is not logged.</summary>
    public LuaFunction? GetLuaFunction(string name) => GetFunction(name);

    public IntPtr GetIntPtr() => Handle;

    public void Destroy() => Dispose();

    LuaFunction? indexer;

    /// <summary>A field of a script object read as the scripts would (through its metatable, so class fields too).</summary>
    public object? GetField(LuaTable obj, string key)
    {
        indexer ??= (LuaFunction)DoString("return function(o, k) return o[k] end", "=index")[0]!;
        var r = indexer.Invoke(obj, key);
        return r.Length > 0 ? r[0] : null;
    }
}
