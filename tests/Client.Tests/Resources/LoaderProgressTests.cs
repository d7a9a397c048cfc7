using Client.LoadUtil;
using Engine;

namespace Client.Tests.Resources;

[Collection(EngineCollection.Name)]
public class LoaderProgressTests : IDisposable
{
    readonly ResourceWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>A loader whose per-frame step a test can run without stepping the rest of the world.</summary>
    public sealed class SteppedLoader : LoaderTools
    {
        public void Frame() => Update();
    }

    [Fact]
    public void The_per_frame_progress_step_allocates_nothing_while_requests_run()
    {
        var loader = new GameObject("stepped").AddComponent<SteppedLoader>();
        loader.BaseUrl = w.PackagePath("");
        w.WriteFile("a.txt", new byte[10]);
        w.WriteFile("b.txt", new byte[10]);
        int calls = 0;
        Action<float> progress = _ => calls++;
        // the host is not stepped, so both requests stay running
        loader.Load("a.txt", fnLoading: progress);
        loader.Load("b.txt", fnLoading: progress);
        Assert.Equal(2, loader.now_loadItems.Count);
        for (int i = 0; i < 50; i++) loader.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) loader.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2 * 1050, calls);
        Assert.Equal(0, allocated);
    }
}
