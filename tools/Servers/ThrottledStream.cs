/*
 * Wraps a response body so that what is written passes through one asynchronous WriteAsync, which
 * the other write overloads call. That method flips a byte if asked to, then sends the data in
 * pieces, adding each to the server's shared byte counter and pausing after it while a rate is
 * set. Reading and seeking are not supported.
 */
namespace Tools.Servers;

/// <summary>A response body that counts its bytes, sends them at the server's current rate and can alter them.</summary>
sealed class ThrottledStream(Stream inner, ResourceServer server, bool corrupt) : Stream
{
    const int Chunk = 16 * 1024;
    /// <summary>
    /// Limits the change to one byte per stream, however many writes the body takes.
    /// </summary>
    bool altered;

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken ct = default)
    {
        if (corrupt && !altered && buffer.Length > 0)
        {
            // Works on a copy because the caller still owns the buffer, which may be an array the
            // server will serve again. The length stays the same, so Content-Length still matches.
            var copy = buffer.ToArray();
            copy[0] ^= 0xFF;
            buffer = copy;
            altered = true;
        }
        while (buffer.Length > 0)
        {
            // Read again for each piece, so a new rate applies in the middle of a body.
            long rate = server.BytesPerSecond;
            // Aims at a twentieth of a second per piece, kept between 1024 bytes and Chunk: a rate
            // of 100,000 gives 5,000 bytes and a 0.05 s pause, while 2,000 gives 1,024 bytes and
            // about 0.51 s.
            int n = rate > 0 ? (int)Math.Min(buffer.Length, Math.Max(1024, Math.Min(Chunk, rate / 20))) : buffer.Length;
            await inner.WriteAsync(buffer[..n], ct);
            // Without the flush, pieces could gather in a buffer and leave together, hiding the
            // pacing.
            if (rate > 0) await inner.FlushAsync(ct);
            Interlocked.Add(ref server.bytesSent, n);
            buffer = buffer[n..];
            if (rate > 0) await Task.Delay(TimeSpan.FromSeconds((double)n / rate), ct);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken ct) =>
        WriteAsync(buffer.AsMemory(offset, count), ct).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count, default).GetAwaiter().GetResult();
    public override Task FlushAsync(CancellationToken ct) => inner.FlushAsync(ct);
    public override void Flush() => inner.Flush();
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
