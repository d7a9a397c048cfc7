using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// Keeps the map's characters above its floor: one that sank under the navigation mesh's lowest point (fell off an
/// edge or through the ground) is put back on the nearest ground, with a warning that names it. Run once a frame
/// by the map module over its registry; a single height comparison per character when all is well.
/// </summary>
public static class FloorGuard
{
    /// <summary>How far under the navigation mesh's lowest point a character counts as fallen.</summary>
    public const float Margin = 2f;

    public static void KeepOnGround(ThingsContainer? things)
    {
        var mesh = EngineHost.Current?.NavMesh;
        if (things == null || mesh == null) return;
        float floor = mesh.BoundsMin.Y - Margin;
        foreach (var c in things.dicCharacters.Values)
        {
            if (!EngineObject.Alive(c)) continue;
            var p = c.cacheTransform.Position;
            if (p.Y >= floor && float.IsFinite(p.X) && float.IsFinite(p.Z)) continue;
            PutBack(c, p, mesh);
        }
    }

    static void PutBack(BaseCharacter c, Vector3 fell, NavMesh mesh)
    {
        // the mesh point nearest to where it left the map, at the floor's height
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        var near = new Vector3(Clamp(fell.X, min.X, max.X), min.Y, Clamp(fell.Z, min.Z, max.Z));
        float reach = Vector3.Distance(min, max) + 1f;
        if (!mesh.SamplePosition(near, out var hit, reach, -1))
        {
            Log.Warning($"FloorGuard: {Name(c)} is below the map's floor at {VectorText.Of(fell)} and no ground is near");
            return;
        }
        if (c is PhysicCharacter body) body.curGravity = Vector3.Zero;
        c.cacheTransform.Position = hit.position;
        c.SetPosition(hit.position.X, hit.position.Z);
        Log.Warning($"FloorGuard: {Name(c)} was below the map's floor at {VectorText.Of(fell)}, put back on the ground at {VectorText.Of(c.cacheTransform.Position)}");
    }

    static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : (lo + hi) / 2;

    static string Name(BaseCharacter c) => c.info is { } i ? $"{i.name} ({i.id})" : c.GameObject.Name;
}
