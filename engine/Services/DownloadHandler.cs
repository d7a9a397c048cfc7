using System.Text;

namespace Engine;

/// <summary>
/// Receives the body of a <see cref="WebRequest"/>. The request calls it from a background thread;
/// its results are read on the main thread once the request is done.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>Before the first bytes; <paramref name="contentLength"/> is -1 when unknown.</summary>
    protected internal virtual void Begin(long contentLength) { }
    protected internal abstract void Receive(ReadOnlySpan<byte> data);
    /// <summary>After the last bytes of a successful request.</summary>
    protected internal virtual void Finish() { }
    /// <summary>After an error or an abort: drop what was received.</summary>
    protected internal virtual void Fail() { }

    /// <summary>Releases what a transfer left open; not while its request runs (the request's own disposal waits for its end).</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }
}

/// <summary>Keeps the body in memory: <see cref="Data"/> (null until the request succeeded).</summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    MemoryStream? buffer;

    public byte[]? Data { get; private set; }

    // The announced length only sizes the first buffer, up to a bound: a server's header decides no large allocation.
    const int MaxInitialCapacity = 16 << 20;

    protected internal override void Begin(long contentLength) =>
        buffer = new MemoryStream((int)Math.Clamp(contentLength, 0, MaxInitialCapacity));

    protected internal override void Receive(ReadOnlySpan<byte> data) => (buffer ??= new MemoryStream()).Write(data);

    protected internal override void Finish()
    {
        // a body of the announced length filled the first buffer exactly: it is the data (a bundle is not copied
        // once more on the large object heap)
        Data = buffer == null ? Array.Empty<byte>() : buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
        buffer = null;
    }

    protected internal override void Fail() => buffer = null;

    protected override void Dispose(bool disposing)
    {
        buffer?.Dispose();
        buffer = null;
    }
}

/// <summary>The body as UTF-8 text (a byte-order mark is dropped): <see cref="Text"/>, null until the request succeeded.</summary>
public sealed class DownloadHandlerText : DownloadHandlerBuffer
{
    static readonly UTF8Encoding utf8 = new(false);

    public string? Text { get; private set; }

    protected internal override void Finish()
    {
        base.Finish();
        var d = Data!;
        var skip = d.Length >= 3 && d[0] == 0xEF && d[1] == 0xBB && d[2] == 0xBF ? 3 : 0;
        Text = utf8.GetString(d, skip, d.Length - skip);
    }
}

/// <summary>
/// Writes the body to <see cref="FilePath"/>, atomically: it goes to "&lt;path&gt;.download" and is renamed into place only
/// when the whole body arrived, so the target holds a complete file or its old contents. A failure removes the partial file.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    FileStream? stream;

    public DownloadHandlerFile(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
    }

    public string FilePath { get; }
    public string TempPath => FilePath + ".download";

    protected internal override void Begin(long contentLength)
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    protected internal override void Receive(ReadOnlySpan<byte> data) => stream!.Write(data);

    protected internal override void Finish()
    {
        if (stream == null) Begin(0);
        stream!.Flush(flushToDisk: true);
        stream.Dispose();
        stream = null;
        AtomicFile.Commit(TempPath, FilePath);
    }

    protected internal override void Fail()
    {
        try
        {
            stream?.Dispose();
            stream = null;
            if (File.Exists(TempPath)) File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot remove the partial download {TempPath}: {e.Message}");
        }
    }

    /// <summary>A body not finished: the partial file is removed, as after a failure.</summary>
    protected override void Dispose(bool disposing)
    {
        if (stream != null) Fail();
    }
}

/// <summary>
/// Keeps the body in an array rented from <see cref="Pool"/>, for an owner whose use of the bytes has a clear end:
/// it takes the array with <see cref="Detach"/> and gives it back to the pool when done. A failed, aborted or
/// never taken body goes back to the pool by itself. The announced length sizes the first array up to a bound,
/// as in <see cref="DownloadHandlerBuffer"/>.
/// </summary>
public sealed class DownloadHandlerRented : DownloadHandler
{
    const int MaxInitialCapacity = 16 << 20;
    const int UnknownLengthCapacity = 64 << 10;

    byte[]? array;
    int length;
    bool finished;

    public DownloadHandlerRented(System.Buffers.ArrayPool<byte> pool) => Pool = pool ?? throw new ArgumentNullException(nameof(pool));

    public System.Buffers.ArrayPool<byte> Pool { get; }

    protected internal override void Begin(long contentLength)
    {
        Release();
        array = Pool.Rent(contentLength > 0 ? (int)Math.Min(contentLength, MaxInitialCapacity) : UnknownLengthCapacity);
        length = 0;
        finished = false;
    }

    protected internal override void Receive(ReadOnlySpan<byte> data)
    {
        array ??= Pool.Rent(Math.Max(UnknownLengthCapacity, data.Length));
        if ((long)length + data.Length > array.Length)
        {
            long need = (long)length + data.Length;
            if (need > Array.MaxLength) throw new IOException("Body too large for one array");
            var larger = Pool.Rent((int)Math.Min(Array.MaxLength, Math.Max(need, 2L * array.Length)));
            array.AsSpan(0, length).CopyTo(larger);
            Pool.Return(array);
            array = larger;
        }
        data.CopyTo(array.AsSpan(length));
        length += data.Length;
    }

    protected internal override void Finish()
    {
        // an empty body still has an array of the pool (the pool takes back only its own)
        array ??= Pool.Rent(1);
        finished = true;
    }

    protected internal override void Fail() => Release();

    /// <summary>
    /// The body's array (its first <c>length</c> bytes are the body) and with it the duty to return it to
    /// <see cref="Pool"/>; null before a successful end or once taken.
    /// </summary>
    public (byte[] array, int length)? Detach()
    {
        if (!finished || array == null) return null;
        var taken = (array, length);
        array = null;
        finished = false;
        return taken;
    }

    void Release()
    {
        if (array != null) Pool.Return(array);
        array = null;
        length = 0;
        finished = false;
    }

    protected override void Dispose(bool disposing) => Release();
}
