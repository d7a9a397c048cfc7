using System.Runtime.CompilerServices;

namespace Engine.Tests;

static class StrictHooks
{
    /// <summary>A test fails on a fault its frames logged that it did not declare (the frame loop keeps running past them).</summary>
    [ModuleInitializer]
    internal static void On() => Engine.HookFaults.Strict = true;
}
