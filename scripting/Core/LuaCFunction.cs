using System.Runtime.InteropServices;

namespace Scripting;

/// <summary>A C function as Lua calls it. Every one the binding registers is guarded: it never throws.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate int LuaCFunction(IntPtr L);

/// <summary>An error a C# function reports to the calling script; the guard turns it into a Lua error.</summary>
public sealed class ScriptError : Exception
{
    public ScriptError(string message) : base(message) { }
}
