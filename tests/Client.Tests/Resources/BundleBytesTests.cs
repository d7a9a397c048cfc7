using Client.LoadUtil;
using Engine;

namespace Client.Tests.Resources;

/// <summary>
/// Bundles read from the cache or the package live on pooled arrays: each array goes back to the pool once its
/// bundle is unloaded or refused, never before, and nothing the bundle made keeps a view of it.
/// </summary>
[Collection(EngineCollection.Name)]
public class BundleBytesTests : IDisposable
{
    readonly ResourceWorld w = new();
    public void Dispose() => w.Dispose();

    object? LoadOne(string path, out List<string>? failed)
    {
        bool done = false;
        List<string>? f = null;
        w.Loader.Load(path, () => done = true, fnLoadError: x => { f = x; done = true; });
        Assert.True(w.StepUntil(() => done), "request did not end: " + path);
        failed = f;
        return f == null ? w.Loader.GetData_Obj(path) : null;
    }

    static byte[] Pixels(byte r) => TextureAsset.FromImage("swatch", Sample.Png(r))!.Rgba;

    static byte[] Pattern(int size, byte seed) => Enumerable.Range(0, size).Select(i => (byte)(i * 7 + seed)).ToArray();

    /// <summary>The array the pool hands out next for a file of <paramref name="file"/>'s size: the file's own array when it was given back.</summary>
    static bool PoolHolds(byte[] file)
    {
        var a = BundleBytes.Pool.Rent(file.Length);
        try { return a.AsSpan(0, file.Length).SequenceEqual(file); }
        finally { BundleBytes.Pool.Return(a); }
    }

    /// <summary>The next rent of the pool for <paramref name="size"/> bytes gets garbage: whoever still reads that array sees it.</summary>
    static void Scribble(int size)
    {
        var a = BundleBytes.Pool.Rent(size);
        a.AsSpan().Fill(0xEE);
        BundleBytes.Pool.Return(a);
    }

    [Fact]
    public void A_kept_bundle_holds_its_array_until_it_is_unloaded_and_its_assets_outlive_it()
    {
        AssetBundleLoader.AddKeepBundle("Map");
        var raw = Pattern(5000, 3);
        var file = KbndFormat.Write([
            Sample.Template("Root", """{ "name": "Root", "children": [ { "name": "Gate" } ] }"""),
            Sample.Texture("pic", 90),
            new KbndEntry("raw", KbndKind.Bytes, raw)]);
        w.WriteFile("Map/a.kbnd", file);

        var bundle = Assert.IsType<AssetBundle>(LoadOne("Map/a.kbnd", out _));
        Assert.False(PoolHolds(file), "the array went back while the bundle is loaded");
        var rawAsset = bundle.LoadAsset<RawAsset>("raw")!;
        var root = bundle.LoadAsset<GameObject>("Root")!;

        // the bundle still reads its entries after the pool handed out other arrays of its size
        Scribble(file.Length);
        Assert.Equal(Pixels(90), bundle.LoadAsset<TextureAsset>("pic")!.Rgba);

        Assert.True(w.Loader.DisposeData("Map/a.kbnd", false));
        Assert.True(PoolHolds(file), "the unloaded bundle kept its array");
        Scribble(file.Length);
        Assert.Equal(raw, rawAsset.Bytes);
        Assert.Equal("Gate", root.Transform.GetChild(0).GameObject.Name);

        // the next bundle of that size reads whole from the reused array
        var other = Pattern(5000, 11);
        w.WriteFile("Map/b.kbnd", KbndFormat.Write([
            Sample.Template("Root", """{ "name": "Root", "children": [ { "name": "Door" } ] }"""),
            Sample.Texture("pic", 40),
            new KbndEntry("raw", KbndKind.Bytes, other)]));
        var next = Assert.IsType<AssetBundle>(LoadOne("Map/b.kbnd", out _));
        Assert.Equal(other, next.LoadAsset<RawAsset>("raw")!.Bytes);
        Assert.Equal(raw, rawAsset.Bytes);
    }

    [Fact]
    public void A_bundle_taken_apart_by_its_loader_or_refused_gives_its_array_back()
    {
        var pic = KbndFormat.Write([Sample.Texture("__MainAsset", 70), new KbndEntry("pad", KbndKind.Bytes, Pattern(3000, 5))]);
        w.WriteFile("UI/Pic.kbnd", pic);
        Assert.Equal(Pixels(70), Assert.IsType<TextureAsset>(LoadOne("UI/Pic.kbnd", out _)).Rgba);
        Assert.True(PoolHolds(pic), "the main asset's bundle kept its array");

        var panel = KbndFormat.Write([Sample.Template("Panel", """{ "name": "Panel" }"""), new KbndEntry("pad", KbndKind.Bytes, Pattern(3000, 9))]);
        w.WriteFile("UI/Panel.bundle.kbnd", panel);
        Assert.IsType<AssetContainer>(LoadOne("UI/Panel.bundle.kbnd", out _));
        Assert.True(PoolHolds(panel), "the container's bundle kept its array");

        var bad = (byte[])pic.Clone();
        bad[^3] ^= 0x40;
        w.WriteFile("UI/Bad.kbnd", bad);
        Assert.Null(LoadOne("UI/Bad.kbnd", out var failed));
        Assert.Equal(["UI/Bad.kbnd"], failed);
        Assert.True(PoolHolds(bad), "the refused file's array was not given back");
    }
}
