using ConfigData;
using Engine;

namespace Client;

/// <summary>Turns the multi-language text file (key=value lines) into the "MutilLanguageInfo" table.</summary>
public static class Factory_MutilLanaguageInfo
{
    public const string RawPath = "/RawAssets/Conf/Raw/MutilLanguageInfo.txt";

    /// <summary>The table of the application data folder's text file; a missing file is an error.</summary>
    public static DB_MutilLanguageInfo CreateInfo() => CreateInfo(File.ReadAllLines(AppPaths.DataPath + RawPath));

    /// <summary>
    /// One row per line holding exactly one '=' (after trimming the line), ids from 1 in file order; the two
    /// parts are kept as written. Other lines are skipped and use up no id.
    /// </summary>
    public static DB_MutilLanguageInfo CreateInfo(IEnumerable<string> lines)
    {
        var table = new DB_MutilLanguageInfo();
        int id = 1;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.Contains('=')) continue;
            var parts = line.Split('=');
            if (parts.Length != 2) continue;
            table.dataList.Add(new MutilLanguageInfo { id = id++, key = parts[0], strValue = parts[1] });
        }
        return table;
    }
}
