namespace Tools.Content;

/// <summary>Deterministic textures: every pixel is a function of its coordinates and a fixed seed.</summary>
public static class Textures
{
    /// <summary>A grass-and-earth ground tile with a faint grid, 256×256.</summary>
    public static byte[] Ground(int size = 256)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float n = Noise(x, y, 7) * 0.6f + Noise(x / 8, y / 8, 11) * 0.4f;
            bool grid = x % 64 == 0 || y % 64 == 0;
            Put(px, (y * size + x) * 4,
                grid ? 70 : (int)(60 + 50 * n), grid ? 90 : (int)(110 + 70 * n), grid ? 60 : (int)(40 + 30 * n), 255);
        }
        return PngEncoder.Encode(size, size, px);
    }

    /// <summary>A loading-screen background: a vertical gradient with a diagonal stripe pattern.</summary>
    public static byte[] LoadingBackground(int width, int height, (int r, int g, int b) top, (int r, int g, int b) bottom)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            float t = y / (float)(height - 1);
            for (int x = 0; x < width; x++)
            {
                float stripe = ((x + y) / 24 % 2 == 0) ? 1f : 0.92f;
                Put(px, (y * width + x) * 4,
                    (int)((top.r + (bottom.r - top.r) * t) * stripe),
                    (int)((top.g + (bottom.g - top.g) * t) * stripe),
                    (int)((top.b + (bottom.b - top.b) * t) * stripe), 255);
            }
        }
        return PngEncoder.Encode(width, height, px);
    }

    /// <summary>A plain square of one colour with a one-pixel darker border (buttons, bars, icons).</summary>
    public static byte[] Swatch(int size, (int r, int g, int b, int a) c)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool edge = x == 0 || y == 0 || x == size - 1 || y == size - 1;
            int k = edge ? 2 : 1;
            Put(px, (y * size + x) * 4, c.r / k, c.g / k, c.b / k, c.a);
        }
        return PngEncoder.Encode(size, size, px);
    }

    static void Put(byte[] px, int i, int r, int g, int b, int a)
    {
        px[i] = (byte)Math.Clamp(r, 0, 255);
        px[i + 1] = (byte)Math.Clamp(g, 0, 255);
        px[i + 2] = (byte)Math.Clamp(b, 0, 255);
        px[i + 3] = (byte)Math.Clamp(a, 0, 255);
    }

    /// <summary>Hash noise in [0, 1).</summary>
    public static float Noise(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
