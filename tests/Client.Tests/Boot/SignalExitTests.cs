using System.Runtime.InteropServices;

namespace Client.Tests.Boot;

/// <summary>
/// The client hosts its local servers in its own process: a termination signal still ends the process, not only
/// the servers.
/// </summary>
public class SignalExitTests
{
    /// <summary>The child: the local resource and game servers up, then a main thread that never returns.</summary>
    internal static void ServeThenIdle(string root)
    {
        Engine.Log.ToConsole = false;
        var resources = Tools.Servers.ResourceServer.StartAsync(root).GetAwaiter().GetResult();
        var game = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
        Console.Out.WriteLine("ready " + resources.BaseUrl + " " + game.Url);
        Console.Out.Flush();
        while (true) Thread.Sleep(100);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    const int SigTerm = 15;

    // SIGTERM only: a test run started in the background inherits SIGINT ignored, and the runtime keeps it so
    [Fact]
    public void A_termination_signal_ends_a_process_that_hosts_the_local_servers()
    {
        var root = Path.Combine(Path.GetTempPath(), "signal-exit-" + Guid.NewGuid().ToString("N")[..8]);
        using var child = ChildProcessEntry.Start("servers-then-idle", root);
        try
        {
            var line = child.StandardOutput.ReadLine();
            Assert.StartsWith("ready ", line);
            Assert.Equal(0, kill(child.Id, SigTerm));
            Assert.True(child.WaitForExit(20_000), "the process went on running after the signal");
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
