namespace Scripting;

/// <summary>An error a C# function reports to the calling script; the native entry turns it into a Lua error.</summary>
public sealed class ScriptError : Exception
{
    public ScriptError(string message) : base(message) { }
}

/// <summary>An error whose message reaches the script exactly as written, with no function name in front: for libraries that follow another library's error texts.</summary>
public sealed class LibraryError : Exception
{
    public LibraryError(string message) : base(message) { }
}
