using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Scripting.Core;

/// <summary>
/// The state's warning function. An error in a finaliser (which Lua turns into the warning "error in __gc (…)") goes
/// to the error log; the scripts' own <c>warn(...)</c> goes to the log once they switched warnings on with
/// <c>warn("@on")</c>, as the stand-alone interpreter does, with its "Lua warning: " prefix.
/// </summary>
internal sealed unsafe class Warnings : IDisposable
{
    static readonly IntPtr Pointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, byte*, int, void>)&Entry;

    readonly LuaState state;
    readonly GCHandle self;
    readonly StringBuilder pending = new();
    bool on;

    public Warnings(LuaState state, IntPtr L)
    {
        this.state = state;
        self = GCHandle.Alloc(this, GCHandleType.Weak);
        LuaApi.lua_setwarnf(L, Pointer, (void*)GCHandle.ToIntPtr(self));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Entry(IntPtr ud, byte* message, int toBeContinued) => Run(ud, message, toBeContinued);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Run(IntPtr ud, byte* message, int toBeContinued)
    {
        try
        {
            if (GCHandle.FromIntPtr(ud).Target is Warnings w)
                w.Piece(Marshal.PtrToStringUTF8((IntPtr)message) ?? "", toBeContinued != 0);
        }
        catch (Exception)
        {
            // a warning that cannot be reported is dropped: nothing may unwind into Lua from here
        }
    }

    void Piece(string text, bool more)
    {
        if (pending.Length == 0 && !more && text.StartsWith('@'))
        {
            if (text == "@on") on = true;
            else if (text == "@off") on = false;
            return;
        }
        pending.Append(text);
        if (more) return;
        string whole = pending.ToString();
        pending.Clear();
        if (whole.StartsWith("error in ", StringComparison.Ordinal)) state.ReportError("Lua warning: " + whole);
        else if (on) state.Log?.Invoke("Lua warning: " + whole);
    }

    /// <summary>After the state closed (its last finalisers may warn while it closes).</summary>
    public void Dispose() => self.Free();
}
