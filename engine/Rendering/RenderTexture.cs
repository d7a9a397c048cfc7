namespace Engine;

public enum RenderTextureFormat : byte { ARGB32, ARGBHalf, ARGBFloat, Depth, Default = ARGB32 }

/// <summary>
/// An image a camera or a full-screen pass draws into; usable as a texture. The backend makes its GPU copy
/// on first use and frees it on <see cref="Release"/> (or when the texture is destroyed).
/// </summary>
public sealed class RenderTexture : Texture
{
    static readonly List<RenderTexture> pool = new();
    int w, h;
    bool created;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"render texture size {width}x{height} is not positive");
        w = width; h = height; this.depth = depth; this.format = format;
        Name = $"RenderTexture {width}x{height}";
    }

    public override int Width => w;
    public override int Height => h;
    /// <summary>Bits of the depth buffer (0, 16 or 24).</summary>
    public int depth { get; }
    public RenderTextureFormat format { get; }
    public bool useMipMap { get; set; }
    public bool IsCreated() => created && IsAlive;
    public bool Create() { if (!IsAlive) return false; created = true; Version++; return true; }
    /// <summary>Frees the GPU copy; the texture is made again when next drawn into.</summary>
    public void Release() { created = false; Version++; }

    /// <summary>Set by the backend: whether it had to make the GPU copy on its own.</summary>
    public void MarkCreated() => created = true;

    /// <summary>A pooled texture of that size and format (give it back with <see cref="ReleaseTemporary"/> in the same frame).</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var t = pool[i];
            if (t.w == width && t.h == height && t.depth == depth && t.format == format && t.IsAlive)
            {
                pool.RemoveAt(i);
                return t;
            }
        }
        return new RenderTexture(width, height, depth, format) { Name = "TempBuffer" };
    }

    public static void ReleaseTemporary(RenderTexture? t)
    {
        if (t != null && t.IsAlive && !pool.Contains(t)) pool.Add(t);
    }

    internal override void DestroyNow() { created = false; destroyed = true; Version++; }
}
