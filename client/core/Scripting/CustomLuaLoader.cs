using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine;
using Scripting;

namespace Client;

/// <summary>
/// Serves the scripts from the script package "Lua.txt": deciphers and unpacks it over several frames, then
/// hands each file out once (localised configuration scripts may have a per-channel override).
/// </summary>
public class CustomLuaLoader : LuaFileLoader
{
    public const string PackageName = "Lua.txt";
    const int BufferSize = 512000;
    const float ExpectedCount = 5000f;
    const float FrameBudget = 0.03f;

    public string luaRootPath = "";
    /// <summary>The check of the unpacked files (<see cref="PackageCheck"/>): what is damaged, or null.</summary>
    public Task<string?>? Check { get; private set; }
    public Dictionary<string, byte[]> dicLuaFile = new();

    public override byte[]? ReadFile(string fileName)
    {
        if (!fileName.EndsWith(".lua", StringComparison.Ordinal)) fileName += ".lua";
        return LoadLuaFileBytes(luaRootPath + fileName) ?? LoadLuaFileBytes(luaRootPath + SystemFolder + fileName);
    }

    public override string FindFileError(string fileName)
    {
        if (luaRootPath.Length > 0) fileName = fileName.Replace(luaRootPath, "");
        return "no find luaFile " + fileName;
    }

    /// <summary>A package file by its path, without ".lua" appended (schema files).</summary>
    public byte[]? LoadPBFile(string fileName) => LoadLuaFileBytes(luaRootPath + fileName);

    public byte[]? LoadLuaFileBytes(string fileName)
    {
        string name = fileName.ToLowerInvariant();
        string? overrideKey = OverrideKey(name);
        if (overrideKey != null && dicLuaFile.Remove(overrideKey, out var own)) return own;
        return dicLuaFile.Remove(name, out var bytes) ? bytes : null;
    }

    /// <summary>The per-channel path of a localised configuration script, or null.</summary>
    static string? OverrideKey(string lowerName)
    {
        string channel = GameVersion.serverChannel;
        if (string.IsNullOrEmpty(channel) || channel == "none") return null;
        string language = LMainApp.Instatce != null ? LMainApp.Instatce.languageType : "";
        if (string.IsNullOrEmpty(language)) language = "cn_cn";
        if (!lowerName.Contains("localization/" + language + "/local_cfg", StringComparison.Ordinal)) return null;
        // every key is lower case, so the channel folder is too
        return lowerName.Replace("local_cfg/", "local_cfg/" + channel.ToLowerInvariant() + "/", StringComparison.Ordinal);
    }

    public static string EntryKey(string entryName)
    {
        string key = entryName.Replace('\\', '/');
        if (key.StartsWith('/')) key = key[1..];
        return key.ToLowerInvariant();
    }

    /// <summary>Unpacks the script package over several frames, reporting progress from 0.3 towards 0.6.</summary>
    public IEnumerator DecodeLuaZipCoroutine()
    {
        DebugTimeStep.AddStep("varn LuaMain.Start DecodeLuaZipCoroutine");
        float start = Time.RealtimeSinceStartup;
        byte[] package = PackageBytes();
        DebugTimeStep.AddStep("varn LuaMain.Start DecodeLuaZipCoroutine bytes Loaded");
        byte[] plain = Decipher(package);
        DebugTimeStep.AddStep("varn LuaMain.Start DecodeLuaZipCoroutine bytes Decrypt");

        var readBuffer = new byte[BufferSize];
        using var entryBuffer = new MemoryStream(BufferSize);
        int count = 0;
        unpackedBytes = 0;
        float progressTime = Time.RealtimeSinceStartup;
        using (var zip = new ZipArchive(new MemoryStream(plain, false), ZipArchiveMode.Read, false, Encoding.UTF8))
        {
            foreach (var entry in zip.Entries)
            {
                count++;
                Store(entry, entryBuffer, readBuffer);
                if (count % 20 == 0 && Time.RealtimeSinceStartup - progressTime > FrameBudget)
                {
                    AppFacade.instance?.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS, Progress(count));
                    progressTime = Time.RealtimeSinceStartup;
                    yield return null;
                }
            }
        }
        Finish(start, count);
    }

    /// <summary>The same unpacking in one call, without progress.</summary>
    public void DecodeLuaZip()
    {
        float start = Time.RealtimeSinceStartup;
        byte[] plain = Decipher(PackageBytes());
        var readBuffer = new byte[BufferSize];
        using var entryBuffer = new MemoryStream(BufferSize);
        int count = 0;
        unpackedBytes = 0;
        using (var zip = new ZipArchive(new MemoryStream(plain, false), ZipArchiveMode.Read, false, Encoding.UTF8))
            foreach (var entry in zip.Entries) { count++; Store(entry, entryBuffer, readBuffer); }
        Finish(start, count);
    }

    public static float Progress(int count) => 0.3f + 0.3f * Math.Clamp(count / ExpectedCount, 0f, 1f);

    static byte[] PackageBytes() =>
        GameVars.loader?.GetData_Obj(PackageName) as byte[]
        ?? throw new InvalidOperationException("the script package \"" + PackageName + "\" is not loaded");

    static byte[] Decipher(byte[] package)
    {
        using var stream = new MemoryStream();
        stream.Write(package);
        EncryptUtil.Decrypt(stream, 0);
        return stream.ToArray();
    }

    /// <summary>Bytes unpacked so far from the package being decoded.</summary>
    long unpackedBytes;

    void Store(ZipArchiveEntry entry, MemoryStream entryBuffer, byte[] readBuffer)
    {
        // within the settings' bounds: a crafted archive stops at the limit, as damaged content
        UpdateTools.ReadEntry(entry, entryBuffer, readBuffer, ref unpackedBytes);
        // the archive reader does not check the entries' checksums: garbled bytes under a matching digest stop here
        if (Crc32.Compute(entryBuffer.GetBuffer().AsSpan(0, (int)entryBuffer.Length)) != entry.Crc32)
            throw new InvalidDataException("the script package's entry \"" + entry.FullName + "\" is damaged: checksum mismatch");
        dicLuaFile[EntryKey(entry.FullName)] = entryBuffer.ToArray();
    }

    void Finish(float start, int count)
    {
        GameVars.loader?.DisposeData(PackageName, false);
        // the schema files are read on a worker now, so the scripts' first pb.load of one finds its types ready
        var schemas = new List<(string, Task<bool>)>();
        foreach (var (key, bytes) in dicLuaFile)
            if (key.EndsWith(".pb", StringComparison.Ordinal)) schemas.Add((key, Scripting.Pb.PbAhead.Read(bytes)));
        Check = PackageCheck.Start(dicLuaFile.Select(kv => (kv.Key, kv.Value)).ToList(), schemas);
        float seconds = Time.RealtimeSinceStartup - start;
        Log.Info("Decode Lua Time \t" + seconds.ToString(CultureInfo.InvariantCulture) + ", LuaCount: " + count);
    }
}
