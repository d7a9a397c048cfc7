/*
 * Makes sure DISPLAY names a usable X display. A value already set is taken as it is; otherwise
 * the constructor starts Xvfb, reads the number it chose and publishes it, and Dispose takes that
 * back and stops the server.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Client.Tests.Platform;

/// <summary>A display for this process: the one set, else a fresh Xvfb (stopped on dispose).</summary>
sealed class XDisplay : IDisposable
{
    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    readonly Process? xvfb;
    public readonly string Name;

    public XDisplay()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        // Returning here leaves xvfb null, which tells Dispose that the display is not ours to
        // stop.
        if (!string.IsNullOrEmpty(current)) { Name = current; return; }
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        try { xvfb = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException("this test needs Xvfb (.ci/run installs it)"); }
        // With -displayfd 1 Xvfb picks a free display and prints its number: "99" becomes ":99".
        // The time limit keeps a silent server from hanging the tests.
        var number = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        Name = ":" + number!.Trim();
        // raylib reads the native environment; .NET keeps its own copy
        setenv("DISPLAY", Name, 1);
        Environment.SetEnvironmentVariable("DISPLAY", Name);
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        setenv("DISPLAY", "", 1);
        Environment.SetEnvironmentVariable("DISPLAY", null);
        xvfb.Kill();
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}
