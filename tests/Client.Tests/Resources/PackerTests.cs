/*
 * Runs the resource packer over a temporary copy of the sample set and reads the result back to
 * prove that it can be used. Each test gets its own folder from SamplesWithScripts, so it may
 * change sources freely. Pack is checked through the folders it writes, while Build is checked
 * through the file list it returns, where a file is found by its logical fileName and its bytes
 * are in data. Ensure is checked for packing again only when a source has changed.
 */
using System.Text;
using Client;
using com.morvo.proto;
using Tools.Packer;

namespace Client.Tests.Resources;

public class PackerTests
{
    static ResouceVersion ReadList(string path) => ProtoBuf.Serializer.Deserialize<ResouceVersion>(File.OpenRead(path));

    /// <summary>
    /// Copies the shared samples first and then adds two scripts and one table, so the shared
    /// folder itself is not altered. The caller owns the returned folder and must dispose it.
    /// </summary>
    static TempDir SamplesWithScripts()
    {
        var t = new TempDir();
        TempDir.Copy(SamplePack.SamplesDir!, t["samples"]);
        t.Write("samples/lua/Main.lua", "print('hi')"u8.ToArray());
        // The non-ASCII folder and file name feed the later check that zip entry names survive as
        // UTF-8.
        t.Write("samples/lua/模块/界面.lua", Encoding.UTF8.GetBytes("return {}"));
        // The base name module becomes the entry module.bytes in the configuration package, and
        // type names the class that the entry is later decoded with.
        t.Write("samples/config/module.json", """{ "type": "ConfigData.DB_ModuleInfo", "list": [ { "className": "LoginModule" } ] }"""u8.ToArray());
        return t;
    }

    [Fact]
    public void Pack_lays_out_the_server_and_the_application_package()
    {
        using var t = SamplesWithScripts();
        // The address is only recorded in the application record and compared below; the test
        // itself sends nothing to it.
        var files = ResourcePacker.Pack(t["samples"], t["server"], t["package"], new PackOptions { RemoteResUrl = "http://127.0.0.1:1/res" });

        var server = ReadList(t["server/ver/1/version.dat"]);
        var shipped = ReadList(t["package/version.dat"]);
        Assert.Equal(files.Count, server.versionFiles.Count);
        // The two lists differ in localVersion: the server's says 0, meaning nothing is held yet,
        // while the shipped one says 1, the version whose files lie in the package.
        Assert.All(server.versionFiles, f => Assert.Equal(0, f.localVersion));
        Assert.All(shipped.versionFiles, f => Assert.Equal(1, f.localVersion));
        foreach (var f in shipped.versionFiles)
        {
            var bytes = File.ReadAllBytes(t["package/" + f.fileMD5Name]);
            // Both folders must hold the same bytes under the same name, or a client would treat a
            // shipped and a downloaded copy as different files.
            Assert.Equal(bytes, File.ReadAllBytes(t["server/ver/1/" + f.fileMD5Name]));
            // The name is the hash of the bytes as stored, after any scrambling. The comparison is
            // case-sensitive, so the packer must write upper-case hex as ToHexString does.
            Assert.Equal(AssetVersionName(bytes), Path.GetFileNameWithoutExtension(f.fileMD5Name));
            Assert.Equal(bytes.Length, f.size);
        }
        var app = ProtoBuf.Serializer.Deserialize<AppVersion>(File.OpenRead(t["server/appVersion.dat"]));
        Assert.Equal(1, app.version);
        Assert.Equal("http://127.0.0.1:1/res", app.remoteResUrl);
        Assert.Contains(shipped.versionFiles, f => f.fileName == "UI/ModuleUI/LoadingUI.bundle.kbnd");
    }

    static string AssetVersionName(byte[] b) => Convert.ToHexString(System.Security.Cryptography.MD5.HashData(b));

    [Fact]
    public void Bundles_are_scrambled_and_read_back_after_descrambling()
    {
        using var t = SamplesWithScripts();
        var files = ResourcePacker.Build(t["samples"], new PackOptions());
        var font = files.Single(f => f.fileName == "UI/Font.kbnd");
        // The scrambled file opens with the 14-byte VarnHead, so the usual bundle signature is not
        // at its start.
        Assert.Equal(AssetBundleEncrypt.VarnHead, font.data[..14]);
        var entries = KbndFormat.Read(AssetBundleEncrypt.UnEncryptAsset(font.data, true));
        Assert.Equal("Font", entries.Single().name);
        Assert.Equal(KbndKind.Font, entries[0].kind);
        // Two builds of unchanged sources must give the same stored names in the same order. A
        // name follows from content, so unstable output would make unchanged files look new.
        Assert.Equal(files.Select(f => f.fileMD5Name), ResourcePacker.Build(t["samples"], new PackOptions()).Select(f => f.fileMD5Name));
        // With Scramble off, the first four bytes are the plain bundle signature, which shows that
        // the option governs only the outer layer.
        var plain = ResourcePacker.Build(t["samples"], new PackOptions { Scramble = false });
        Assert.Equal("KBND"u8.ToArray(), plain.Single(f => f.fileName == "UI/Font.kbnd").data[..4]);
    }

    [Fact]
    public void Script_package_is_an_enciphered_zip_with_utf8_names()
    {
        using var t = SamplesWithScripts();
        var lua = ResourcePacker.Build(t["samples"], new PackOptions()).Single(f => f.fileName == "Lua.txt").data;
        Assert.Equal(0, lua.Length % 8);
        // A zip normally starts with the letters PK, so another first byte shows that the data is
        // not a bare zip.
        Assert.NotEqual((byte)'P', lua[0]);
        var entries = Packages.ReadScriptPackage(lua);
        Assert.Equal("print('hi')", Encoding.UTF8.GetString(entries["Main.lua"]));
        // Entry names are relative to the lua folder and use forward slashes, whatever separator
        // the platform has.
        Assert.True(entries.ContainsKey("模块/界面.lua"));
    }

    [Fact]
    public void Config_package_holds_one_encoded_table_per_entry()
    {
        using var t = SamplesWithScripts();
        var conf = ResourcePacker.Build(t["samples"], new PackOptions()).Single(f => f.fileName == "Conf/data.txt").data;
        var table = ProtoBuf.Serializer.Deserialize<ConfigData.DB_ModuleInfo>(new MemoryStream(Packages.Unzip(conf)["module.bytes"]));
        Assert.Equal("LoginModule", table.list.Single().className);
    }

    [Fact]
    public void Ensure_packs_once_and_again_after_a_source_changes()
    {
        using var t = SamplesWithScripts();
        var o = new PackOptions();
        Assert.True(SamplePack.Ensure(t["package"], t["server"], o, t["samples"]));
        // The second call has the same arguments and untouched sources, so it returns false: true
        // means that a pack was made.
        Assert.False(SamplePack.Ensure(t["package"], t["server"], o, t["samples"]));
        t.Write("samples/lua/Main.lua", "print('changed')"u8.ToArray());
        Assert.True(SamplePack.Ensure(t["package"], t["server"], o, t["samples"]));
    }

    [Fact]
    public void Bad_recipe_sources_are_refused_clearly()
    {
        using var t = SamplesWithScripts();
        // Replaces the recipe with one whose source climbs out of the samples folder. Build must
        // throw rather than read it, and the message must say why.
        File.WriteAllText(t["samples/content/bundles.json"], """{ "bundles": [ { "path": "A.kbnd", "entries": [ { "name": "x", "kind": "bytes", "source": "file:../../etc/passwd" } ] } ] }""");
        var e = Assert.Throws<InvalidDataException>(() => ResourcePacker.Build(t["samples"], new PackOptions()));
        Assert.Contains("outside", e.Message);
    }
}
