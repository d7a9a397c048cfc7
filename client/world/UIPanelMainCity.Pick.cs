using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The panel's pick of a character near the pointer: a tap that the ray would lay on the ground still selects a
/// character whose body (feet to head, widened to a finger's width) or overhead name lies under it, so a small,
/// moving figure can be clicked. Hidden characters, and figures reaching behind the camera, are not taken; a player
/// standing as its placeholder is.
/// </summary>
public partial class UIPanelMainCity
{
    /// <summary>How far from a figure's body, in pixels, a tap still takes it.</summary>
    internal const float PickRadiusPx = 36f;
    /// <summary>Half the width and height, in pixels, of the area of an overhead name.</summary>
    internal static readonly Vector2 NameHalfSizePx = new(64f, 18f);

    /// <summary>The character whose body or name lies nearest under the screen point; null when none is within reach.</summary>
    internal static BaseCharacter? PickCharacter(Camera cam, Vector2 screen)
    {
        if (MainCityModule.instance is not { IsAlive: true } module) return null;
        var things = module.thingsContainer;
        var heads = (module.sceneLogic as GameSceneLogic)?.m_head3DLogic;
        BaseCharacter? best = null;
        float bestScore = float.MaxValue, bestDepth = float.MaxValue;
        foreach (var c in things.dicCharacters.Values)
        {
            if (!c.IsAlive || !c.GameObject.ActiveInHierarchy || c.info == null || things.IsMainHero(c)
                || ThingsContainer.IsClientDeadBody(c.id) || c.GameObject.Layer == GameLayer.HIDE) continue;
            var feet = c.cacheTransform.Position;
            var f = cam.WorldToScreenPoint(feet);
            if (f.Z < cam.nearClipPlane) continue;
            float height = BodyHeight(c);
            var h = cam.WorldToScreenPoint(feet + new Vector3(0, height, 0));
            // a figure reaching behind the camera projects across the whole screen: it is not under the pointer
            if (h.Z < cam.nearClipPlane) continue;
            float radius = c.characterController?.radius ?? 0.4f;
            var side = cam.WorldToScreenPoint(feet + cam.Transform.Right * radius);
            float radiusPx = Vector2.Distance(new Vector2(f.X, f.Y), new Vector2(side.X, side.Y));
            float score = DistanceToSegment(screen, new Vector2(f.X, f.Y), new Vector2(h.X, h.Y)) - MathF.Max(radiusPx, PickRadiusPx);
            if (heads?.GetCharacterHeadPanel(c.id) is { IsAlive: true } panel && panel.GameObject.ActiveInHierarchy)
            {
                var n = cam.WorldToScreenPoint(panel.Transform.Position);
                if (n.Z > 0 && MathF.Abs(screen.X - n.X) <= NameHalfSizePx.X && MathF.Abs(screen.Y - n.Y) <= NameHalfSizePx.Y) score = MathF.Min(score, 0f);
            }
            if (score > 0f) continue;
            // of the figures in reach, the one whose body is nearest the pointer, then the one nearest the camera
            if (score < bestScore - 1e-3f || (MathF.Abs(score - bestScore) <= 1e-3f && f.Z < bestDepth))
            {
                best = c;
                bestScore = score;
                bestDepth = f.Z;
            }
        }
        return best;
    }

    /// <summary>The figure's height: its record's head height times its scale, else its controller's.</summary>
    static float BodyHeight(BaseCharacter c)
    {
        float head = (c.info?.headY ?? 0f) * (c is FightCharacter f ? f.scaleRate : 1f);
        if (head > 0.1f) return head;
        return c.characterController?.height ?? 1.8f;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
