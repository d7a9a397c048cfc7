using System.Buffers;

namespace Engine.Tests.Services;

[Collection(GlobalsCollection.Name)]
public sealed class DownloadHandlerRentedTests : IClassFixture<TestHttpServer>
{
    readonly TestHttpServer server;

    public DownloadHandlerRentedTests(TestHttpServer server) => this.server = server;

    /// <summary>A pool that knows which of its arrays are out, and refuses an array it did not hand out (or got back already).</summary>
    sealed class CountingPool : ArrayPool<byte>
    {
        readonly ArrayPool<byte> inner = ArrayPool<byte>.Create();
        readonly HashSet<byte[]> outside = new(ReferenceEqualityComparer.Instance);
        public int Foreign;

        public byte[][] Out { get { lock (outside) return outside.ToArray(); } }

        public override byte[] Rent(int minimumLength)
        {
            var a = inner.Rent(minimumLength);
            lock (outside) outside.Add(a);
            return a;
        }

        public override void Return(byte[] array, bool clearArray = false)
        {
            lock (outside) if (!outside.Remove(array)) Foreign++;
            inner.Return(array, clearArray);
        }
    }

    [Theory]
    [InlineData("/bytes/300000")]       // announced: one array of its size
    [InlineData("/unannounced/300000")] // grown as the body arrives, the smaller arrays given back
    public void The_body_arrives_whole_in_one_rented_array_that_its_taker_owns(string path)
    {
        var pool = new CountingPool();
        var handler = new DownloadHandlerRented(pool);
        var r = MainThreadPump.Complete(new WebRequest(server.BaseUrl + path, handler).Send());
        Assert.Null(r.Error);
        var (array, length) = handler.Detach()!.Value;
        Assert.Equal(TestHttpServer.Bytes(300000), array.AsSpan(0, length).ToArray());
        Assert.Same(array, Assert.Single(pool.Out));
        Assert.Null(handler.Detach());
        r.Dispose(); // the taken array is no longer the request's to give back
        Assert.Same(array, Assert.Single(pool.Out));
        pool.Return(array);
        Assert.Equal(0, pool.Foreign);
    }

    [Theory]
    [InlineData("/status/404", -1L)]
    [InlineData("/unannounced/300000", 1000L)] // refused half-way: more than the cap
    [InlineData("/bytes/3000", -1L)]           // finished but never taken: given back when the request is released
    public void A_body_that_fails_or_is_never_taken_goes_back_to_the_pool(string path, long maxBytes)
    {
        var pool = new CountingPool();
        var handler = new DownloadHandlerRented(pool);
        var r = MainThreadPump.Complete(new WebRequest(server.BaseUrl + path, handler) { MaxBytes = maxBytes }.Send());
        if (maxBytes < 0 && !path.StartsWith("/status", StringComparison.Ordinal)) Assert.Null(r.Error);
        else Assert.NotNull(r.Error);
        r.Dispose();
        Assert.Empty(pool.Out);
        Assert.Equal(0, pool.Foreign);
        Assert.Null(handler.Detach());
    }
}
