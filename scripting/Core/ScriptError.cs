namespace Scripting;

/// <summary>An error a C# function reports to the calling script; the native entry turns it into a Lua error.</summary>
public sealed class ScriptError : Exception
{
    public ScriptError(string message) : base(message) { }
}
