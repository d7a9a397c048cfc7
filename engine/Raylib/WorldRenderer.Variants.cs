using Engine;

namespace Engine.Raylib;

/// <summary>The cheaper program of a material's shader that gives the same picture for the material's settings.</summary>
sealed partial class WorldRenderer
{
    /// <summary>Whether every material is drawn with its shader's full program (off: with the cheaper one its settings allow).</summary>
    public bool FullPrograms;

    const string CutKeyword = "N_USE_CUT_Y";
    static readonly int OutlineColorId = Engine.Shader.PropertyToID("_OutlineColor");

    /// <summary>What the material (with the block over it) makes void in its shader's fragment program, among what the program offers to leave out.</summary>
    ShaderVariant VariantOf(Material m, MaterialPropertyBlock? block)
    {
        var s = m.shader;
        var offered = gpu.Offered(s);
        if (offered == ShaderVariant.None || FullPrograms) return ShaderVariant.None;
        var v = ShaderVariant.None;
        if (offered.HasFlag(ShaderVariant.CutOff) && !m.IsKeywordEnabled(CutKeyword)) v |= ShaderVariant.CutOff;
        bool textureSeen = false;
        foreach (var p in s.Properties)
        {
            if (p.Kind == PropertyKind.Texture)
            {
                // the program reads texture0: the first texture property
                if (!textureSeen && offered.HasFlag(ShaderVariant.WhiteTexture) && IsWhite(m.Resolve(p, block).Texture)) v |= ShaderVariant.WhiteTexture;
                textureSeen = true;
            }
            else if (p.Id == OutlineColorId && offered.HasFlag(ShaderVariant.RimOff))
            {
                // a mix by 0 keeps the colour exactly, unless the outline colour is not finite
                var c = m.Resolve(p, block).Vector;
                if (c.W == 0 && float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z)) v |= ShaderVariant.RimOff;
            }
        }
        return v;
    }

    /// <summary>Whether the texture draws as the white built-in (see <see cref="TextureOf"/>).</summary>
    static bool IsWhite(Engine.Texture? t) =>
        ReferenceEquals(t, BuiltinResources.White) || t is not (TextureAsset { IsAlive: true } or Engine.RenderTexture { IsAlive: true });
}
