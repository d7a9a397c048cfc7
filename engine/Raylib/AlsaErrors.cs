using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The sound library's error lines ("ALSA lib ..."), which it prints straight to the standard error stream while
/// raylib's audio start probes for a device (about thirty on a machine without a sound card). <see cref="Silence"/>
/// drops them until the returned scope ends, then the library's own handler prints again. Where the library is
/// not installed nothing changes.
/// </summary>
internal static class AlsaErrors
{
    // the library's handler type takes a format and its arguments (a C variadic); the fixed part is all this reads
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void Handler(IntPtr file, int line, IntPtr function, int err, IntPtr fmt);

    [DllImport("libasound.so.2")] static extern int snd_lib_error_set_handler(Handler? handler);

    // kept for the life of the process: the library may hold the pointer
    static readonly Handler silent = (_, _, _, _, _) => { };

    public static Scope Silence()
    {
        if (!OperatingSystem.IsLinux()) return default;
        try
        {
            snd_lib_error_set_handler(silent);
            return new Scope(true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return default; }
    }

    public readonly struct Scope(bool set) : IDisposable
    {
        public void Dispose()
        {
            if (set) snd_lib_error_set_handler(null);
        }
    }
}
