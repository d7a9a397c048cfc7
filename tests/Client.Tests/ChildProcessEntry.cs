/*
 * Gives the test assembly a Main that picks a test class's worker routine by its first argument,
 * and helpers that launch this same assembly as a separate process. The mode strings matched in
 * Main must stay equal to the ones callers pass to Start or StartInfo. The exit code is 0 once a
 * worker returns and 2 when no mode matches.
 */
using System.Diagnostics;

namespace Client.Tests;

/// <summary>This assembly run as a child process (`dotnet Client.Tests.dll MODE ...`), for tests that kill it.</summary>
public static class ChildProcessEntry
{
    public static int Main(string[] args)
    {
        // List patterns also match on length, so a known mode with a missing or extra argument
        // falls through to exit code 2.
        if (args is ["friend-chat-writer", var folder])
        {
            Ui.FriendChatKillTests.WriteForever(folder);
            return 0;
        }
        if (args is ["servers-then-idle", var root])
        {
            Boot.SignalExitTests.ServeThenIdle(root);
            return 0;
        }
        if (args is ["physics-host-churn", var count])
        {
            World.PhysicsHostChurnTests.Churn(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }
        if (args is ["script-fault", var kind, var frames])
        {
            ScriptFaultTests.RunFaulty(kind, int.Parse(frames));
            return 0;
        }
        if (args is ["statics", var snapshotKind, var file])
        {
            RunStateTests.WriteSnapshot(snapshotKind, file);
            return 0;
        }
        Console.Error.WriteLine("unknown child mode");
        return 2;
    }

    public static Process Start(params string[] args) => Process.Start(StartInfo(args)) ?? throw new InvalidOperationException("child did not start");

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // An unset variable or a path to no file falls back to "dotnet", found through the search
        // path.
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        // Redirection needs UseShellExecute off. The caller should read both streams, as a child
        // blocks once a pipe is full.
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(ChildProcessEntry).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
