using System.Diagnostics;

namespace Engine.Tests.Video;

/// <summary>Skipped, with the reason, where ffmpeg is not installed.</summary>
public sealed class FFmpegFactAttribute : FactAttribute
{
    public FFmpegFactAttribute()
    {
        if (FFmpeg.Programs == null) Skip = "ffmpeg is not installed (apt-get install ffmpeg): the decoding was not run";
    }
}

/// <inheritdoc cref="FFmpegFactAttribute"/>
public sealed class FFmpegTheoryAttribute : TheoryAttribute
{
    public FFmpegTheoryAttribute()
    {
        if (FFmpeg.Programs == null) Skip = "ffmpeg is not installed (apt-get install ffmpeg): the decoding was not run";
    }
}

/// <summary>
/// Real videos made once per test class with ffmpeg: one second (and ten) of a moving test pattern (64 × 48 at 10 pictures a
/// second) with a 441 Hz tone, the same cut short, and bytes that are no video at all.
/// </summary>
public sealed class VideoFiles : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "video-tests-" + Guid.NewGuid().ToString("N")[..8]);
    public string Clip => Path.Combine(Root, "clip.mp4");
    /// <summary>The same for ten seconds: more than the decoders may read ahead, so they run while it plays.</summary>
    public string Long => Path.Combine(Root, "long.mp4");
    public string Truncated => Path.Combine(Root, "truncated.mp4");
    public string Junk => Path.Combine(Root, "junk.mp4");
    public string Missing => Path.Combine(Root, "missing.mp4");
    /// <summary>Boxes only: a movie header of one second and no pictures.</summary>
    public string HeaderOnly => Path.Combine(Root, "header.mp4");

    public VideoFiles()
    {
        Directory.CreateDirectory(Root);
        File.WriteAllBytes(Junk, Enumerable.Range(0, 3000).Select(i => (byte)(i * 7919 >> 3)).ToArray());
        File.WriteAllBytes(HeaderOnly, Mp4(1000, 1000));
        if (FFmpeg.Programs is not { } p) return;
        Make(p.ffmpeg, Clip, 1);
        Make(p.ffmpeg, Long, 10);
        // the header and the first pictures: the rest of the data is missing
        File.WriteAllBytes(Truncated, File.ReadAllBytes(Clip)[..6000]);
    }

    static void Make(string ffmpeg, string file, int seconds)
    {
        var psi = FFmpeg.StartInfo(ffmpeg, ["-hide_banner", "-v", "error", "-nostdin", "-y",
            "-f", "lavfi", "-i", $"testsrc2=size=64x48:rate=10:duration={seconds}",
            "-f", "lavfi", "-i", $"sine=frequency=441:sample_rate=44100:duration={seconds}",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart", file]);
        using var run = Process.Start(psi)!;
        var err = run.StandardError.ReadToEnd();
        run.WaitForExit();
        if (run.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make a test clip: " + err);
    }

    /// <summary>An MP4 of boxes only: "ftyp", then "moov" holding a version-0 "mvhd" of that length.</summary>
    public static byte[] Mp4(uint timescale, uint duration)
    {
        var mvhd = new byte[8 + 100];
        void U32(byte[] b, int at, uint v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), v);
        U32(mvhd, 0, (uint)mvhd.Length);
        "mvhd"u8.CopyTo(mvhd.AsSpan(4));
        U32(mvhd, 8 + 12, timescale);
        U32(mvhd, 8 + 16, duration);
        var moov = new byte[8 + mvhd.Length];
        U32(moov, 0, (uint)moov.Length);
        "moov"u8.CopyTo(moov.AsSpan(4));
        mvhd.CopyTo(moov, 8);
        byte[] ftyp = [0, 0, 0, 12, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'i', (byte)'s', (byte)'o', (byte)'m'];
        return [.. ftyp, .. moov];
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>ffmpeg processes this test process started that still run.</summary>
    public static int RunningDecoders()
    {
        int self = Environment.ProcessId, n = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                var comm = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                // state, then the parent's id; a zombie is gone already
                if (comm == "ffmpeg" && fields[0] != "Z" && int.Parse(fields[1]) == self) n++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { }
        }
        return n;
    }
}
