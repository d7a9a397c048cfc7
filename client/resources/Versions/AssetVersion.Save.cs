using com.morvo.proto;
using Engine;

namespace Client;

public partial class AssetVersion
{
    /// <summary>
    /// Puts the files marked current since the last flush on the disk, off the main thread; a save after it has
    /// nothing left to flush. The update's end waits for it before its save, so the screen keeps drawing.
    /// </summary>
    public Task FlushFiles()
    {
        if (unflushed.Count == 0) return Task.CompletedTask;
        var names = unflushed.ToArray();
        unflushed.Clear();
        var dir = GameVars.localCacheAssetPath;
        return Task.Run(() => CacheSync.Flush(dir, names));
    }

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
