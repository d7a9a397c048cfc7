using System.Buffers;
using System.Security.Cryptography;
using Engine;

namespace Client;

/// <summary>
/// Writes a body to a temporary file and hashes it as the bytes arrive, so the check needs no second read.
/// The bytes gather in a pooled buffer that goes to the file when full and at the end: a file of up to
/// <see cref="BufferSize"/> bytes is one write. The file stays where it is: the downloader compares
/// <see cref="Md5"/> and moves it into place itself. An error or an abort removes the partial file. With
/// <c>keepOpen</c> the finished file stays open for its new owner (<see cref="TakeFile"/>), who flushes it without
/// opening it again.
/// </summary>
public sealed class Md5FileHandler : DownloadHandler
{
    /// <summary>Bytes gathered before a write to the file.</summary>
    public const int BufferSize = 256 * 1024;

    readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    FileStream? stream;
    byte[]? buffer;
    int buffered;

    readonly bool keepOpen;

    public Md5FileHandler(string tempPath, bool keepOpen = false)
    {
        TempPath = tempPath;
        this.keepOpen = keepOpen;
    }

    /// <summary>
    /// The finished file, still open (with <c>keepOpen</c>; null otherwise, or once taken): the caller owns it and
    /// disposes it. Read after the request ended.
    /// </summary>
    public FileStream? TakeFile()
    {
        var fs = finished;
        finished = null;
        return fs;
    }

    FileStream? finished;

    public string TempPath { get; }

    /// <summary>Upper-case hexadecimal MD5 of the body; null until the request succeeded.</summary>
    public string? Md5 { get; private set; }

    /// <summary>A write failed because the device is full (set on the transfer's thread, read after it ended).</summary>
    public bool StorageFull => Volatile.Read(ref storageFull);
    bool storageFull;

    protected override void Begin(long contentLength)
    {
        // unbuffered: the handler's own buffer decides the writes
        Write(() => stream = AtomicFile.CreateTemp(TempPath, FileShare.Read, 0));
        buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        buffered = 0;
    }

    protected override void Receive(ReadOnlySpan<byte> data)
    {
        hash.AppendData(data);
        var b = buffer!;
        if (buffered + data.Length > b.Length) WriteBuffered();
        if (data.Length >= b.Length) { Write(data); return; }
        data.CopyTo(b.AsSpan(buffered));
        buffered += data.Length;
    }

    protected override void Finish()
    {
        Write(() =>
        {
            stream ??= AtomicFile.CreateTemp(TempPath, FileShare.Read);
            if (buffer != null) WriteBuffered();
            // with keepOpen its new owner flushes it
            if (keepOpen) finished = stream;
            else stream.Dispose();
        });
        stream = null;
        ReturnBuffer();
        Md5 = Convert.ToHexString(hash.GetHashAndReset());
    }

    void WriteBuffered()
    {
        if (buffered == 0) return;
        Write(buffer.AsSpan(0, buffered));
        buffered = 0;
    }

    void Write(ReadOnlySpan<byte> data)
    {
        try { stream!.Write(data); }
        catch (IOException e) when (Note(e)) { throw; }
    }

    void Write(Action write)
    {
        try { write(); }
        catch (IOException e) when (Note(e)) { throw; }
    }

    /// <summary>Remembers a full disk; never handles the exception.</summary>
    bool Note(IOException e)
    {
        if (StorageErrors.IsFull(e)) Volatile.Write(ref storageFull, true);
        return false;
    }

    void ReturnBuffer()
    {
        if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
        buffer = null;
        buffered = 0;
    }

    protected override void Fail()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
        ReturnBuffer();
        CacheFiles.TryDelete(TempPath);
    }

    /// <summary>A body not finished is removed as after a failure; the hash is released.</summary>
    protected override void Dispose(bool disposing)
    {
        if (stream != null) Fail();
        // a finished file no one took: closed, left where it is
        TakeFile()?.Dispose();
        hash.Dispose();
    }
}
