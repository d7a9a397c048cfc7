using com.morvo.proto;
using Engine;

namespace Client;

public partial class HttpPreDldFile
{
    /// <summary>Stored names a worker is on: a second entry with the same name waits, so two never share a temporary file.</summary>
    readonly HashSet<string> inFlight = new(StringComparer.Ordinal);
    string cacheDir = "";
    readonly Action takeEndings;

    public HttpPreDldFile() => takeEndings = TakeEndings;
    /// <summary>The generation at which the current list began (stops within it keep the names).</summary>
    int listGeneration;

    readonly object cachedGate = new();
    /// <summary>
    /// Names in the cache folder, listed once per list by the first worker that needs it, with the files the list
    /// moved in since (under <see cref="cachedGate"/>); null until listed, or when the folder could not be read.
    /// One listing instead of a lookup per file: looking up a name that is not there takes the folder's lock, and
    /// queues behind the ten workers creating and renaming files in it.
    /// </summary>
    HashSet<string>? cachedNames;
    bool cachedListed;

    /// <summary>True when <paramref name="storedName"/> is in the cache (a folder that cannot be listed is asked per file).</summary>
    bool InCache(string storedName, string path)
    {
        lock (cachedGate)
        {
            if (!cachedListed)
            {
                cachedListed = true;
                try
                {
                    cachedNames = Directory.Exists(cacheDir)
                        ? new HashSet<string>(Directory.EnumerateFiles(cacheDir).Select(Path.GetFileName).OfType<string>(), StringComparer.Ordinal)
                        : new HashSet<string>(StringComparer.Ordinal);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("cannot list the cache " + cacheDir + ": " + e.Message);
                    cachedNames = null;
                }
            }
            if (cachedNames != null) return cachedNames.Contains(storedName);
        }
        return File.Exists(path);
    }

    /// <summary>
    /// A worker: takes queued files one after another until none is left for its generation. A verified transfer is
    /// put on the disk, moved into place and journalled by <see cref="Commit"/> while the worker goes on with the next file.
    /// </summary>
    async Task Work(int gen, CancellationToken ct)
    {
        try
        {
            while (Take(gen) is { } s)
            {
                string? error;
                (string temp, FileStream file)? verified = null;
                try { (error, verified) = await Fetch(s, ct); }
                catch (Exception e) { error = e.Message; } // a file never stays running unseen
                if (verified is not { } v)
                {
                    End(s, gen, error);
                    continue;
                }
                lock (gate) if (gen == generation) s.state = FileState.Committing;
                _ = Commit(s, gen, v.temp, v.file);
            }
        }
        finally { Interlocked.Decrement(ref workers); }
    }

    /// <summary>
    /// A verified temporary file: on the disk, then moved into place and recorded in the journal, in that order: a
    /// crash at any point leaves no record of a file the disk may not hold. A flush that fails gives the file up.
    /// On Linux the write-out only begins here, on the transfer's thread, and the list's save waits for it
    /// (<see cref="CacheSync.Settle"/>); a power cut before then may leave a journal record of a file whose bytes
    /// never landed, which the boot's digest check of the cached files fetches again.
    /// </summary>
    async Task Commit(Slot s, int gen, string temp, FileStream file)
    {
        string? error = null;
        try
        {
            var f = s.file;
            var final = temp[..^CacheFiles.TempSuffix.Length];
            Exception? e;
            if (CacheSync.Defers) e = CacheSync.WriteOutLater(file, final);
            // flushed through the handle the transfer wrote it with, then closed; the move into place and the
            // journal record follow on the flush thread
            else e = await CacheSync.FlushSoon(file, continueThere: true).ConfigureAwait(false);
            if (e != null)
            {
                error = FlushError(f, temp, e);
                CacheFiles.TryDelete(temp);
            }
            else if (!CacheFiles.TryCommit(temp, final)) error = "cannot store " + final;
            else
            {
                lock (cachedGate) cachedNames?.Add(f.fileMD5Name!);
                Log.Info(string.Format("Write Server File {0} to {1}", f.fileName, final));
                // recorded off the main thread, before it hears of the file: a kill after the move into place keeps it
                VerifiedJournal.AppendSoon(cacheDir, f);
            }
        }
        catch (Exception e) { error = e.Message; }
        End(s, gen, error);
    }

    static string FlushError(FileVersion f, string path, Exception e)
    {
        Log.Error("download of " + f.fileName + " failed: cannot flush " + path + " to the disk: " + e.Message);
        var text = "cannot flush " + path + ": " + e.Message;
        return StorageErrors.IsFull(e) ? StorageErrors.FullPrefix + text : text;
    }

    /// <summary>The worker is done with the file: its end goes to the main thread.</summary>
    void End(Slot s, int gen, string? error)
    {
        lock (gate)
        {
            s.busy = false;
            // after a stop the file is queued again: its state is no longer this worker's
            if (gen == generation) s.state = FileState.Ending;
            // a new list cleared the names: an older worker's end is not its to remove
            if (s.file.fileMD5Name != null && gen >= listGeneration) inFlight.Remove(s.file.fileMD5Name);
        }
        endings.Enqueue(new Ending(s, gen, error));
        MainThreadQueue.Post(takeEndings);
    }

    /// <summary>
    /// At the start of the next frame, before the components' steps: the ends the workers posted are taken at once,
    /// so whoever waits for the list's completion sees it in that same frame. The per-frame step takes them too.
    /// </summary>
    void TakeEndings()
    {
        // the queue is shared by every host: only this component's own host takes its ends
        if (!IsAlive || !Enabled || ended || _isStopLoading || Host != EngineHost.Current) return;
        if (Reachability() == NetworkReachability.NotReachable) return;
        Drain();
        CheckEnd();
    }

    Slot? Take(int gen)
    {
        lock (gate)
        {
            if (gen != generation) return null;
            for (int i = 0; i < _downLoadList.Count; i++)
            {
                var s = _downLoadList[i];
                var name = s.file.fileMD5Name;
                if (s.busy || (name != null && inFlight.Contains(name))) continue;
                _downLoadList.RemoveAt(i);
                if (name != null) inFlight.Add(name);
                s.busy = true;
                s.state = FileState.Running;
                return s;
            }
            return null;
        }
    }

    /// <summary>
    /// One file on a worker: a cached copy that matches its name counts (once on the disk); else fetched (once more
    /// with a query on an error) and hashed as it arrives. The error text, or the temporary file that holds the
    /// verified bytes (and the file, still open), to be committed.
    /// </summary>
    async Task<(string? error, (string temp, FileStream file)? verified)> Fetch(Slot s, CancellationToken ct)
    {
        var f = s.file;
        if (!CacheFiles.TryResolve(cacheDir, f.fileMD5Name, out var final)) return (CacheFiles.RefusedNameError, null);
        // a stale temporary is truncated by the transfer, and removed when the transfer fails
        var temp = final + CacheFiles.TempSuffix;
        if (InCache(f.fileMD5Name!, final))
        {
            if (RemoteFile.Matches(f, Helps.GetFileMD5(final)))
            {
                // a copy an earlier run moved in may not have reached the disk yet
                if (await CacheSync.FlushSoon(final).ConfigureAwait(false) is { } e) return (FlushError(f, final, e), null);
                Log.Info(string.Format("Already Dowload File {0} to {1}", f.fileName, final));
                return (null, null);
            }
            Log.Warning("cached file " + final + " does not match its name: fetched again");
            CacheFiles.TryDelete(final);
            lock (cachedGate) cachedNames?.Remove(f.fileMD5Name!);
        }
        for (int attempt = 0; ; attempt++)
        {
            var url = RemoteFile.Url(f);
            if (attempt > 0) url += "?ver=" + Random.Shared.Next(100000);
            var handler = new Md5FileHandler(temp, keepOpen: true);
            var req = RemoteFile.Request(f, url, handler);
            s.request = req;
            string? error;
            using (ct.Register(req.Abort))
                error = await req.SendHere().ConfigureAwait(false);
            if (error != null)
            {
                CacheFiles.TryDelete(temp);
                if (ct.IsCancellationRequested) return (error, null);
                if (handler.StorageFull)
                {
                    // no retry: the device stays full until the player frees space
                    Log.Error("download of " + f.fileName + " failed: no space left on the device (" + error + ")");
                    return (StorageErrors.FullPrefix + error, null);
                }
                if (attempt == 0) continue;
                return (error, null);
            }
            var file = handler.TakeFile()!;
            if (!RemoteFile.Matches(f, handler.Md5))
            {
                Log.Error(string.Format("local file : {0}, md5 : {1}, fmd5 : {2}", temp, f.fileMD5Name, handler.Md5));
                file.Dispose();
                CacheFiles.TryDelete(temp);
                return ("md5", null);
            }
            return (null, (temp, file));
        }
    }
}

