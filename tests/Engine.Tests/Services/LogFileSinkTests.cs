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
            Log.Warning("加载资源 " + tag);
            Parallel.For(0, 200, i => Log.Info($"{tag} line {i}"));
            // Readable while the sink holds it open, and already flushed.
            var now = File.ReadAllLines(path);
            Assert.Contains(now, l => l.EndsWith("[Warning] 加载资源 " + tag));
        }
        Log.Info(tag + " after dispose");

        var lines = File.ReadAllLines(path).Where(l => l.Contains(tag)).ToArray();
        Assert.Equal(201, lines.Length);
        for (var i = 0; i < 200; i++) Assert.Single(lines, l => l.EndsWith($"{tag} line {i}"));
        Assert.DoesNotContain(lines, l => l.Contains("after dispose"));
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
