using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// One decoding run of ffmpeg whose output is cut into chunks of a fixed size on a worker thread, a few ahead of the
/// reader, and handed to the main thread through one bounded queue. The last item is the end mark: no data, and the
/// decoder's first error line when it failed. Disposing kills the process and stops the worker.
/// </summary>
public sealed class FFmpegPipe : IDisposable
{
    /// <summary>A piece of output (rented: give it back with <see cref="Return"/>), or the end mark.</summary>
    public readonly record struct Chunk(byte[]? Data, int Length, string? Error)
    {
        public bool IsEnd => Data == null;
    }

    readonly BlockingCollection<Chunk> queue;
    readonly CancellationTokenSource stop = new();
    readonly Process? process;
    readonly Thread? worker;
    readonly int chunkSize;
    readonly bool keepTail;
    string? firstError;
    int disposed;

    FFmpegPipe(int chunkSize, int ahead, bool keepTail)
    {
        this.chunkSize = chunkSize;
        this.keepTail = keepTail;
        queue = new BlockingCollection<Chunk>(new ConcurrentQueue<Chunk>(), Math.Max(2, ahead));
    }

    /// <summary>
    /// Starts <paramref name="ffmpeg"/> with these arguments (its output on its standard output), at most
    /// <paramref name="ahead"/> chunks ahead; <paramref name="keepTail"/>: a short last chunk is handed on too.
    /// </summary>
    public static FFmpegPipe Start(string ffmpeg, IEnumerable<string> arguments, int chunkSize, int ahead, bool keepTail, string name) =>
        new(ffmpeg, arguments, chunkSize, ahead, keepTail, name);

    FFmpegPipe(string ffmpeg, IEnumerable<string> arguments, int chunkSize, int ahead, bool keepTail, string name) : this(chunkSize, ahead, keepTail)
    {
        try
        {
            process = Process.Start(FFmpeg.StartInfo(ffmpeg, arguments));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            queue.Add(new Chunk(null, 0, "cannot run ffmpeg: " + e.Message));
            return;
        }
        if (process == null) { queue.Add(new Chunk(null, 0, "cannot run ffmpeg")); return; }
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data)) Interlocked.CompareExchange(ref firstError, e.Data.Trim(), null);
        };
        process.BeginErrorReadLine();
        worker = new Thread(Pump) { IsBackground = true, Name = "ffmpeg " + name };
        worker.Start();
    }

    /// <summary>The next chunk when one is ready (main thread).</summary>
    public bool TryTake(out Chunk chunk) => queue.TryTake(out chunk);

    public static void Return(Chunk c)
    {
        if (c.Data != null) ArrayPool<byte>.Shared.Return(c.Data);
    }

    void Pump()
    {
        var token = stop.Token;
        string? error = null;
        try
        {
            var output = process!.StandardOutput.BaseStream;
            while (!token.IsCancellationRequested)
            {
                var buffer = ArrayPool<byte>.Shared.Rent(chunkSize);
                int n = Fill(output, buffer, chunkSize);
                if (n < chunkSize)
                {
                    // the output ended: a part of a picture is dropped (a frame is whole or nothing), sound is kept
                    if (keepTail && n > 0) queue.Add(new Chunk(buffer, n, null), token);
                    else ArrayPool<byte>.Shared.Return(buffer);
                    break;
                }
                queue.Add(new Chunk(buffer, n, null), token);
            }
            if (token.IsCancellationRequested) return;
            if (process.WaitForExit(10000)) process.WaitForExit();
            else { Kill(); error = "the decoder did not finish"; }
            if (error == null && (process.ExitCode != 0 || Volatile.Read(ref firstError) != null))
                error = Volatile.Read(ref firstError) ?? "the decoder failed (exit code " + process.ExitCode + ")";
            queue.Add(new Chunk(null, 0, error), token);
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            if (!token.IsCancellationRequested)
                try { queue.Add(new Chunk(null, 0, "the decoder's output broke: " + e.Message), token); } catch (OperationCanceledException) { }
        }
    }

    static int Fill(Stream s, byte[] buffer, int count)
    {
        int at = 0;
        while (at < count)
        {
            int n = s.Read(buffer, at, count - at);
            if (n <= 0) break;
            at += n;
        }
        return at;
    }

    void Kill()
    {
        try { if (process is { HasExited: false }) process.Kill(true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        stop.Cancel();
        Kill();
        worker?.Join(2000);
        while (queue.TryTake(out var c)) Return(c);
        process?.Dispose();
        stop.Dispose();
    }
}
