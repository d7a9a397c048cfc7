using System.Security.Cryptography;
using Engine;

namespace Client;

/// <summary>
/// Writes a body to a temporary file and hashes it as the bytes arrive, so the check needs no second read.
/// The file stays where it is: the downloader compares <see cref="Md5"/> and moves it into place itself. An error or
/// an abort removes the partial file.
/// </summary>
public sealed class Md5FileHandler : DownloadHandler
{
    readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    FileStream? stream;

    public Md5FileHandler(string tempPath) => TempPath = tempPath;

    public string TempPath { get; }

    /// <summary>Upper-case hexadecimal MD5 of the body; null until the request succeeded.</summary>
    public string? Md5 { get; private set; }

    /// <summary>A write failed because the device is full (set on the transfer's thread, read after it ended).</summary>
    public bool StorageFull => Volatile.Read(ref storageFull);
    bool storageFull;

    protected override void Begin(long contentLength) =>
        // unbuffered: the body arrives in 64 KB chunks, each written as it is
        Write(() => stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.Read, 0));

    protected override void Receive(ReadOnlySpan<byte> data)
    {
        try { stream!.Write(data); }
        catch (IOException e) when (Note(e)) { throw; }
        hash.AppendData(data);
    }

    protected override void Finish()
    {
        Write(() =>
        {
            stream ??= new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.Read);
            stream.Dispose();
        });
        stream = null;
        Md5 = Convert.ToHexString(hash.GetHashAndReset());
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

    protected override void Fail()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
        CacheFiles.TryDelete(TempPath);
    }
}
