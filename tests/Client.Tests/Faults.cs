using Engine;

namespace Client.Tests;

/// <summary>The faults a test expects its frames to log, declared on the current host (see <see cref="HookFaults"/>).</summary>
public static class Faults
{
    /// <summary>Each fragment must appear in a logged fault; faults no fragment covers fail the test.</summary>
    public static void Expect(params string[] fragments)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host to expect faults on");
        foreach (var f in fragments) host.Faults.Expect(f);
    }
}
