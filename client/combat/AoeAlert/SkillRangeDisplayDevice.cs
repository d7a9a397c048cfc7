/*
 * Builds flat red translucent meshes that mark a skill's area on the ground, and removes the
 * listed ones when the hero's skill ends. CreateCircle goes through CreateSector; that and
 * CreateRectangle compute vertices around a local origin and hand them to Build, which makes the
 * object and gives it the shared material. The builders only return their object, while OnDone
 * destroys what is in m_listGoRange, so a caller has to add the result there for it to go with the
 * skill.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>The hero's skill range display: listens for the hero's skill start and end; at the end its range objects go. Builds ground sectors, circles and rectangles.</summary>
public class SkillRangeDisplayDevice : Component
{
    public const int ONE_DEGREE_VERTEX_NUM = 3;
    public readonly List<GameObject> m_listGoRange = new();
    static Material? mat;

    /// <summary>
    /// Made on first use and then shared by the range objects through sharedMaterial, so a change
    /// to its colour shows on all of them.
    /// </summary>
    public static Material Mat
    {
        get
        {
            if (mat != null) return mat;
            mat = new Material(Shader.Find("Particles/Additive"));
            mat.SetColor("_TintColor", new Color(1f, 0f, 0f, 40f / 255f));
            return mat;
        }
    }

    protected override void Awake()
    {
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(SkillControl.MyHeroStartUseSkill, OnStart);
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(SkillControl.MyHeroDoneUseSkill, OnDone);
    }

    /// <summary>
    /// Mirrors Awake: the dispatcher is reached statically and would otherwise keep calling a
    /// destroyed component.
    /// </summary>
    protected override void OnDestroy()
    {
        BaseSceneLogic.sceneEventDispatcher.RemoveEventListener(SkillControl.MyHeroStartUseSkill, OnStart);
        BaseSceneLogic.sceneEventDispatcher.RemoveEventListener(SkillControl.MyHeroDoneUseSkill, OnDone);
    }

    void OnStart(UEventData e) { }

    void OnDone(UEventData e)
    {
        foreach (var go in m_listGoRange) if (go.IsAlive) Destroy(go);
        m_listGoRange.Clear();
    }

    /// <summary>A triangle fan from the centre over angle degrees (at most 360) about the forward axis, turned by yaw.</summary>
    public static GameObject CreateSector(Vector3 playerPos, float radius, float angle, float yaw, Vector3 offset)
    {
        angle = Math.Min(angle, 360f);
        // Rounds up, so 45.5 degrees make 46 * 3 = 138 segments and 140 vertices: the centre, left
        // at zero, and 139 on the rim.
        int segments = ONE_DEGREE_VERTEX_NUM * (int)MathF.Ceiling(angle);
        var verts = new Vector3[segments + 2];
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        for (int i = 0; i <= segments; i++)
        {
            // Sweeps from -angle/2 to angle/2: for 90 degrees, i = 0 gives -45, i = 135 gives 0
            // and i = 270 gives 45. Math.Max avoids 0/0 at angle 0.
            float a = (-angle / 2f + angle * i / Math.Max(1, segments)) * MathF.PI / 180f;
            verts[i + 1] = Vector3.Transform(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, turn);
        }
        var tris = new int[segments * 3];
        for (int i = 0; i < segments; i++) { tris[i * 3] = 0; tris[i * 3 + 1] = i + 1; tris[i * 3 + 2] = i + 2; }
        return Build(verts, tris, playerPos + offset);
    }

    public static GameObject CreateCircle(Vector3 playerPos, float radius, Vector3 offset) => CreateSector(playerPos, radius, 360f, 0f, offset);

    /// <summary>Four corners: length along the forward axis, width centred on it, turned by yaw.</summary>
    public static GameObject CreateRectangle(Vector3 playerPos, float length, float width, float yaw, Vector3 offset)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        float h = width / 2f;
        // The origin is the middle of the near edge: length 10 and width 4 span z 0 to 10 and x -2
        // to 2 before the turn.
        var verts = new[] { new Vector3(-h, 0, 0), new Vector3(-h, 0, length), new Vector3(h, 0, length), new Vector3(h, 0, 0) }
            .Select(v => Vector3.Transform(v, turn)).ToArray();
        // The offset is added in world axes; yaw does not turn it.
        return Build(verts, [0, 1, 2, 0, 2, 3], playerPos + offset);
    }

    static GameObject Build(Vector3[] verts, int[] tris, Vector3 at)
    {
        var go = new GameObject("SkillRange");
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh("SkillRange") { vertices = verts, triangles = tris };
        go.AddComponent<MeshRenderer>().sharedMaterial = Mat;
        return go;
    }
}
