namespace Engine.Tests.Services;

[Collection(GlobalsCollection.Name)]
public class LogFileSinkTests
{
    [Fact]
    public void Lines_from_many_threads_arrive_whole_and_dispose_unhooks()
    {
        using var dir = new TempFolder();
        var path = dir.File("logs/log.txt");
        var tag = Guid.NewGuid().ToString("N");
        using (var sink = new LogFileSink(path))
        {
            Parallel.For(0, 200, i => Log.Info($"{tag} line {i}"));
            Log.Error("加载资源 " + tag);
            // Readable while the sink holds it open: an error line flushes what came before it.
            var now = File.ReadAllLines(path);
            Assert.Contains(now, l => l.EndsWith("[Error] 加载资源 " + tag));
            Assert.Equal(200, now.Count(l => l.Contains(tag + " line ")));
        }
        Log.Info(tag + " after dispose");

        var lines = File.ReadAllLines(path).Where(l => l.Contains(tag)).ToArray();
        Assert.Equal(201, lines.Length);
        for (var i = 0; i < 200; i++) Assert.Single(lines, l => l.EndsWith($"{tag} line {i}"));
        Assert.DoesNotContain(lines, l => l.Contains("after dispose"));
    }

    [Fact]
    public void Ordinary_lines_wait_in_the_buffer_until_the_timer_or_an_explicit_flush()
    {
        using var dir = new TempFolder();
        var held = dir.File("held.txt");
        using (var sink = new LogFileSink(held, TimeSpan.FromHours(1)))
        {
            Log.Info("buffered line");
            Log.Warning("buffered warning");
            Assert.DoesNotContain("buffered", File.ReadAllText(held));
            sink.Flush();
            Assert.Contains("[Warning] buffered warning", File.ReadAllText(held));
        }

        var timed = dir.File("timed.txt");
        using (new LogFileSink(timed, TimeSpan.FromMilliseconds(20)))
        {
            Log.Info("timer line");
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.ReadAllText(timed).Contains("timer line") && DateTime.UtcNow < deadline) Thread.Sleep(10);
            Assert.Contains("timer line", File.ReadAllText(timed));
        }
    }

    [Fact]
    public void An_exception_keeps_its_stack_and_a_reopened_sink_appends()
    {
        using var dir = new TempFolder();
        var path = dir.File("log.txt");
        using (new LogFileSink(path)) Log.Info("first run");
        using (new LogFileSink(path))
        {
            try { throw new InvalidOperationException("boom"); }
            catch (Exception e) { Log.Exception(e); }
        }
        var text = File.ReadAllText(path);
        Assert.Contains("first run", text);
        Assert.Contains("[Exception] InvalidOperationException: boom", text);
        Assert.Contains(nameof(An_exception_keeps_its_stack_and_a_reopened_sink_appends), text);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_logged_and_nothing_breaks()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        using var sink = new LogFileSink(dir.Path); // a folder, not a file
        Log.Info("still fine");
        Assert.True(log.Has(LogLevel.Error, "Cannot open the log file"));
    }
}
