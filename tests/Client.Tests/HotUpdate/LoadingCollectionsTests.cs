namespace Client.Tests.HotUpdate;

/// <summary>The start-up's loading screens collect each frame's kept data; the screens of later map changes leave it to the collector.</summary>
public sealed class LoadingCollectionsTests : IDisposable
{
    public LoadingCollectionsTests() => LoadingCollections.Reset();
    public void Dispose() => LoadingCollections.Reset();

    static List<byte[]> Load() => [.. Enumerable.Range(0, (int)(2 * LoadingCollections.MinAllocatedBytes / 128)).Select(i => new byte[100])];

    [Fact]
    public void A_screen_opened_before_the_first_map_collects_to_its_end_and_one_opened_after_does_not()
    {
        var startUp = new LoadingCollections();
        var kept = Load();
        Assert.True(startUp.Step());
        LoadingCollections.MapEntered();
        kept.AddRange(Load());
        Assert.True(startUp.Step());   // the start-up's screen still shows: its loading goes on

        var mapChange = new LoadingCollections();
        kept.AddRange(Load());
        Assert.False(mapChange.Step());
        GC.KeepAlive(kept);

        // a fresh run in the process starts over
        Client.ClientRuntime.Reset();
        var fresh = new LoadingCollections();
        kept.AddRange(Load());
        Assert.True(fresh.Step());
    }
}
