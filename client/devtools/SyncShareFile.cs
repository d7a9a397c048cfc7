namespace Client;

/// <summary>One folder pair of the developer file sync.</summary>
public class SyncShareInfo
{
    public string from = "";
    public string to = "";
    public string fileP = "";
}

/// <summary>
/// On a developer machine, copies the shared scripts and the exported configuration from the checkout's shared
/// folders into the client project, only files that are new or changed (by MD5). Elsewhere (no project marker in
/// the data folder's path) there is nothing to sync.
/// </summary>
public static class SyncShareFile
{
    /// <summary>The folder names that mark a data folder inside a developer checkout.</summary>
    public static string ProjectMarker = "Client/Assets";

    public static List<SyncShareInfo> syncShareInfos = new();
    public static bool canSync;

    /// <summary>The application's data folder; replaceable by tests.</summary>
    public static Func<string> DataFolder = () => Engine.AppPaths.DataPath;
    /// <summary>The client project (the working folder); replaceable by tests.</summary>
    public static Func<string> ProjectFolder = Directory.GetCurrentDirectory;

    public static void Init()
    {
        syncShareInfos.Clear();
        var d = DataFolder().Replace('\\', '/');
        int at = d.IndexOf(ProjectMarker, StringComparison.Ordinal);
        if (at <= 0)
        {
            canSync = false;
            return;
        }
        var root = d[..(at - 1)];
        var project = ProjectFolder().Replace('\\', '/');
        Add(root + "/Shared/lua_shared/", project + "/LuaCode/lua_shared/", "*.lua");
        Add(root + "/Tools/ExcelRoot/Out/Conf/", project + "/Assets/RawAssets/Conf/Bytes/", "*.bytes");
        Add(root + "/Tools/ExcelRoot/Out/LuaFile/", project + "/LuaCode/DB/Data/", "*.lua");
        canSync = syncShareInfos.Count > 0;
    }

    static void Add(string from, string to, string pattern)
    {
        if (Directory.Exists(from) && Directory.Exists(to)) syncShareInfos.Add(new SyncShareInfo { from = from, to = to, fileP = pattern });
    }

    /// <summary>Syncs every pair; the relative paths copied, or null when there is no pair.</summary>
    public static List<string>? SyncFiles()
    {
        Init();
        if (syncShareInfos.Count == 0) return null;
        var copied = new List<string>();
        foreach (var pair in syncShareInfos) SyncFiles(pair, copied);
        return copied;
    }

    /// <summary>Syncs one pair, adding the relative path of each file copied to <paramref name="list"/>.</summary>
    public static List<string> SyncFiles(SyncShareInfo pair, List<string>? list)
    {
        list ??= new List<string>();
        if (!Directory.Exists(pair.from)) return list;
        Directory.CreateDirectory(pair.to);
        foreach (var file in Directory.EnumerateFiles(pair.from, pair.fileP, SearchOption.AllDirectories))
        {
            var full = file.Replace('\\', '/');
            var relative = full.StartsWith(pair.from, StringComparison.Ordinal) ? full[pair.from.Length..] : Path.GetRelativePath(pair.from, full);
            var target = Path.Combine(pair.to, relative);
            if (File.Exists(target) && Helps.GetFileMD5(target) == Helps.GetFileMD5(file)) continue;
            list.Add(relative);
            var dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.Copy(file, target, true);
        }
        return list;
    }
}
