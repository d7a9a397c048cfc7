using System.Text;
using Client;

namespace Client.Tests;

/// <summary>Enciphered script packages ("Lua.txt") from files in memory or from the sample scripts, made by the packer.</summary>
public static class ScriptPackage
{
    public static byte[] Build(IEnumerable<(string name, string text)> files) =>
        BuildBytes(files.Select(f => (f.name, Encoding.UTF8.GetBytes(f.text))));

    public static byte[] BuildBytes(IEnumerable<(string name, byte[] data)> files)
    {
        var stream = new MemoryStream();
        stream.Write(Tools.Packer.Packages.Zip(files));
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

    /// <summary>The sample game's scripts as the packer packs them.</summary>
    public static byte[] Samples() => Tools.Packer.Packages.ScriptPackage(SamplesFolder);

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
