namespace Engine;

/// <summary>
/// The application's folders:
/// <see cref="DataPath"/> (the application's own data, beside the executable by default),
/// <see cref="PersistentDataPath"/> (writable, survives restarts: preferences, cache, log),
/// <see cref="StreamingAssetsPath"/> (shipped content inside the application package, read-only).
/// Each can be overridden by the app's switches (<see cref="ApplyArguments"/>) or by tests (<see cref="Override"/>).
/// The persistent folder is created when missing; a missing data or package folder is logged.
/// </summary>
public static class AppPaths
{
    public const string ApplicationName = "GameClient";

    static readonly object gate = new();
    static string? dataPath, persistentPath, packagePath;

    public static string DataPath
    {
        get { lock (gate) return dataPath ??= Check(DefaultDataPath(), create: false, "data"); }
    }

    public static string PersistentDataPath
    {
        get { lock (gate) return persistentPath ??= Check(DefaultPersistentPath(), create: true, "persistent data"); }
    }

    public static string StreamingAssetsPath
    {
        get { lock (gate) return packagePath ??= Check(DefaultPackagePath(), create: false, "application package"); }
    }

    /// <summary>Sets any of the folders (null keeps the current choice). Paths are made absolute.</summary>
    public static void Override(string? data = null, string? persistent = null, string? package = null)
    {
        lock (gate)
        {
            if (data != null) dataPath = Check(data, create: false, "data");
            if (persistent != null) persistentPath = Check(persistent, create: true, "persistent data");
            if (package != null) packagePath = Check(package, create: false, "application package");
        }
    }

    /// <summary>Forgets every override; the defaults are chosen again on next use (tests).</summary>
    public static void Reset()
    {
        lock (gate) dataPath = persistentPath = packagePath = null;
    }

    /// <summary>
    /// Reads "--data DIR", "--persistent DIR" and "--package DIR" (or "--data=DIR") and returns the other arguments
    /// in order. A switch without a value is logged and ignored.
    /// </summary>
    public static string[] ApplyArguments(IEnumerable<string> args)
    {
        var rest = new List<string>();
        string? data = null, persistent = null, package = null;
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var a = e.Current;
            var eq = a.IndexOf('=');
            var name = eq > 0 ? a[..eq] : a;
            if (name is not ("--data" or "--persistent" or "--package")) { rest.Add(a); continue; }
            string? value = eq > 0 ? a[(eq + 1)..] : e.MoveNext() ? e.Current : null;
            if (string.IsNullOrEmpty(value)) { Log.Error($"{name} needs a folder; ignored"); continue; }
            switch (name)
            {
                case "--data": data = value; break;
                case "--persistent": persistent = value; break;
                default: package = value; break;
            }
        }
        Override(data, persistent, package);
        return rest.ToArray();
    }

    static string DefaultDataPath() => Path.Combine(AppContext.BaseDirectory, "Data");

    static string DefaultPackagePath() => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    static string DefaultPersistentPath() => DefaultPersistentPath(AppContext.BaseDirectory);

    /// <summary>
    /// The user's data folder, one per installation (<paramref name="installDir"/>): two copies of the client
    /// never share a download cache, preferences or log.
    /// </summary>
    public static string DefaultPersistentPath(string installDir)
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root)) root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) return Path.Combine(installDir, "Persistent");
        var install = Path.TrimEndingDirectorySeparator(Path.GetFullPath(installDir));
        var id = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(install)))[..12];
        return Path.Combine(root, ApplicationName, id.ToLowerInvariant());
    }

    static string Check(string path, bool create, string what)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (Directory.Exists(full)) return full;
        if (!create)
        {
            Log.Warning($"The {what} folder {full} does not exist");
            return full;
        }
        try
        {
            Directory.CreateDirectory(full);
            Log.Info($"Created the {what} folder {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the {what} folder {full}: {e.Message}");
        }
        return full;
    }
}
