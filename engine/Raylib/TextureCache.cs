using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>GPU copies of texture assets, uploaded on first draw and again (in place when the size stays) when the asset's pixels change.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<TextureAsset, (Texture2D tex, int version)> map = new(ReferenceEqualityComparer.Instance);
    readonly List<TextureAsset> gone = new();

    public unsafe Texture2D Get(TextureAsset asset)
    {
        if (map.TryGetValue(asset, out var e))
        {
            if (e.version == asset.Version) return e.tex;
            if (e.tex.Width == asset.Width && e.tex.Height == asset.Height)
            {
                // new pixels of the same size (a video's next picture): written into the texture there is
                fixed (byte* p = asset.Rgba) RL.UpdateTexture(e.tex, p);
                map[asset] = (e.tex, asset.Version);
                return e.tex;
            }
            RL.UnloadTexture(e.tex);
        }
        Texture2D tex;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        fixed (byte* p = asset.Rgba)
        {
            var img = new Image { Data = p, Width = asset.Width, Height = asset.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        MeshSubmitter.NoteMade(t0);
        map[asset] = (tex, asset.Version);
        return tex;
    }

    /// <summary>Frees the GPU copies of destroyed assets.</summary>
    public void Sweep()
    {
        foreach (var kv in map) if (!kv.Key.IsAlive) gone.Add(kv.Key);
        foreach (var a in gone) { RL.UnloadTexture(map[a].tex); map.Remove(a); }
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (var (tex, _) in map.Values) RL.UnloadTexture(tex);
        map.Clear();
    }
}
