namespace Scripting;

/// <summary>A script error seen from C#: the Lua message with its traceback.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message) : base(message) { }
}

/// <summary>What the host knows about engine objects handed to scripts; the client implements it.</summary>
public interface IScriptObjectLiveness
{
    bool IsDestroyed(object o);
}
