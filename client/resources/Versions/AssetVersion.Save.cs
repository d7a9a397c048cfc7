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

    /// <summary>Writes <see cref="local"/> with the registry's entries as the cached "version.dat", atomically.</summary>
    public void SaveLocalVersionFile()
    {
        Log.Info("SaveLocalVersionFile");
        if (local == null)
        {
            // Nothing was ever read or taken over: write no list rather than an empty one.
            Log.Warning("SaveLocalVersionFile: no version list to save");
            return;
        }
        // everything marked so far goes into this save: a pending countdown has nothing left to write
        needSave = false;
        local.versionFiles.Clear();
        local.versionFiles.AddRange(allVersionFiles.Values);
        var path = UpdateAssetHelp.Join(GameVars.localCacheAssetPath, UpdateAssetHelp.versionFileName);
        if (path.StartsWith(GameVars.fileStr, StringComparison.Ordinal)) path = path[GameVars.fileStr.Length..];
        // the files first: a power cut after the save must not leave a list naming bytes that never reached the disk
        // (the list's own full flush then commits the metadata of every file written out before it, see CacheSync)
        FlushFiles().Wait();
        try
        {
            AtomicFile.WriteAllBytes(path, VersionRecords.Serialize(local));
            Log.Info("SaveLocalVersionFile success : " + path);
            VerifiedJournal.Clear(GameVars.localCacheAssetPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("SaveLocalVersionFile failed : " + path + " " + e.Message);
        }
    }
}
