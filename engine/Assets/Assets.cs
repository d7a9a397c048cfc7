using StbImageSharp;

namespace Engine;

/// <summary>Base of loaded content. Backends may keep GPU copies keyed by the asset; <see cref="Version"/> changes when the data does.</summary>
public abstract class Asset : EngineObject
{
    public int Version { get; protected set; }
    internal override void DestroyNow() => destroyed = true;
}

/// <summary>An image as RGBA bytes, top row first.</summary>
public sealed class TextureAsset : Asset
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Rgba { get; private set; }

    public TextureAsset(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"texture {name}: {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
        Name = name; Width = width; Height = height; Rgba = rgba;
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

    /// <summary>Replaces the pixels (backends re-upload on the next draw).</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel count does not match the size");
        Width = width; Height = height; Rgba = rgba; Version++;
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

/// <summary>An encoded sound (WAV or OGG bytes).</summary>
public sealed class AudioClipAsset(string name, byte[] bytes) : Asset
{
    public byte[] Bytes { get; } = bytes;
    public override string Name { get; set; } = name;
    public string Format => Bytes.Length >= 4 && Bytes[0] == 'O' && Bytes[1] == 'g' ? "ogg" : "wav";
}

/// <summary>A model as GLB bytes (meshes, skeleton, clips).</summary>
public sealed class ModelAsset(string name, byte[] glb) : Asset
{
    public byte[] Glb { get; } = glb;
    public override string Name { get; set; } = name;
}
