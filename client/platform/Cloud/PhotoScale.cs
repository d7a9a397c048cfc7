using Engine;
using StbImageWriteSharp;

namespace Client;

/// <summary>Photo sizing for upload: at most 1024 pixels on the long side, RGB without alpha, JPEG quality 80.</summary>
public static class PhotoScale
{
    public const int MaxSide = 1024;

    /// <summary>The size a picture is stored at (halves rounded to even).</summary>
    public static (int w, int h) Fit(int w, int h)
    {
        if (w <= MaxSide && h <= MaxSide) return (w, h);
        double factor = Math.Max(w / (double)MaxSide, h / (double)MaxSide);
        return (Math.Max(1, (int)Math.Round(w / factor, MidpointRounding.ToEven)), Math.Max(1, (int)Math.Round(h / factor, MidpointRounding.ToEven)));
    }

    /// <summary>The picture redrawn at <paramref name="w"/> × <paramref name="h"/> (bilinear), alpha dropped.</summary>
    public static TextureAsset Resize(TextureAsset src, int w, int h)
    {
        var s = src.Rgba;
        int sw = src.Width, sh = src.Height;
        var d = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            double fy = Math.Max(0, (y + 0.5) * sh / h - 0.5);
            int y0 = Math.Min((int)fy, sh - 1), y1 = Math.Min(y0 + 1, sh - 1);
            double ty = fy - y0;
            for (int x = 0; x < w; x++)
            {
                double fx = Math.Max(0, (x + 0.5) * sw / w - 0.5);
                int x0 = Math.Min((int)fx, sw - 1), x1 = Math.Min(x0 + 1, sw - 1);
                double tx = fx - x0;
                int o = (y * w + x) * 4;
                for (int c = 0; c < 3; c++)
                {
                    double top = s[(y0 * sw + x0) * 4 + c] * (1 - tx) + s[(y0 * sw + x1) * 4 + c] * tx;
                    double bottom = s[(y1 * sw + x0) * 4 + c] * (1 - tx) + s[(y1 * sw + x1) * 4 + c] * tx;
                    d[o + c] = (byte)Math.Round(top * (1 - ty) + bottom * ty);
                }
                d[o + 3] = 255;
            }
        }
        return new TextureAsset(src.Name, w, h, d);
    }

    /// <summary>Writes the picture as JPEG quality 80.</summary>
    public static void WriteJpeg(TextureAsset t, string path)
    {
        var rgb = new byte[t.Width * t.Height * 3];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4) { rgb[i] = t.Rgba[j]; rgb[i + 1] = t.Rgba[j + 1]; rgb[i + 2] = t.Rgba[j + 2]; }
        using var f = File.Create(path);
        new ImageWriter().WriteJpg(rgb, t.Width, t.Height, ColorComponents.RedGreenBlue, f, 80);
    }
}
