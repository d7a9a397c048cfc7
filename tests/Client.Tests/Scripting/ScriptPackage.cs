using System.IO.Compression;
using System.Text;
using Client;

namespace Client.Tests;

/// <summary>Builds enciphered script packages ("Lua.txt") from files in memory or from the sample scripts.</summary>
public static class ScriptPackage
{
    public static byte[] Build(IEnumerable<(string name, string text)> files) =>
        BuildBytes(files.Select(f => (f.name, Encoding.UTF8.GetBytes(f.text))));

    public static byte[] BuildBytes(IEnumerable<(string name, byte[] data)> files)
    {
        var zipped = new MemoryStream();
        using (var zip = new ZipArchive(zipped, ZipArchiveMode.Create, true, Encoding.UTF8))
            foreach (var (name, data) in files)
            {
                using var s = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                s.Write(data);
            }
        var stream = new MemoryStream();
        stream.Write(zipped.ToArray());
        EncryptUtil.Encrypt(stream);
        return stream.ToArray();
    }

    public static string SamplesFolder
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "samples", "lua");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("samples/lua");
        }
    }

    /// <summary>The sample game's scripts as a package.</summary>
    public static byte[] Samples()
    {
        string root = SamplesFolder;
        return BuildBytes(Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(p => (Path.GetRelativePath(root, p).Replace('\\', '/'), File.ReadAllBytes(p))));
    }

    /// <summary>A package whose "Main.lua" is the given text.</summary>
    public static byte[] WithMain(string mainLua, params (string name, string text)[] more) =>
        Build(new[] { ("Main.lua", mainLua) }.Concat(more));

    public const string MinimalMain = """
Main = {} GameHeartbeat = {}
function Main.Start(isDebug) end
function GameHeartbeat.Update(dt, udt) end
function GameHeartbeat.LateUpdate() end
function GameHeartbeat.FixedUpdate(dt) end
""";
}
