/*
 * Runs WebRequest against the local TestHttpServer and checks bodies, error texts, limits,
 * cancelling and file downloads. Bytes arrive in the background, but a request becomes done and
 * calls its callbacks only when the main-thread queue is drained. Tests therefore use
 * MainThreadPump.Complete or Until to drain, and WaitFor where the background part must be seen on
 * its own. The queue is process-wide, hence the non-parallel collection, while the fixture shares
 * one server among the tests of the class.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Services;

[Collection(GlobalsCollection.Name)]
public sealed class WebRequestHttpTests : IClassFixture<TestHttpServer>
{
    readonly TestHttpServer server;

    public WebRequestHttpTests(TestHttpServer server) => this.server = server;

    string Url(string path) => server.BaseUrl + path;

    [Fact]
    public void Bytes_arrive_and_completion_runs_on_the_draining_thread_only()
    {
        var r = WebRequest.Get(Url("/bytes/300000"));
        int? callbackThread = null;
        r.Completed += _ => callbackThread = Environment.CurrentManagedThreadId;
        r.Send();

        // WaitFor does not drain, so the whole body is in while the completion is still waiting in
        // the queue.
        MainThreadPump.WaitFor(() => r.DownloadedBytes == 300000);
        Assert.Null(callbackThread); // nothing reaches the caller before the main thread drains
        MainThreadPump.Complete(r);

        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.Null(r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(TestHttpServer.Bytes(300000), r.Data);
        Assert.Equal(1f, r.Progress);
        var late = 0;
        r.Completed += _ => late++; // a callback added after completion runs at once
        Assert.Equal(1, late);
    }

    [Theory]
    [InlineData("/bytes/300000", null)]
    [InlineData("/status/404", "HTTP/1.1 404 Not Found")]
    public async Task Ended_completes_off_the_main_thread_with_the_error_text_before_the_request_is_done(string path, string? error)
    {
        var r = WebRequest.Get(Url(path)).Send();
        // Ended yields the error text, or null on success, and needs no drain; the 60 s only stop
        // a broken request from hanging the run.
        Assert.Equal(error, await r.Ended.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.False(r.IsDone); // the main thread has not drained yet
        MainThreadPump.Complete(r);
        Assert.Equal(error, r.Error);
    }

    [Fact]
    public void A_body_that_stops_arriving_ends_with_the_stall_error_after_the_interval()
    {
        // The interval measures silence between data: /stall sends 100 bytes at once and then
        // nothing, so the limit runs out after those bytes have been counted.
        var r = MainThreadPump.Complete(new WebRequest(Url("/stall"), new DownloadHandlerBuffer()) { StallSeconds = 0.3 }.Send());
        Assert.Equal("Transfer stalled: no data for 0.3 s", r.Error);
        Assert.Equal(100, r.DownloadedBytes);
        // A body that broke off is not handed out, although its 100 bytes were counted.
        Assert.Null(r.Data);
    }

    [Theory]
    [InlineData("/bytes/300000", 1000, "Body too large: 300000 bytes announced, at most 1000 taken")]
    [InlineData("/unannounced/300000", 1000, "Body too large: more than 1000 bytes")]
    [InlineData("/unannounced/300000", 299999, "Body too large: more than 299999 bytes")]
    [InlineData("/unannounced/300000", 300000, null)]
    [InlineData("/bytes/300000", 300000, null)]
    [InlineData("/bytes/0", 0, null)]
    public void A_body_beyond_the_cap_is_refused_announced_or_not(string path, long max, string? error)
    {
        // The cap is inclusive: 300000 bytes pass at 300000 and fail at 299999. An announced
        // length is judged by its header, an unannounced one by counting, hence the two error
        // texts.
        var r = MainThreadPump.Complete(new WebRequest(Url(path), new DownloadHandlerBuffer()) { MaxBytes = max }.Send());
        Assert.Equal(error, r.Error);
        // Bytes beyond the cap are not counted, even when a received part crosses it.
        Assert.True(r.DownloadedBytes <= max);
        // In the rows without an error the cap equals the body size, so max doubles as the
        // expected length.
        if (error == null) Assert.Equal(max, r.Data!.Length);
        else Assert.Null(r.Data);
    }

    [Fact]
    public void Disposing_aborts_a_transfer_in_flight_and_removes_its_partial_file_keeps_a_finished_body_and_refuses_a_later_send()
    {
        // Not created here: the download makes the folder itself, so the cleanup first checks that
        // it exists.
        var dir = Path.Combine(Path.GetTempPath(), "webrequest-dispose-" + Guid.NewGuid().ToString("N"));
        try
        {
            var target = Path.Combine(dir, "body.bin");
            var inFlight = WebRequest.GetFile(Url("/stall"), target).Send();
            // Waiting for the 100 bytes makes sure Dispose hits a running transfer and not one yet
            // to start.
            MainThreadPump.WaitFor(() => inFlight.DownloadedBytes == 100);
            inFlight.Dispose();
            // A disposed request still completes through the queue, so its caller learns how it
            // ended.
            MainThreadPump.Complete(inFlight);
            Assert.Equal("Request aborted", inFlight.Error);
            Assert.False(File.Exists(target + ".download"));
            Assert.False(File.Exists(target));

            var done = MainThreadPump.Complete(WebRequest.Get(Url("/bytes/3000")).Send());
            done.Dispose();
            Assert.Equal(TestHttpServer.Bytes(3000), done.Data);

            var unsent = WebRequest.Get(Url("/bytes/10"));
            unsent.Dispose();
            // Unlike Abort before Send, which ends as an ordinary aborted request, Dispose makes
            // Send throw.
            Assert.Throws<ObjectDisposedException>(() => unsent.Send());
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Text_is_decoded_as_utf8()
    {
        var r = MainThreadPump.Complete(WebRequest.GetText(Url("/text")).Send());
        // The text holds characters of several bytes each, so a single-byte decoding would not
        // match.
        Assert.Equal(TestHttpServer.Text, r.Text);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void An_error_status_gives_its_text_and_no_data(int code, string error)
    {
        var r = MainThreadPump.Complete(WebRequest.Get(Url("/status/" + code)).Send());
        Assert.Equal(error, r.Error);
        // The code stays readable beside the error, so callers can tell a 404 from a 500.
        Assert.Equal(code, r.ResponseCode);
        Assert.Null(r.Data);
    }

    [Fact]
    public void A_refused_connection_gives_an_error_text()
    {
        // Binding to port 0 finds a free port; once the listener stops, nothing answers there and
        // the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var r = MainThreadPump.Complete(WebRequest.Get($"http://127.0.0.1:{port}/x").Send());
        Assert.StartsWith("Cannot connect to destination host", r.Error);
        // No response ever came, so there is no status to report.
        Assert.Equal(0, r.ResponseCode);
    }

    [Fact]
    public void A_stalled_transfer_times_out()
    {
        var r = WebRequest.Get(Url("/stall"));
        // Set before Send. This limit gives a different error text from StallSeconds, so callers
        // can tell the two apart.
        r.TimeoutSeconds = 0.3;
        MainThreadPump.Complete(r.Send());
        Assert.Equal("Request timeout", r.Error);
        Assert.Equal(100, r.DownloadedBytes);
        Assert.Null(r.Data);
    }

    [Fact]
    public void Progress_follows_the_received_share()
    {
        // The server is shared by the class, so a fresh id keeps this gate apart from others.
        var id = Guid.NewGuid().ToString("N");
        var r = WebRequest.Get(Url($"/halves/200000?id={id}")).Send();

        // The server holds back the second half, so this state stays put: 100000 of 200000 bytes,
        // a progress of 0.5.
        MainThreadPump.Until(() => r.DownloadedBytes == 100000);
        Assert.False(r.IsDone);
        Assert.Equal(200000, r.ContentLength);
        Assert.Equal(0.5f, r.Progress, 3);

        // Only now may the server send the rest; without this call the request could not finish.
        server.Release(id);
        MainThreadPump.Complete(r);
        Assert.Null(r.Error);
        Assert.Equal(1f, r.Progress);
        Assert.Equal(200000, r.DownloadedBytes);
    }

    [Fact]
    public void Abort_ends_the_request_and_removes_the_partial_file_keeping_the_old_one()
    {
        using var dir = new TempFolder();
        var target = dir.File("cache/abc_TMP");
        Directory.CreateDirectory(dir.File("cache"));
        File.WriteAllText(target, "old");
        var r = WebRequest.GetFile(Url("/stall"), target).Send();

        // The partial file must exist before the abort, or its removal would prove nothing.
        MainThreadPump.WaitFor(() => r.DownloadedBytes == 100);
        Assert.True(File.Exists(target + ".download"));
        r.Abort();
        MainThreadPump.Complete(r);

        Assert.Equal("Request aborted", r.Error);
        // The body goes to the ".download" file first, so the old target is untouched until a
        // transfer succeeds.
        Assert.Equal("old", File.ReadAllText(target));
        Assert.False(File.Exists(target + ".download"));
        r.Abort(); // after completion: nothing
    }

    [Fact]
    public void Abort_before_send_completes_as_aborted()
    {
        var r = WebRequest.Get(Url("/bytes/10"));
        // The abort is remembered: the later Send does not throw and ends with the same error as
        // an abort in flight.
        r.Abort();
        MainThreadPump.Complete(r.Send());
        Assert.Equal("Request aborted", r.Error);
    }

    [Fact]
    public void A_file_download_lands_whole_in_a_new_folder()
    {
        using var dir = new TempFolder();
        // Neither "Assets" nor "sub" exists, so the download must create both levels.
        var target = dir.File("Assets/sub/file.bin");
        var r = MainThreadPump.Complete(WebRequest.GetFile(Url("/bytes/70000"), target).Send());
        Assert.Null(r.Error);
        Assert.Equal(TestHttpServer.Bytes(70000), File.ReadAllBytes(target));
        Assert.False(File.Exists(target + ".download"));
    }

    [Fact]
    public void A_failed_file_download_leaves_the_old_file()
    {
        using var dir = new TempFolder();
        var target = dir.File("version.dat");
        File.WriteAllText(target, "old");
        var r = MainThreadPump.Complete(WebRequest.GetFile(Url("/status/404"), target).Send());
        Assert.NotNull(r.Error);
        // An error status must not replace the target with an error page or an empty file.
        Assert.Equal("old", File.ReadAllText(target));
    }

    [Fact]
    public void Request_headers_are_sent_and_bad_ones_refused()
    {
        var r = WebRequest.GetText(Url("/range"));
        r.SetRequestHeader("Range", "bytes=100-");
        MainThreadPump.Complete(r.Send());
        // The /range route answers 206 with the header it received, so the text proves what was
        // sent.
        Assert.Equal((206L, "bytes=100-"), (r.ResponseCode, r.Text));

        var bad = WebRequest.Get(Url("/range"));
        // A line break in the value would start a second header on the wire, so it is refused when
        // set, before Send.
        Assert.Throws<ArgumentException>(() => bad.SetRequestHeader("X-A", "v\r\nX-Injected: 1"));
        // A colon ends a header name, so it cannot be part of one.
        Assert.Throws<ArgumentException>(() => bad.SetRequestHeader("X-A:", "v"));
        // A request can be sent only once; r has already completed above.
        Assert.Throws<InvalidOperationException>(() => { r.Send(); });
    }
}
