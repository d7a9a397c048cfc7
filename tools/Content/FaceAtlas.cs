namespace Tools.Content;

/// <summary>
/// The sample chat faces: 32 × 32 frames side by side, two frames per face ("smile1", "smile2", "laugh1",
/// "laugh2"): a yellow disc with eyes and a mouth that opens in the second frame.
/// </summary>
public static class FaceAtlas
{
    public const int Cell = 32;
    public static readonly string[] Names = { "smile1", "smile2", "laugh1", "laugh2" };

    public static byte[] Png()
    {
        int w = Cell * Names.Length, h = Cell;
        var px = new byte[w * h * 4];
        for (int f = 0; f < Names.Length; f++) Draw(px, w, f * Cell, laugh: f >= 2, open: f % 2 == 1);
        return PngEncoder.Encode(w, h, px);
    }

    static void Draw(byte[] px, int stride, int ox, bool laugh, bool open)
    {
        const float c = (Cell - 1) / 2f, r = 14.5f;
        for (int y = 0; y < Cell; y++)
        for (int x = 0; x < Cell; x++)
        {
            float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > r) continue;
            (int R, int G, int B) col = d > r - 1.5f ? (150, 100, 0) : (255, 205, 40);
            bool eye = MathF.Pow(dx - 5, 2) + MathF.Pow(dy + 4, 2) < 5 || MathF.Pow(dx + 5, 2) + MathF.Pow(dy + 4, 2) < 5;
            float mouthR = laugh ? 8f : 7f;
            bool mouth = dy > 2 && dy < (open ? 10 : 7) && MathF.Abs(MathF.Sqrt(dx * dx + (dy - 1) * (dy - 1)) - mouthR) < (open ? 2.5f : 1.2f);
            if (laugh && open && dy > 3 && dy < 9 && MathF.Abs(dx) < 6) mouth = true;
            if (eye || mouth) col = (90, 40, 10);
            int i = (y * stride + ox + x) * 4;
            px[i] = (byte)col.R; px[i + 1] = (byte)col.G; px[i + 2] = (byte)col.B; px[i + 3] = 255;
        }
    }
}
