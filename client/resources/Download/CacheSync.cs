using System.Runtime.InteropServices;
using Engine;

namespace Client;

/// <summary>
/// Puts downloaded files on the disk before a list that names them is saved. On Linux a downloaded file's
/// write-out is begun on the transfer's own thread (<see cref="WriteOutLater"/>), the file moves into place at
/// once; a thread of its own waits for them in batches while the transfers go on, and the list's save first waits
/// for the rest (<see cref="Settle"/>): a wake per batch instead of a flush thread and a hop per file. Elsewhere, and for
/// files other writers marked (<see cref="Flush"/>, before the next list save), each file is flushed fully, on
/// flush threads of their own (<see cref="FlushSoon(FileStream, bool)"/>), at most ten at a time. Only this run's
/// files are flushed, not the whole file system (a file system's flush would wait for every other program's
/// writes too). Runs on any thread.
/// On Linux a file's flush writes its bytes out and waits for them without a journal commit of its own: the list's
/// save, which flushes the list fully, commits the file system's journal with every earlier file's metadata (and
/// flushes the disk's cache), so the list reaches the disk only after the files it names. One commit per update
/// instead of one per file, which a busy disk serves slowly.
/// </summary>
public static class CacheSync
{
    const int AtOnce = 10;

    /// <summary>
    /// Begins putting an open file's bytes on the disk (on Linux the writes start and <see cref="AwaitDisk"/> waits
    /// for them; elsewhere the file is flushed fully); replaceable by tests (a disk that fails the flush).
    /// </summary>
    public static Action<FileStream> ToDisk = BeginWriteOut;

    /// <summary>Waits until the writes that <see cref="ToDisk"/> began are on the disk; replaceable by tests.</summary>
    public static Action<FileStream> AwaitDisk = AwaitWriteOut;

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
        if (!Defers) return;
        try { TrySyncRange(fs, Write); }
        catch (IOException) { }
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
        if (Defers && TrySyncRange(fs, WaitBefore | Write | WaitAfter)) return;
        fs.Flush(flushToDisk: true);
    }

    /// <summary>True where a file's write-out can begin without waiting (Linux): <see cref="WriteOutLater"/> applies.</summary>
    public static bool Defers => OperatingSystem.IsLinux() && !Volatile.Read(ref writeOutMissing);

    /// <summary>The default <see cref="ToDisk"/>: the writes begun (see <see cref="Defers"/>), else a full flush.</summary>
    public static void BeginWriteOut(FileStream fs)
    {
        if (Defers && TrySyncRange(fs, Write)) return;
        fs.Flush(flushToDisk: true);
    }

    /// <summary>The default <see cref="AwaitDisk"/>: waits for the writes (and writes what was written since); nothing after a full flush.</summary>
    public static void AwaitWriteOut(FileStream fs)
    {
        if (Defers && !TrySyncRange(fs, WaitBefore | Write | WaitAfter)) fs.Flush(flushToDisk: true);
    }

    /// <summary>sync_file_range over the whole file: false when the call is not offered (full flushes from then on).</summary>
    static bool TrySyncRange(FileStream fs, uint flags)
    {
        try
        {
            if (SyncFileRange((int)fs.SafeFileHandle.DangerousGetHandle(), 0, 0, flags) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            // EIO, ENOSPC: the bytes did not reach the disk
            if (errno != 38 && errno != 22) throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        // ENOSYS, EINVAL, or no such call
        Volatile.Write(ref writeOutMissing, true);
        return false;
    }

    /// <summary>Files whose write-out began and that no one waits for yet, with their final paths (the lock of the waits).</summary>
    static readonly List<(FileStream file, string final)> begun = new();

    /// <summary>
    /// Begun files a thread of its own waits for in batches of this many while the transfers go on: the list's save
    /// finds only the last few left to wait for, and no more files than this stay open at once.
    /// </summary>
    const int Batch = 16;

    /// <summary>Files of the batch the waiting thread is on (under the lock of <see cref="begun"/>).</summary>
    static int waiting;
    static bool waiterStarted;

    /// <summary>Files whose bytes a batch's wait found missing, for the settle of their folder (under the same lock).</summary>
    static readonly List<(string final, string text)> failedBefore = new();

    /// <summary>
    /// Begins the write-out of a downloaded file (<see cref="ToDisk"/>) that is about to move to <paramref name="final"/>,
    /// without waiting: the file stays open until the waiting thread or a <see cref="Settle"/> of its folder waits
    /// for it. Null, or what failed (the file is closed then). Only where <see cref="Defers"/>.
    /// </summary>
    public static Exception? WriteOutLater(FileStream file, string final)
    {
        try { ToDisk(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close(file);
            return e;
        }
        lock (begun)
        {
            begun.Add((file, final));
            if (begun.Count >= Batch)
            {
                if (!waiterStarted)
                {
                    waiterStarted = true;
                    // blocking waits of its own: none holds up a pool thread
                    new Thread(WaitBegun) { IsBackground = true, Name = "cache settle" }.Start();
                }
                Monitor.PulseAll(begun);
            }
        }
        return null;
    }

    static void WaitBegun()
    {
        while (true)
        {
            List<(FileStream file, string final)> batch;
            lock (begun)
            {
                while (begun.Count < Batch) Monitor.Wait(begun);
                batch = new(begun);
                begun.Clear();
                waiting = batch.Count;
            }
            var failed = Wait(batch);
            lock (begun)
            {
                failedBefore.AddRange(failed);
                waiting = 0;
                Monitor.PulseAll(begun);
            }
        }
    }

    /// <summary>
    /// Waits until every file of <paramref name="dir"/> handed to <see cref="WriteOutLater"/> is on the disk, and closes
    /// them. Null, or the error line naming the files whose bytes did not reach the disk: each is deleted (a later
    /// check fetches it again) and a list naming them must not be saved.
    /// </summary>
    public static string? Settle(string dir)
    {
        var root = Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        bool Mine(string final) => final.StartsWith(root, StringComparison.Ordinal);
        List<(FileStream file, string final)> mine;
        var failed = new List<(string final, string text)>();
        lock (begun)
        {
            // the waiting thread's batch may hold files of this folder
            while (waiting > 0) Monitor.Wait(begun);
            mine = begun.Where(b => Mine(b.final)).ToList();
            begun.RemoveAll(b => Mine(b.final));
            failed.AddRange(failedBefore.Where(f => Mine(f.final)));
            failedBefore.RemoveAll(f => Mine(f.final));
        }
        failed.AddRange(Wait(mine));
        return failed.Count == 0 ? null : string.Join("; ", failed.Select(f => f.text));
    }

    /// <summary>Waits for each file and closes it; the files whose bytes did not reach the disk are deleted and returned.</summary>
    static List<(string final, string text)> Wait(List<(FileStream file, string final)> files)
    {
        var failed = new List<(string final, string text)>();
        foreach (var (file, final) in files)
        {
            try { AwaitDisk(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("cannot flush " + final + " to the disk: " + e.Message);
                CacheFiles.TryDelete(final);
                failed.Add((final, "cannot flush " + final + ": " + e.Message));
            }
            finally { Close(file); }
        }
        return failed;
    }

    static void Close(FileStream file)
    {
        try { file.Dispose(); }
        catch (IOException) { }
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
            AwaitDisk(fs);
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
            AwaitDisk(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e; }
        finally { Close(file); }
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
