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
    /// files' flush first, then the list with its full flush, after every save started before it (an older list
    /// never lands over a newer one). Whatever may only follow the list on the disk waits for the task. The task
    /// never faults: it ends with null, or with the error line of a failed write, which the caller logs (on the
    /// main thread, see <see cref="LogFailure"/>). <paramref name="then"/> runs on the same task right after a
    /// successful write (a record that must reach the disk after the list) and returns its own error line or null.
    /// </summary>
    public Task<string?> SaveLocalVersionFileSoon(Func<string?>? then = null)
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
        // (the list's own full flush then commits the metadata of every file written out before it, see CacheSync)
        var files = FlushFiles();
        var before = saving;
        var save = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            try
            {
                await files.ConfigureAwait(false);
                if (Write(path, bytes, cacheDir) is { } failed) return failed;
                return then?.Invoke();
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

    static string? Write(string path, byte[] bytes, string cacheDir)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            Log.Info("SaveLocalVersionFile success : " + path);
            VerifiedJournal.Clear(cacheDir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "SaveLocalVersionFile failed : " + path + " " + e.Message;
        }
    }
}
