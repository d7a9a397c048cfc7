using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>What the prober read from a video file.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, double Length, bool HasPicture, bool HasSound);

/// <summary>
/// The system's ffmpeg and ffprobe, found on the PATH. Every run gets an argument list (never a shell line), reads
/// only local files ("file:" with the full path, the file protocol alone) and is killed when it overruns.
/// </summary>
public static class FFmpeg
{
    static string? folderOverride;
    static bool overridden;
    static (string ffmpeg, string ffprobe)? found;
    static bool searched;

    /// <summary>The two programs, or null when either is missing.</summary>
    public static (string ffmpeg, string ffprobe)? Programs
    {
        get
        {
            if (overridden) return In(folderOverride);
            if (!searched)
            {
                foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
                    if (In(dir) is { } p) { found = p; break; }
                searched = true;
            }
            return found;
        }
    }

    static (string, string)? In(string? dir)
    {
        if (string.IsNullOrEmpty(dir)) return null;
        string a = Path.Combine(dir, "ffmpeg"), b = Path.Combine(dir, "ffprobe");
        return File.Exists(a) && File.Exists(b) ? (a, b) : null;
    }

    /// <summary>Looks for the programs only in <paramref name="folder"/> (null: nowhere) until disposed.</summary>
    public static IDisposable Override(string? folder)
    {
        var before = (folderOverride, overridden);
        folderOverride = folder;
        overridden = true;
        VideoPlayer.warnedNoDecoder = false;
        return new Restore(() => (folderOverride, overridden) = before);
    }

    sealed class Restore(Action undo) : IDisposable { public void Dispose() => undo(); }

    /// <summary>The input argument for a local file: the file protocol, so no name reads as another protocol or an option.</summary>
    public static string Input(string path) => "file:" + Path.GetFullPath(path);

    /// <summary>The leading arguments of every run: quiet but for errors, local files only.</summary>
    public static readonly string[] Common = ["-hide_banner", "-v", "error", "-protocol_whitelist", "file"];

    /// <summary>The leading arguments of a decoding run: those of every run, and no keyboard.</summary>
    public static readonly string[] Decoding = [.. Common, "-nostdin"];

    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Reads the size, frame rate, length and streams of a file; null with the reason when it is no video.</summary>
    public static VideoInfo? Probe(string ffprobe, string path, out string? error, int timeoutMs = 15000)
    {
        error = null;
        string[] args = [.. Common, "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate:format=duration",
            "-of", "json", Input(path)];
        string stdout, stderr;
        try
        {
            using var p = Process.Start(StartInfo(ffprobe, args))!;
            var err = p.StandardError.ReadToEndAsync();
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                try { p.Kill(true); } catch (InvalidOperationException) { }
                error = "the prober did not answer";
                return null;
            }
            stdout = read.GetAwaiter().GetResult();
            stderr = err.GetAwaiter().GetResult();
            if (p.ExitCode != 0) { error = FirstLine(stderr) ?? "the prober failed (exit code " + p.ExitCode + ")"; return null; }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            error = "cannot run ffprobe: " + e.Message;
            return null;
        }
        return Parse(stdout, out error);
    }

    static VideoInfo? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            int w = 0, h = 0;
            double fps = 0, length = 0;
            bool picture = false, sound = false;
            if (root.TryGetProperty("streams", out var streams))
                foreach (var s in streams.EnumerateArray())
                {
                    var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                    if (type == "audio") sound = true;
                    if (type != "video" || picture) continue;
                    picture = true;
                    w = s.TryGetProperty("width", out var wv) ? wv.GetInt32() : 0;
                    h = s.TryGetProperty("height", out var hv) ? hv.GetInt32() : 0;
                    fps = Rate(s, "avg_frame_rate");
                    if (fps <= 0) fps = Rate(s, "r_frame_rate");
                }
            if (root.TryGetProperty("format", out var f) && f.TryGetProperty("duration", out var d))
                double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out length);
            if (!picture && !sound) { error = "no picture and no sound in it"; return null; }
            if (picture && (w <= 0 || h <= 0 || w > 8192 || h > 8192)) { error = $"a picture of {w}x{h} cannot be shown"; return null; }
            if (picture && fps is <= 0 or > 240) fps = 25;
            return new VideoInfo(w, h, fps, length, picture, sound);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = "the prober's answer is unreadable: " + e.Message;
            return null;
        }
    }

    static double Rate(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var v) || v.GetString() is not { } text) return 0;
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return 0;
        if (parts.Length == 1) return num;
        return double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var den) && den > 0 ? num / den : 0;
    }

    internal static string? FirstLine(string text)
    {
        foreach (var line in text.Split('\n'))
            if (line.Trim() is { Length: > 0 } l) return l;
        return null;
    }
}
