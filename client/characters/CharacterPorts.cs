using Scripting;

namespace Client;

/// <summary>Calls into the scripts' ports for the character layer: the first result, the rest released.</summary>
static class CharacterPorts
{
    public static object? First(LuaFunction? fn, params object?[] args)
    {
        if (!LuaRef.IsPresent(fn)) return null;
        var results = fn!.Invoke(args);
        for (int i = 1; i < results.Length; i++) (results[i] as IDisposable)?.Dispose();
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>The first result of the cached port of that name; null when the scripts have none.</summary>
    public static object? Call(string port, params object?[] args) => First(LuaPort.GetPoolLuaFun(port), args);
}
