/*
 * Runs the test assembly under the dotnet host with both output streams redirected, for the caller
 * to read.
 */
using System.Diagnostics;

namespace Engine.Tests.Services;

/// <summary>Starts this test assembly as a child process (see <see cref="ChildProcessEntry"/>).</summary>
static class ChildProcess
{
    public static Process Start(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // An unset or stale variable falls back to the dotnet found on the search path.
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The host expects the assembly first; what follows reaches Main.
        psi.ArgumentList.Add(typeof(ChildProcessEntry).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("child did not start");
    }
}
