using System.Text;

namespace Engine.Tests.Services;

/// <summary>A writer process killed with SIGKILL at arbitrary moments never leaves a broken preferences file.</summary>
public class PrefsCrashTests
{
    /// <summary>About 256 KB naming <paramref name="i"/> throughout, so a torn write would show.</summary>
    public static string Payload(int i)
    {
        var unit = $"[{i:D9}]";
        return new StringBuilder(unit.Length * 23000).Insert(0, unit, 23000).ToString();
    }

    static int PayloadNumber(string payload)
    {
        var n = int.Parse(payload.AsSpan(1, 9));
        Assert.Equal(Payload(n), payload);
        return n;
    }

    [Fact]
    public void Killing_the_writer_mid_write_leaves_a_complete_earlier_state()
    {
        using var dir = new TempFolder();
        var temp = AtomicFile.TempPathFor(Path.Combine(dir.Path, PrefsStore.DefaultFileName));
        var killedMidWrite = 0;
        for (var round = 0; round < 5; round++)
        {
            using var child = ChildProcess.Start("prefs-writer", dir.Path);
            var lastConfirmed = 0;
            var target = 2 + round;
            try
            {
                string? line;
                while (lastConfirmed < target && (line = child.StandardOutput.ReadLine()) != null)
                    lastConfirmed = int.Parse(line);
                // Kill inside the window between writing the temporary file and renaming it.
                SpinWait.SpinUntil(() => File.Exists(temp), TimeSpan.FromSeconds(5));
            }
            finally
            {
                child.Kill(); // SIGKILL on Unix: no handler, no flush
                child.WaitForExit();
            }
            Assert.True(lastConfirmed >= target, "child stopped early: " + child.StandardError.ReadToEnd());
            if (File.Exists(temp)) killedMidWrite++;

            using var log = new LogCapture();
            var s = new PrefsStore(dir.Path);
            Assert.False(log.Has(LogLevel.Error, "unreadable"));
            var n = PayloadNumber(s.GetString("payload"));
            var counter = s.GetInt("counter");
            Assert.True(counter >= lastConfirmed, $"confirmed {lastConfirmed}, file holds {counter}");
            Assert.True(n == counter || n == counter + 1, $"payload {n} with counter {counter}");
        }
        Assert.True(killedMidWrite > 0, "no kill landed while a temporary file was being written");
    }
}
