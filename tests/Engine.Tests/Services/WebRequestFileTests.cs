/*
 * Checks that WebRequest reads local files with the same calls and results as a web transfer. Each
 * test sends a request and lets MainThreadPump drain the main-thread queue until it is done, then
 * looks at Data, Text, Error or the copied file. That queue is process-wide, so the class runs in
 * the non-parallel collection.
 */
namespace Engine.Tests.Services;

[Collection(GlobalsCollection.Name)]
public class WebRequestFileTests
{
    [Fact]
    public void File_urls_and_plain_paths_read_real_files()
    {
        using var dir = new TempFolder();
        // The space, the non-ASCII letters and above all the '#' matter: a strict URL parser would
        // take the '#' as the start of a fragment and cut the path.
        var path = dir.File("本地 config #1.txt");
        var bytes = TestHttpServer.Bytes(150000);
        File.WriteAllBytes(path, bytes);

        var byUrl = MainThreadPump.Complete(WebRequest.Get(new Uri(path).AbsoluteUri).Send()); // escaped
        var pasted = MainThreadPump.Complete(WebRequest.Get("file://" + path).Send());         // "file://" + path, '#' kept
        var byPath = MainThreadPump.Complete(WebRequest.Get(path).Send());

        foreach (var r in new[] { byUrl, pasted, byPath })
        {
            Assert.Null(r.Error);
            Assert.Equal(bytes, r.Data);
            Assert.Equal(bytes.Length, r.DownloadedBytes);
            Assert.Equal(bytes.Length, r.ContentLength);
            // No HTTP exchange took place, so the code stays 0 even on success.
            Assert.Equal(0, r.ResponseCode);
        }
    }

    [Fact]
    public void Text_with_a_byte_order_mark_and_copy_to_a_file()
    {
        using var dir = new TempFolder();
        var src = dir.File("localGameConfig.txt");
        // The true argument writes a byte order mark, which Text must drop and the file copy must
        // keep.
        File.WriteAllText(src, "{\"k\":\"值\"}", new System.Text.UTF8Encoding(true));

        var text = MainThreadPump.Complete(WebRequest.GetText("file://" + src).Send());
        Assert.Equal("{\"k\":\"值\"}", text.Text);

        // The "out" folder does not exist yet; the download has to create it.
        var copy = MainThreadPump.Complete(WebRequest.GetFile("file://" + src, dir.File("out/copy.txt")).Send());
        Assert.Null(copy.Error);
        Assert.Equal(File.ReadAllBytes(src), File.ReadAllBytes(dir.File("out/copy.txt")));
    }

    [Theory]
    [InlineData("missing.txt")]
    [InlineData("no-such-folder/missing.txt")]
    public void A_missing_file_gives_an_error_text(string name)
    {
        using var dir = new TempFolder();
        var r = MainThreadPump.Complete(WebRequest.Get("file://" + dir.File(name)).Send());
        // A missing folder gives the same text as a missing file.
        Assert.StartsWith("File not found", r.Error);
        Assert.Null(r.Data);
    }

    [Theory]
    [InlineData("ftp://host/file")]
    [InlineData("relative/path.txt")]
    [InlineData("")]
    public void An_unsupported_address_gives_an_error_text(string url)
    {
        // Send does not throw on a bad address; the failure arrives as an ordinary completion.
        var r = MainThreadPump.Complete(WebRequest.Get(url).Send());
        Assert.StartsWith("Unsupported URL", r.Error);
    }

    [Fact]
    public void A_folder_given_as_download_target_fails_cleanly()
    {
        using var dir = new TempFolder();
        var src = dir.File("a.txt");
        File.WriteAllText(src, "data");
        Directory.CreateDirectory(dir.File("taken"));
        var r = MainThreadPump.Complete(WebRequest.GetFile(src, dir.File("taken")).Send());
        Assert.NotNull(r.Error);
        Assert.True(Directory.Exists(dir.File("taken")));
        // The partial file beside the target must be gone after the failure too.
        Assert.False(File.Exists(dir.File("taken.download")));
    }
}
