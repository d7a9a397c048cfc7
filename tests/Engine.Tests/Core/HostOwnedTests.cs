/*
 * Checks the order and the number of times that things handed to EngineHost.Own are disposed. Ends
 * objects and a Recorder write to the same list, so hooks and disposals can be compared in one
 * sequence, while ActionEnd runs a callback to look at the host during its disposal.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>What a host is handed with <see cref="EngineHost.Own"/> ends with it.</summary>
public class HostOwnedTests
{
    sealed class Ends(List<string> log, string tag) : IDisposable
    {
        public void Dispose() => log.Add(tag + ":end");
    }

    [Fact]
    public void Owned_things_end_once_last_first_after_the_objects_destroy_hooks_while_the_host_is_still_current()
    {
        var log = new List<string>();
        Recorder.Shared = log;
        try
        {
            var host = EngineHost.CreateHeadless();
            new GameObject("a").AddComponent<Recorder>().Tag = "a";
            var first = new Ends(log, "first");
            host.Own(first);
            host.Own(new Ends(log, "second"));
            // The second hand-over does not move it: it keeps its first place and therefore ends
            // last.
            host.Own(first);   // handed twice, ends once
            EngineHost? currentAtEnd = null;
            host.Own(new Ends(log, "check"));
            // This one writes nothing to the list, so the expected sequence has no entry for it.
            host.Own(new ActionEnd(() => currentAtEnd = EngineHost.Current));
            host.Step(1 / 30f);
            log.Clear();
            host.Dispose();
            // A repeated disposal must add no entries to the list.
            host.Dispose();
            Assert.Equal(["a:OnDisable", "a:OnDestroy", "check:end", "second:end", "first:end"], log);
            Assert.Same(host, currentAtEnd);
        }
        finally { Recorder.Shared = null; }
    }

    sealed class ActionEnd(Action a) : IDisposable
    {
        public void Dispose() => a();
    }
}
