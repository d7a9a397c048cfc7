using System.Runtime.InteropServices;
using Engine;

namespace Client;

/// <summary>
/// Puts downloaded files on the disk before a list that names them is saved. The hot update hands each file to
/// <see cref="FlushSoon"/> as its transfer ends: flush threads of their own write it out while the next transfers
/// run, so neither the transfers' threads nor the list's save wait for the disk. Files other writers marked are
/// flushed before the next list save (<see cref="Flush"/>). At most ten flushes run at a time; only this run's
/// files are flushed, not the whole file system. Runs on any thread.
/// On Linux a file's flush writes its bytes out and waits for them without a journal commit of its own: the list's
/// save, which flushes the list fully, commits the file system's journal with every earlier file's metadata (and
/// flushes the disk's cache), so the list reaches the disk only after the files it names. One commit per update
/// instead of one per file, which a busy disk serves slowly. Elsewhere every file is flushed fully.
/// </summary>
public static class CacheSync
{
    const int AtOnce = 10;

    /// <summary>Puts an open file's bytes on the disk; replaceable by tests (a disk that fails the flush).</summary>
    public static Action<FileStream> ToDisk = WriteOut;

    // sync_file_range(2): wait for writes in progress, start the writes of the dirty pages, wait for them
    const uint WaitBefore = 1, Write = 2, WaitAfter = 4;

    [DllImport("libc", SetLastError = true, EntryPoint = "sync_file_range")]
    static extern int SyncFileRange(int fd, long offset, long nbytes, uint flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    static extern int FSync(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    static extern int Close(int fd);

    static bool writeOutMissing;

    /// <summary>
    /// Starts writing the file's bytes to the disk without waiting (Linux; nothing elsewhere), so a later
    /// <see cref="WriteOut"/> finds them written or in flight. Best effort: a failure shows in that later call.
    /// </summary>
    public static void StartWriteOut(FileStream fs)
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref writeOutMissing)) return;
        try { SyncFileRange((int)fs.SafeFileHandle.DangerousGetHandle(), 0, 0, Write); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { Volatile.Write(ref writeOutMissing, true); }
    }

    /// <summary>
    /// Flushes a folder fully, which commits the file system's journal: the renames into it (and everything before
    /// them) reach the disk. Nothing to do on Windows, whose folders cannot be flushed. Throws <see cref="IOException"/>
    /// when the flush fails.
    /// </summary>
    public static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        const int ReadOnly = 0; // O_RDONLY, which opens a folder on every Unix
        int fd;
        try { fd = Open(dir, ReadOnly); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return; }
        if (fd < 0) throw new IOException("cannot open the folder " + dir + ": " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        try
        {
            if (FSync(fd) != 0) throw new IOException("cannot flush the folder " + dir + ": " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        finally { Close(fd); }
    }

    /// <summary>The file's bytes written to the disk (see the class); a full flush where that is not offered.</summary>
    public static void WriteOut(FileStream fs)
    {
        if (OperatingSystem.IsLinux() && !Volatile.Read(ref writeOutMissing))
        {
            try
            {
                if (SyncFileRange((int)fs.SafeFileHandle.DangerousGetHandle(), 0, 0, WaitBefore | Write | WaitAfter) == 0) return;
                int errno = Marshal.GetLastPInvokeError();
                // EIO, ENOSPC: the bytes did not reach the disk
                if (errno != 38 && errno != 22) throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
            // ENOSYS, EINVAL, or no such call: full flushes from now on
            Volatile.Write(ref writeOutMissing, true);
        }
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Flushes the stored files <paramref name="storedNames"/> of <paramref name="cacheDir"/>; missing ones are skipped.</summary>
    public static void Flush(string cacheDir, IReadOnlyCollection<string> storedNames)
    {
        var paths = new List<string>(storedNames.Count);
        foreach (var n in storedNames)
            if (CacheFiles.IsStoredName(n))
            {
                var p = Path.Combine(cacheDir, n);
                if (File.Exists(p)) paths.Add(p);
            }
        if (paths.Count == 1) FlushOne(paths[0]);
        else if (paths.Count > 1) Parallel.ForEach(paths, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, FlushOne);
    }

    static void FlushOne(string path)
    {
        if (TryFlush(path) is { } e) Log.Warning("cannot flush " + path + ": " + e.Message);
    }

    /// <summary>Flushes the file at <paramref name="path"/> to the disk: null, or what failed.</summary>
    public static Exception? TryFlush(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            ToDisk(fs);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e; }
    }

    /// <summary>Flushes the open <paramref name="file"/> and closes it (also when the flush fails): null, or what failed.</summary>
    public static Exception? TryFlush(FileStream file)
    {
        try
        {
            ToDisk(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e; }
        finally
        {
            try { file.Dispose(); }
            catch (IOException) { }
        }
    }

    /// <summary>Flushes waiting for a flush thread (under its own lock); the threads wait on it without spinning.</summary>
    static readonly Queue<(string? path, FileStream? file, TaskCompletionSource<Exception?> done)> queued = new();
    static int threads, idle;

    /// <summary>
    /// Flushes the file at <paramref name="path"/> on a flush thread; the task ends when it is on the disk, with null,
    /// or with what failed. What awaits it goes on on the thread pool, or with <paramref name="continueThere"/> on
    /// the flush thread itself (for short steps such as a rename: no hop to another thread).
    /// </summary>
    public static Task<Exception?> FlushSoon(string path, bool continueThere = false) => Queue(path, null, continueThere);

    /// <summary>As <see cref="FlushSoon(string, bool)"/> for a file still open, which the flush thread then closes: no second open.</summary>
    public static Task<Exception?> FlushSoon(FileStream file, bool continueThere = false) => Queue(null, file, continueThere);

    static Task<Exception?> Queue(string? path, FileStream? file, bool continueThere)
    {
        var done = new TaskCompletionSource<Exception?>(continueThere ? TaskCreationOptions.None : TaskCreationOptions.RunContinuationsAsynchronously);
        bool start = false;
        lock (queued)
        {
            queued.Enqueue((path, file, done));
            // an idle thread takes it; else a new one while fewer than ten run (blocking flushes on the thread
            // pool would hold up the transfers' continuations)
            if (idle > 0) Monitor.Pulse(queued);
            else if (threads < AtOnce) { threads++; start = true; }
        }
        if (start) new Thread(FlushQueued) { IsBackground = true, Name = "cache flush" }.Start();
        return done.Task;
    }

    static void FlushQueued()
    {
        while (true)
        {
            (string? path, FileStream? file, TaskCompletionSource<Exception?> done) next;
            lock (queued)
            {
                // a blocking wait, no spinning: a waiting thread takes no time from the transfers
                while (queued.Count == 0)
                {
                    idle++;
                    Monitor.Wait(queued);
                    idle--;
                }
                next = queued.Dequeue();
            }
            Exception? e;
            try { e = next.file != null ? TryFlush(next.file) : TryFlush(next.path!); }
            catch (Exception other) { e = other; } // a flush that throws otherwise still ends its task
            next.done.TrySetResult(e);
        }
    }
}
