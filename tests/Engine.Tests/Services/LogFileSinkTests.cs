/*
 * Drives LogFileSink through the static Log class and checks the real files it leaves in a temp
 * folder. A sink takes lines from its construction until its dispose, so each test opens one,
 * logs, and reads the file back. Ordinary lines sit in a buffer, so tests read after dispose, or
 * earlier where an error line, Flush or the timer has pushed them out. Log is shared by the whole
 * process, which is why the class belongs to the non-parallel collection and why tests that count
 * lines filter them by a GUID tag.
 */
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
            // Parallel writers would show lost or interleaved lines if the sink did not serialise
            // its writes.
            Parallel.For(0, 200, i => Log.Info($"{tag} line {i}"));
            Log.Error("加载资源 " + tag);
            // Readable while the sink holds it open: an error line flushes what came before it.
            var now = File.ReadAllLines(path);
            Assert.Contains(now, l => l.EndsWith("[Error] 加载资源 " + tag));
            Assert.Equal(200, now.Count(l => l.Contains(tag + " line ")));
        }
        Log.Info(tag + " after dispose");

        var lines = File.ReadAllLines(path).Where(l => l.Contains(tag)).ToArray();
        // 200 parallel lines plus the error line; a sink still hooked after dispose would make it
        // 202.
        Assert.Equal(201, lines.Length);
        for (var i = 0; i < 200; i++) Assert.Single(lines, l => l.EndsWith($"{tag} line {i}"));
        Assert.DoesNotContain(lines, l => l.Contains("after dispose"));
    }

    [Fact]
    public void Ordinary_lines_wait_in_the_buffer_until_the_timer_or_an_explicit_flush()
    {
        using var dir = new TempFolder();
        var held = dir.File("held.txt");
        // An hour's interval keeps the timer out of this half, so only Flush can bring the lines
        // to disk.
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
            // The 20 ms timer may fire late on a busy machine, so the loop polls for up to 10 s
            // and leaves the verdict to the assert after it.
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
        // The message is only "boom", so this method's name can reach the file only through the
        // stack trace.
        Assert.Contains(nameof(An_exception_keeps_its_stack_and_a_reopened_sink_appends), text);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_logged_and_nothing_breaks()
    {
        using var dir = new TempFolder();
        // Subscribed before the sink is built, so that an error logged during its construction is
        // caught.
        using var log = new LogCapture();
        using var sink = new LogFileSink(dir.Path); // a folder, not a file
        Log.Info("still fine");
        Assert.True(log.Has(LogLevel.Error, "Cannot open the log file"));
    }

    [Fact]
    public void Past_its_size_the_file_moves_to_one_previous_file_and_starts_afresh()
    {
        using var dir = new TempFolder();
        var path = dir.File("log.txt");
        var tag = Guid.NewGuid().ToString("N");
        var limits = new LogSettings(maxFileBytes: 4096, maxLineChars: 1000);
        // Each message has at least 39 characters and all 300 come to 12190 before any prefix, so
        // 4096 bytes are passed more than once and the oldest lines must be dropped.
        using (new LogFileSink(path, TimeSpan.FromHours(1), limits))
            for (int i = 0; i < 300; i++) Log.Info($"{tag} line {i}");
        var previous = Path.Combine(dir.Path, "log.1.txt");
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(previous).Length, 1, 4096);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length); // one previous file, no more
        var now = File.ReadAllLines(path).Where(l => l.Contains(tag)).ToList();
        var before = File.ReadAllLines(previous).Where(l => l.Contains(tag)).ToList();
        Assert.EndsWith($"{tag} line 299", now[^1]);
        // the two files hold the last lines in order, none torn
        var all = before.Concat(now).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..])).ToList();
        // The surviving numbers must be an unbroken run up to 299: if 150 lines are left, they
        // have to be 150 to 299.
        Assert.Equal(Enumerable.Range(300 - all.Count, all.Count), all);
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_cut_with_a_note_of_its_length()
    {
        using var dir = new TempFolder();
        var path = dir.File("log.txt");
        var tag = Guid.NewGuid().ToString("N");
        // The file limit of 1 << 20 bytes is far above what is written here, so only the
        // 100-character line limit acts.
        using (new LogFileSink(path, TimeSpan.FromHours(1), new LogSettings(1 << 20, 100)))
        {
            Log.Info(tag + new string('x', 5000));
            Log.Info(tag + " short");
        }
        var lines = File.ReadAllLines(path).Where(l => l.Contains(tag)).ToList();
        Assert.Equal(2, lines.Count);
        // The limit counts the message without its prefix: 32 tag characters and 68 x make 100,
        // and the note gives the full length, 5032.
        Assert.EndsWith(tag + new string('x', 100 - tag.Length) + " … [cut: " + (tag.Length + 5000) + " characters]", lines[0]);
        Assert.EndsWith(tag + " short", lines[1]);
    }

    [Fact]
    public void The_build_s_settings_bound_the_file()
    {
        var s = LogSettings.Current;
        Assert.True(s.maxFileBytes > 0 && s.maxLineChars > 0);
        // One bad value is enough: the line limit of 10 is valid, yet the zero file size makes
        // Parse throw.
        Assert.Throws<InvalidDataException>(() => LogSettings.Parse("""{ "maxFileBytes": 0, "maxLineChars": 10 }"""));
    }
}
