using System.Numerics;
using Engine;

namespace Client;

public static partial class BattleTools
{
    public static readonly RaycastHit[] helpHits = new RaycastHit[30];

    /// <summary>The ground height under (x, z), 0 without ground.</summary>
    public static float GetGroundHeight(float x, float z)
    {
        GetGroundHeightCheck(x, z, out var h);
        return h;
    }

    /// <summary>The thing's height above the ground under it, never below 0.</summary>
    public static float GetHeightRole(Transform? t)
    {
        if (t == null) return 0f;
        var p = t.Position;
        return MathF.Max(0f, p.Y - GetGroundHeight(p.X, p.Z));
    }

    /// <summary>The free distance of the controller's capsule along a direction, up to <paramref name="maxDistance"/>.</summary>
    public static float CapsuleCast(CharacterController c, Vector3 direction, float maxDistance, int layMask)
    {
        var p1 = c.Transform.Position + c.center - Vector3.UnitY * (c.height / 2f);
        var p2 = p1 + Vector3.UnitY * c.height;
        int n = Engine.Physics.CapsuleCastNonAlloc(p1, p2, c.radius, direction, helpHits, maxDistance, layMask);
        float best = maxDistance;
        for (int i = 0; i < n; i++) if (helpHits[i].distance < best) best = helpHits[i].distance;
        return best;
    }

    /// <summary>A plain action's cast record: from the character's position to the given point.</summary>
    public static FightData GetDefaultFightData(int actionId, Vector3 mPositon, FightCharacter character, FightData? result = null)
    {
        var d = StartRecord(character, result);
        d.tPosition = d.mPosition = mPositon;
        d.skillId = actionId;
        return d;
    }

    /// <summary>A jump-point action's cast record.</summary>
    public static FightData CoverJumpDataToFightData(MapJumpPathItemData pathData, FightCharacter character, FightData? result = null)
    {
        var d = StartRecord(character, result);
        d.tPosition = d.mPosition = pathData.linkPos;
        d.skillId = pathData.actionId;
        return d;
    }

    static FightData StartRecord(FightCharacter character, FightData? result)
    {
        var d = result ?? new FightData();
        d.Clear();
        d.launchId = character.id;
        d.sPosition = character.cacheTransform.LocalPosition;
        return d;
    }
}

public static partial class BattleTools
{
    /// <summary>The planar distance to the target's edge (its radius off), never below 0.</summary>
    public static float GetDistanceFor2DByRadius(Vector3 startPos, FightCharacter target) =>
        MathF.Max(0f, GetDistanceFor2D(startPos, target.cacheTransform.Position) - target.radius);

    /// <summary>Every shared material in the object's tree (inactive parts too) gets the shader of its shader's name again.</summary>
    public static void ResetTrueShader(object? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go == null || !go.IsAlive) return;
        foreach (var r in go.GetComponentsInChildren<Renderer>(true))
            foreach (var m in r.sharedMaterials)
                if (m != null && Shader.Find(m.shader.Name) is { } s) m.shader = s;
    }
}
