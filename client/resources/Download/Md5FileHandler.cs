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

    protected override void Begin(long contentLength) =>
        stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);

    protected override void Receive(ReadOnlySpan<byte> data)
    {
        stream!.Write(data);
        hash.AppendData(data);
    }

    protected override void Finish()
    {
        stream ??= new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.Read);
        stream.Dispose();
        stream = null;
        Md5 = Convert.ToHexString(hash.GetHashAndReset());
    }

    protected override void Fail()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
        CacheFiles.TryDelete(TempPath);
    }
}
