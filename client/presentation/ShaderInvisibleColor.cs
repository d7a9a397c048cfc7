using Engine;

namespace Client;

/// <summary>The tints of characters under the hiding state.</summary>
public static class ShaderInvisibleColor
{
    public static readonly Color OUT_HIDE_COLOR = new(1, 1, 1, 1);
    public static readonly Color SELF_HIDE_COLOR = new(1, 1, 1, 0.5f);
    public static readonly Color OTHER_HIDE_COLOR = new(1, 1, 1, 0.5f);
}
