using com.morvo.proto;
using Engine;

namespace Client;

public partial class AssetVersion
{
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
