using Engine;
using Widgets;

namespace Client;

public partial class UIEffectWidget
{
    const string ParticleShaderPart = "Particles/GameUI/Transparent";

    /// <summary>Gives particle materials the shader variant of the panel's number of clipping levels.</summary>
    public void ResetClipShader()
    {
        var p = panel;
        if (!GameObject.ActiveInHierarchy || p == null || !needResetClip) return;
        needResetClip = false;
        int c = ClipCount(p);
        rendererScratch.Clear();
        FxTree.Collect(GameObject, rendererScratch, false);
        foreach (var r in rendererScratch)
        {
            if (!r.IsActiveAndEnabled) continue;
            foreach (var m in r.sharedMaterials)
            {
                if (m == null) continue;
                var name = m.shader.name;
                if (!name.Contains(ParticleShaderPart)) continue;
                var next = VariantName(name, c);
                if (next == null) continue;
                int q = m.renderQueue;
                var asset = "Particles - GameUI - " + next[(next.LastIndexOf('/') + 1)..];
                m.shader = ShaderManager.instance.LoadShader(next, asset) ?? m.shader;
                m.renderQueue = q;
            }
        }
        rendererScratch.Clear();
    }

    /// <summary>The shader name for clip count <paramref name="c"/>, or null when it stays (no digit at the end, c ≤ 0, same count).</summary>
    public static string? VariantName(string shaderName, int c)
    {
        if (c <= 0 || shaderName.Length == 0) return null;
        char last = shaderName[^1];
        if (!char.IsAsciiDigit(last)) return null;
        int n = last - '0';
        if (n == c) return null;
        return shaderName.Replace(n.ToString(), c.ToString());
    }

    /// <summary>Clipping panels from this one up.</summary>
    public static int ClipCount(UIPanel p)
    {
        int c = 0;
        for (UIPanel? q = p; q != null; q = q.parentPanel) if (q.hasClipping) c++;
        return c;
    }
}
