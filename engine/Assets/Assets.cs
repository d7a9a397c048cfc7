using StbImageSharp;

namespace Engine;

/// <summary>Base of loaded content. Backends may keep GPU copies keyed by the asset; <see cref="Version"/> changes when the data does.</summary>
public abstract class Asset : EngineObject
{
    public int Version { get; protected set; }
    internal override void DestroyNow() => destroyed = true;
}

/// <summary>Anything a material can sample: an image, or a render texture.</summary>
public abstract class Texture : Asset
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public int width => Width;
    public int height => Height;
}

/// <summary>An image as RGBA bytes, top row first.</summary>
public sealed class TextureAsset : Texture
{
    int w, h;
    public override int Width => w;
    public override int Height => h;
    public byte[] Rgba { get; private set; }

    public TextureAsset(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"texture {name}: {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
        Name = name; w = width; h = height; Rgba = rgba;
    }

    /// <summary>Decodes a PNG (or JPEG/BMP/TGA); null with an error line when the bytes are not an image.</summary>
    public static TextureAsset? FromImage(string name, byte[] bytes)
    {
        try
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new TextureAsset(name, img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            Log.Error($"texture {name}: cannot decode image ({e.Message})");
            return null;
        }
    }

    public static TextureAsset Solid(string name, int width, int height, Color32 c)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
        return new TextureAsset(name, width, height, px);
    }

    /// <summary>The colour at uv (0..1, v = 0 the bottom row), filtered between the four nearest pixels, clamped at the edges.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * w - 0.5f, y = v * h - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Lerp(Pixel(x0, y0), Pixel(x0 + 1, y0), fx);
        var b = Lerp(Pixel(x0, y0 + 1), Pixel(x0 + 1, y0 + 1), fx);
        return Lerp(a, b, fy);
    }

    Color Pixel(int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = h - 1 - Math.Clamp(y, 0, h - 1);
        int i = (y * w + x) * 4;
        return new Color(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
    }

    static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Replaces the pixels (backends re-upload on the next draw).</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel count does not match the size");
        w = width; h = height; Rgba = rgba; Version++;
    }
}

/// <summary>A font face as TTF bytes; empty bytes mean the backend's built-in font.</summary>
public sealed class FontAsset(string name, byte[] ttf) : Asset
{
    public byte[] Ttf { get; } = ttf;
    public bool IsBuiltIn => Ttf.Length == 0;
    public override string Name { get; set; } = name;
}

/// <summary>Raw bytes (text files, tables, script packages).</summary>
public sealed class RawAsset(string name, byte[] bytes) : Asset
{
    public byte[] Bytes { get; } = bytes;
    public override string Name { get; set; } = name;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// An encoded sound (WAV or OGG bytes) with its length read from the headers. <see cref="loadState"/> is
/// Loaded when the headers could be read, Failed (with an error line) when not; backends decode on first play.
/// </summary>
public sealed class AudioClipAsset : Asset
{
    AudioClipInfo? info;

    public AudioClipAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }
    public string name => Name;
    public string Format => Bytes.Length >= 4 && Bytes[0] == 'O' && Bytes[1] == 'g' ? "ogg" : "wav";
    public AudioDataLoadState loadState { get; private set; }
    /// <summary>Seconds; 0 for a clip that could not be read.</summary>
    public float length => Info?.Length ?? 0f;
    public int frequency => Info?.Frequency ?? 0;
    public int channels => Info?.Channels ?? 0;
    public int samples => (int)(Info?.Samples ?? 0);
    public bool preloadAudioData { get; set; } = true;

    AudioClipInfo? Info
    {
        get
        {
            if (loadState == AudioDataLoadState.Unloaded) LoadAudioData();
            return info;
        }
    }

    /// <summary>Reads the headers; false (state Failed, one error line) when the bytes are not a WAV or OGG sound.</summary>
    public bool LoadAudioData()
    {
        if (loadState == AudioDataLoadState.Loaded) return true;
        if (loadState == AudioDataLoadState.Failed) return false;
        info = AudioClipInfo.Read(Bytes);
        loadState = info == null ? AudioDataLoadState.Failed : AudioDataLoadState.Loaded;
        if (info == null) Log.Error($"audio clip {Name}: not a readable WAV or OGG sound");
        return info != null;
    }

    public bool UnloadAudioData() { info = null; loadState = AudioDataLoadState.Unloaded; return true; }
}

/// <summary>
/// A model as GLB bytes (meshes, skeleton, clips). <see cref="Prefab"/> is the template to instantiate:
/// the node tree as scene objects (bones included), renderers, and an animator over the clips. A GLB that
/// cannot be read gives a magenta box instead, with one error line.
/// </summary>
public sealed class ModelAsset(string name, byte[] glb) : Asset
{
    ModelData? data;
    GameObject? prefab;

    public byte[] Glb { get; } = glb;
    public override string Name { get; set; } = name;
    /// <summary>Why the GLB could not be read, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The parsed content; null when the GLB is broken (see <see cref="Error"/>).</summary>
    public ModelData? Data
    {
        get
        {
            if (data != null || Error != null) return data;
            try
            {
                var parsed = reading != null ? reading.GetAwaiter().GetResult() : ModelImporter.Parse(Name, Glb);
                data = ModelImporter.Finish(Name, parsed);
            }
            catch (ModelFormatException e) { Error = e.Message; Log.Error(e.Message); }
            finally { reading = null; }
            return data;
        }
    }

    Task<ParsedModel>? reading;

    /// <summary>Starts reading the GLB on a worker thread; <see cref="Data"/> then only makes the engine objects.</summary>
    public void ReadAhead()
    {
        if (data != null || Error != null || reading != null) return;
        var (name, glb) = (Name, Glb);
        reading = Task.Run(() => ModelImporter.Parse(name, glb));
    }

    /// <summary>Whether <see cref="Data"/> would not wait for a worker.</summary>
    public bool IsRead => reading == null || reading.IsCompleted;

    /// <summary>The dormant template of this model (made once; copy it with <c>Instantiate</c>).</summary>
    public GameObject Prefab => prefab is { IsAlive: true } ? prefab : prefab = ModelPrefab.Build(this);

    internal override void DestroyNow()
    {
        if (prefab != null) EngineObject.DestroyImmediate(prefab);
        base.DestroyNow();
    }
}
