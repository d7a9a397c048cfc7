using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A video player without a picture decoder: it prepares an MP4 file by reading its length from the movie header,
/// then plays that length of time (in unscaled time) and reports the end. The picture is the owner's still.
/// </summary>
public sealed class VideoPlayer : Component
{
    public string url = "";
    public Camera? targetCamera;
    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    /// <summary>Seconds, from the file's movie header; 0 before preparing.</summary>
    public double length { get; private set; }
    public double time { get; private set; }

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    public void Prepare()
    {
        isPrepared = false;
        var seconds = ReadLength(url, out var error);
        if (seconds == null) { errorReceived?.Invoke(this, error!); return; }
        length = seconds.Value;
        isPrepared = true;
        prepareCompleted?.Invoke(this);
    }

    public void Play()
    {
        if (!isPrepared) return;
        time = 0;
        isPlaying = true;
    }

    public void Stop()
    {
        isPlaying = false;
        time = 0;
    }

    protected internal override void Update()
    {
        if (!isPlaying) return;
        time += Time.UnscaledDeltaTime;
        if (time < length) return;
        isPlaying = false;
        loopPointReached?.Invoke(this);
    }

    /// <summary>The duration of an MP4 file from its "moov"/"mvhd" box, or null with the reason.</summary>
    public static double? ReadLength(string path, out string? error)
    {
        error = null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "cannot read " + path + ": " + e.Message;
            return null;
        }
        var moov = FindBox(data, 0, data.Length, "moov");
        var mvhd = moov == null ? null : FindBox(data, moov.Value.start, moov.Value.end, "mvhd");
        if (mvhd is not { } h || h.end - h.start < 20) { error = "no movie header in " + path; return null; }
        var b = data.AsSpan(h.start);
        bool v1 = b[0] == 1;
        uint scale = BinaryPrimitives.ReadUInt32BigEndian(b[(v1 ? 20 : 12)..]);
        ulong duration = v1 ? BinaryPrimitives.ReadUInt64BigEndian(b[24..]) : BinaryPrimitives.ReadUInt32BigEndian(b[16..]);
        if (scale == 0) { error = "no time scale in " + path; return null; }
        return duration / (double)scale;
    }

    static (int start, int end)? FindBox(byte[] d, int from, int to, string type)
    {
        for (int at = from; at + 8 <= to;)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
            int header = 8;
            if (size == 1 && at + 16 <= to) { size = (long)BinaryPrimitives.ReadUInt64BigEndian(d.AsSpan(at + 8)); header = 16; }
            else if (size == 0) size = to - at;
            if (size < header || at + size > to) return null;
            if (System.Text.Encoding.ASCII.GetString(d, at + 4, 4) == type) return (at + header, (int)(at + size));
            at += (int)size;
        }
        return null;
    }
}
