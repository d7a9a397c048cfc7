using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Where GL runs on the CPU, Mesa's threaded dispatch (its "mesa_glthread" option) runs the driver on a thread of
/// its own: the vertex stage (skinning included) and triangle setup of the software rasteriser leave the game's thread,
/// which only queues the calls. Asked for before the window's context is made, unless the option is already set
/// ("mesa_glthread=false" keeps the driver on the game's thread).
/// </summary>
static class ThreadedGl
{
    const string Option = "mesa_glthread";

    [DllImport("libc", EntryPoint = "setenv")] static extern int SetEnv(string name, string value, int overwrite);

    public static void Ask()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Option) != null) return;
        try
        {
            SetEnv(Option, "true", 0);
            // Mesa otherwise notes on standard error that the option came from the environment
            if (Environment.GetEnvironmentVariable("MESA_DEBUG") == null) SetEnv("MESA_DEBUG", "silent", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* the driver keeps its default */ }
    }
}
