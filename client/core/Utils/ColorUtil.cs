/*
 * Turns label colour names, packed integers and small palette numbers into colour vectors. The
 * named fields are built by Rgb at type initialisation and gathered in a table that GetColorByEnum
 * indexes by enum value. HexToColor and IntToColor work from the bits of their argument instead
 * and pass the caller's alpha through unclamped.
 */
using System.Numerics;

namespace Client;

public enum LabelColor
{
    /// <summary>
    /// Has no table entry, so GetColorByEnum answers opaque white for it.
    /// </summary>
    Select = 0,
    Color_def_HeiZongSe = 1,
    Color_def_QianZongSe = 2,
    Color_HuiSe = 3,
    Color_FenSe = 4,
    Color_HongSe = 5,
    Color_ChengSe = 6,
    Color_ZiSe = 7,
    Color_LanSe = 8,
    Color_LvSe = 9,
    Color_ShenHeSe = 10,
    Color_DanHuangSe = 11,
    Color_QianHuangSe = 12,
    Color_QianHeSe = 13,
    Color_MiBaiSe = 14,
    Color_LvSe_OutLine = 15,
}

/// <summary>Label colours as (red, green, blue, alpha) floats from 0 to 1.</summary>
public static class ColorUtil
{
    /// <summary>
    /// Scales 0 to 255 down to 0 to 1 and fixes alpha at 1: Rgb(81, 54, 54) gives about (0.318,
    /// 0.212, 0.212, 1).
    /// </summary>
    static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public static readonly Vector4 Color_def_HeiZongSe = Rgb(81, 54, 54);
    public static readonly Vector4 Color_def_QianZongSe = Rgb(163, 95, 14);
    public static readonly Vector4 Color_HuiSe = Rgb(148, 148, 148);
    public static readonly Vector4 Color_FenSe = Rgb(255, 46, 208);
    public static readonly Vector4 Color_HongSe = Rgb(235, 45, 67);
    public static readonly Vector4 Color_ChengSe = Rgb(251, 102, 43);
    public static readonly Vector4 Color_ZiSe = Rgb(201, 114, 244);
    public static readonly Vector4 Color_LanSe = Rgb(108, 200, 240);
    public static readonly Vector4 Color_LvSe = Rgb(70, 150, 43);
    public static readonly Vector4 Color_ShenHeSe = Rgb(77, 56, 39);
    public static readonly Vector4 Color_DanHuangSe = Rgb(242, 227, 184);
    public static readonly Vector4 Color_QianHuangSe = Rgb(245, 212, 111);
    public static readonly Vector4 Color_QianHeSe = Rgb(251, 231, 191);
    public static readonly Vector4 Color_MiBaiSe = Rgb(254, 247, 235);
    public static readonly Vector4 Color_LvSe_OutLine = Rgb(40, 207, 40);

    /// <summary>
    /// Entry n - 1 belongs to enum value n, so Color_HongSe = 5 reads table[4]; both orders must
    /// stay in step. Static initialisers run in textual order, so the array has to stay below the
    /// colour fields or it would be filled with zero vectors.
    /// </summary>
    static readonly Vector4[] table =
    {
        Color_def_HeiZongSe, Color_def_QianZongSe, Color_HuiSe, Color_FenSe, Color_HongSe, Color_ChengSe, Color_ZiSe, Color_LanSe,
        Color_LvSe, Color_ShenHeSe, Color_DanHuangSe, Color_QianHuangSe, Color_QianHeSe, Color_MiBaiSe, Color_LvSe_OutLine,
    };

    /// <summary>Bit (b mod 32) of a as 0 or 1; a set bit 31 gives -1.</summary>
    public static int bit(int a, int b) => (a & (1 << b)) >> b;

    /// <summary>
    /// Expects red in bits 16 to 23, green in 8 to 15 and blue in 0 to 7; higher bits are masked
    /// away. 0xFF8000 gives red 1, green 128 / 255 (about 0.502) and blue 0.
    /// </summary>
    public static Vector4 HexToColor(int hex, float alpha) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    /// <summary>One of 64 colours from the low six bits; each channel is 63, 126, 189 or 252 out of 255.</summary>
    public static Vector4 IntToColor(int i, float alpha) => new(
        (bit(i, 1) + 2 * bit(i, 3) + 1) * 63 / 255f,
        (bit(i, 2) + 2 * bit(i, 4) + 1) * 63 / 255f,
        (bit(i, 0) + 2 * bit(i, 5) + 1) * 63 / 255f,
        alpha);

    /// <summary>The table colour for 1 to 15; opaque white for any other value.</summary>
    public static Vector4 GetColorByEnum(LabelColor color) =>
        (int)color is >= 1 and <= 15 ? table[(int)color - 1] : Vector4.One;
}
