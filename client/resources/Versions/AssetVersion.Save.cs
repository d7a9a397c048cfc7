using com.morvo.proto;
using Engine;

namespace Client;

public partial class AssetVersion
{
    /// <summary>
    /// Puts the files marked current since the last flush on the disk, off the main thread; a save after it has
    /// nothing left to flush. The task also waits for the flushes started before it: a save waiting on it never
    /// names a file whose flush is still running. The update's end waits for it before its save, so the screen keeps drawing.
    /// </summary>
    public Task FlushFiles()
    {
        if (unflushed.Count == 0) return flushing;
        var names = unflushed.ToArray();
        unflushed.Clear();
        var dir = GameVars.localCacheAssetPath;
        var before = flushing;
        flushing = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            CacheSync.Flush(dir, names);
        });
        return flushing;
    }

    /// <summary>The last flush started by <see cref="FlushFiles"/> (it follows the ones before it).</summary>
    Task flushing = Task.CompletedTask;

    /// <summary>Writes <see cref="local"/> with the registry's entries as the cached "version.dat", atomically, and waits for it.</summary>
    public void SaveLocalVersionFile()
    {
        if (SaveLocalVersionFileSoon().Result is { } failed) Log.Error(failed);
    }

    /// <summary>
    /// As <see cref="SaveLocalVersionFile"/>, the list taken as it is now and written off the main thread: its
    /// files' flush first, then the list, after every save started before it (an older list never lands over a
    /// newer one). Whatever may only follow the list on the disk waits for the task. The task never faults: it ends
    /// with null, or with the error line of a failed write, which the caller logs (on the main thread, see
    /// <see cref="LogFailure"/>). <paramref name="record"/> is a file (the app record) that must reach the disk with
    /// the list and never name a list the disk does not hold: both are written to temporary files and written out
    /// together, then moved into place, the list first, and the folder is flushed once (see <see cref="Commit"/>).
    /// A list that cannot be written writes no record.
    /// </summary>
    public Task<string?> SaveLocalVersionFileSoon((string path, byte[] bytes)? record = null)
    {
        Log.Info("SaveLocalVersionFile");
        if (local == null)
        {
            // Nothing was ever read or taken over: write no list rather than an empty one.
            Log.Warning("SaveLocalVersionFile: no version list to save");
            return After(saving);
        }
        // everything marked so far goes into this save: a pending countdown has nothing left to write
        needSave = false;
        local.versionFiles.Clear();
        local.versionFiles.AddRange(allVersionFiles.Values);
        // the registry changes on the main thread: the list's bytes are taken here
        var bytes = VersionRecords.Serialize(local);
        var cacheDir = GameVars.localCacheAssetPath;
        var path = UpdateAssetHelp.Join(cacheDir, UpdateAssetHelp.versionFileName);
        if (path.StartsWith(GameVars.fileStr, StringComparison.Ordinal)) path = path[GameVars.fileStr.Length..];
        // the files first: a power cut after the save must not leave a list naming bytes that never reached the disk
        // (the folder's flush after the list's move then commits the metadata of every file written out before it, see CacheSync)
        var files = FlushFiles();
        var before = saving;
        var save = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            try
            {
                await files.ConfigureAwait(false);
                // the downloaded files whose write-out began: on the disk before the list that names them
                if (CacheSync.Settle(Path.GetDirectoryName(Path.GetFullPath(path))!) is { } notOnDisk)
                    return "SaveLocalVersionFile failed : " + path + " " + notOnDisk;
                return Commit(path, bytes, cacheDir, record);
            }
            catch (Exception e) { return "SaveLocalVersionFile failed : " + path + " " + e.GetType().Name + ": " + e.Message; }
        });
        saving = save;
        return save;
    }

    static async Task<string?> After(Task before)
    {
        await before.ConfigureAwait(false);
        return null;
    }

    /// <summary>Logs the failure of a save no one waits for, on the main thread.</summary>
    public static void LogFailure(Task<string?> save) =>
        _ = save.ContinueWith(t => { if (t.Result is { } failed) MainThreadQueue.Post(() => Log.Error(failed)); }, TaskScheduler.Default);

    /// <summary>The last save started (it follows the ones before it).</summary>
    Task saving = Task.CompletedTask;

    /// <summary>
    /// The list (and <paramref name="record"/>) to the disk in one round: each written to its temporary file, both
    /// written out at once, the list moved into place (the journal it replaces goes), then the record, and the
    /// folder flushed once, which commits both moves with every file written out before them. The moves keep their
    /// order on the disk: a power cut leaves the old pair, the new list with the old record (the next run checks
    /// again), or the new pair; never a record naming a list the disk does not hold. Null, or the error line.
    /// </summary>
    static string? Commit(string path, byte[] bytes, string cacheDir, (string path, byte[] bytes)? record)
    {
        FileStream? list = null, next = null;
        string? recordFailed = null;
        try
        {
            try { list = WriteTemp(path, bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "SaveLocalVersionFile failed : " + path + " " + e.Message;
            }
            if (record is { } r)
            {
                try { next = WriteTemp(r.path, r.bytes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { recordFailed = "cannot write " + r.path + ": " + e.Message; }
            }
            try
            {
                // both writes in flight before either is waited for
                CacheSync.StartWriteOut(list);
                if (next != null) CacheSync.StartWriteOut(next);
                CacheSync.WriteOut(list);
                list.Dispose();
                list = null;
                File.Move(AtomicFile.TempPathFor(path), path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                list?.Dispose();
                next?.Dispose();
                CacheFiles.TryDelete(AtomicFile.TempPathFor(path));
                if (next != null) CacheFiles.TryDelete(AtomicFile.TempPathFor(record!.Value.path));
                return "SaveLocalVersionFile failed : " + path + " " + e.Message;
            }
            Log.Info("SaveLocalVersionFile success : " + path);
            VerifiedJournal.Clear(cacheDir);
            if (next != null)
            {
                var rp = record!.Value.path;
                try
                {
                    CacheSync.WriteOut(next);
                    next.Dispose();
                    next = null;
                    File.Move(AtomicFile.TempPathFor(rp), rp, overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    CacheFiles.TryDelete(AtomicFile.TempPathFor(rp));
                    recordFailed = "cannot write " + rp + ": " + e.Message;
                }
            }
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
                CacheSync.FlushFolder(dir);
                if (record is { } moved && Path.GetDirectoryName(Path.GetFullPath(moved.path)) is { } other && other != dir) CacheSync.FlushFolder(other);
            }
            catch (IOException e) { return "SaveLocalVersionFile failed : " + path + " " + e.Message; }
            return recordFailed;
        }
        finally
        {
            list?.Dispose();
            next?.Dispose();
        }
    }

    /// <summary>The temporary file of <paramref name="path"/> with <paramref name="bytes"/>, still open; its folder made when missing.</summary>
    static FileStream WriteTemp(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var fs = AtomicFile.CreateTemp(AtomicFile.TempPathFor(path), FileShare.None, 0);
        try { fs.Write(bytes); }
        catch
        {
            fs.Dispose();
            throw;
        }
        return fs;
    }
}
