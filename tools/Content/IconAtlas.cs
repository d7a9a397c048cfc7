namespace Tools.Content;

/// <summary>
/// The sample icon atlases: four 48 × 48 icons side by side per atlas, each a framed tile with a plain shape
/// (sword, shield, potion, coin / gem, scroll, flame, snowflake). Names by atlas number in <see cref="Names"/>.
/// </summary>
public static class IconAtlas
{
    public const int Cell = 48;
    public static readonly string[][] Names =
    {
        new[] { "icon_sword", "icon_shield", "icon_potion", "icon_gold" },
        new[] { "icon_gem", "icon_scroll", "icon_fire", "icon_ice" },
        new[] { "assets_2", "assets_3", "assets_32" },   // the race fight's coins
        new[] { "skill_101000001", "skill_201000001", "skill_202000001", "skill_301000001", "skill_201000011", "skill_0", "skill_range" },   // the hero's skills, an unlearned place, the aim pad
    };

    /// <summary>The shape drawn in each cell (see <see cref="Shape"/>).</summary>
    static readonly int[][] Shapes = { new[] { 0, 1, 2, 3 }, new[] { 4, 5, 6, 7 }, new[] { 3, 3, 3 }, new[] { 0, 6, 5, 4, 7, 5, RangePad } };

    /// <summary>The aim pad of a skill button: a faint disc inside a bright ring, see-through around them (no frame).</summary>
    const int RangePad = 8;

    static readonly (int R, int G, int B)[][] Colours =
    {
        new[] { (200, 200, 215), (90, 140, 220), (220, 60, 80), (240, 200, 50) },
        new[] { (80, 220, 160), (225, 205, 150), (255, 120, 30), (150, 220, 255) },
        new[] { (200, 205, 215), (245, 200, 50), (240, 110, 200) },
        new[] { (235, 90, 60), (255, 150, 40), (120, 200, 255), (160, 120, 255), (150, 230, 150), (90, 95, 110), (255, 255, 255) },
    };

    /// <summary>The sheet of atlas <paramref name="number"/> (1 to 4; the third holds coins only, the fourth skill icons).</summary>
    public static byte[] Png(int number)
    {
        if (number < 1 || number > Names.Length) throw new InvalidDataException("no sample icon atlas " + number);
        int n = Names[number - 1].Length, w = Cell * n, h = Cell;
        var px = new byte[w * h * 4];
        for (int i = 0; i < n; i++) Draw(px, w, i * Cell, Shapes[number - 1][i], Colours[number - 1][i]);
        return PngEncoder.Encode(w, h, px);
    }

    static void Draw(byte[] px, int stride, int ox, int shape, (int R, int G, int B) c)
    {
        const float m = (Cell - 1) / 2f;
        for (int y = 0; y < Cell; y++)
        for (int x = 0; x < Cell; x++)
        {
            float dx = x - m, dy = y - m;
            bool edge = x < 2 || y < 2 || x >= Cell - 2 || y >= Cell - 2;
            bool fill = Shape(shape, dx, dy);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            (int R, int G, int B, int A) col = shape == RangePad
                ? (c.R, c.G, c.B, d > m ? 0 : d > m - 2.5f ? 210 : 40)
                : edge ? (150, 120, 70, 255) : fill ? (c.R, c.G, c.B, 255) : (35, 40, 55, 255);
            int i = (y * stride + ox + x) * 4;
            px[i] = (byte)col.R; px[i + 1] = (byte)col.G; px[i + 2] = (byte)col.B; px[i + 3] = (byte)col.A;
        }
    }

    static bool Shape(int shape, float dx, float dy)
    {
        float ax = MathF.Abs(dx), ay = MathF.Abs(dy), d = MathF.Sqrt(dx * dx + dy * dy);
        return shape switch
        {
            0 => MathF.Abs(dx + dy) < 3 && ax < 16 || MathF.Abs(dx - dy) < 2 && d > 9 && d < 13 && dx > 0,   // blade and guard
            1 => ay < 16 && ax < 14 - MathF.Max(0, dy - 4) * 0.8f,                                           // shield
            2 => d < 12 && dy > -6 || ax < 4 && dy <= -6 && dy > -16,                                        // flask
            3 => d < 15 && !(d < 9 && d > 7),                                                                // coin
            4 => ax + ay * 0.7f < 14,                                                                        // gem
            5 => ax < 14 && ay < 10 || ax < 16 && ay >= 10 && ay < 14,                                       // scroll
            6 => d < 14 - MathF.Max(0, -dy) * 0.5f && dy > -16 + ax,                                         // flame
            _ => (ax < 2.5f || ay < 2.5f || MathF.Abs(ax - ay) < 2) && d < 16,                               // snowflake
        };
    }
}
