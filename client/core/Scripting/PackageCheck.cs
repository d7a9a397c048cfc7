using KeraLua;

namespace Client;

/// <summary>
/// Every Lua file and schema file of an unpacked script package is read once on a worker before the scripts run:
/// a Lua file that does not compile, or a schema file that does not read, is damaged content, found while the
/// start-up can still be given up (met later by a <c>require</c> or a <c>pb.load</c>, the scripts would stop half
/// started without a word to the player).
/// </summary>
public static class PackageCheck
{
    /// <summary>
    /// Starts the check of <paramref name="files"/> (entry key → bytes; the bytes must not change meanwhile) with the
    /// schema reads already under way; the task's result is what is damaged, or null.
    /// </summary>
    public static Task<string?> Start(IReadOnlyList<(string key, byte[] bytes)> files, IReadOnlyList<(string key, Task<bool> read)> schemas) =>
        Task.Run(async () =>
        {
            if (Compile(files) is { } bad) return bad;
            foreach (var (key, read) in schemas)
                if (!await read.ConfigureAwait(false)) return "\"" + key + "\" is not a schema set";
            return null;
        });

    /// <summary>Compiles (does not run) each ".lua" file in a bare state of its own, text chunks only, as the host loads them.</summary>
    static string? Compile(IReadOnlyList<(string key, byte[] bytes)> files)
    {
        using var lua = new Lua(openLibs: false);
        foreach (var (key, bytes) in files)
        {
            if (!key.EndsWith(".lua", StringComparison.Ordinal)) continue;
            var status = lua.LoadBuffer(bytes, "@" + key[..^4], "t");
            if (status != LuaStatus.OK) return "\"" + key + "\" does not compile: " + (lua.ToString(-1) ?? status.ToString());
            lua.SetTop(0);
        }
        return null;
    }
}
