using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The client's navigation-mesh queries on the loaded map's mesh (<see cref="EngineHost.NavMesh"/>): snapping
/// points, paths with a retry on snapped ends, path length, corner copies into reused storage, jump landings and
/// areas. Holds the area mask the hero may use on the current map. Shared results are overwritten by the next call.
/// </summary>
public static class NavPathUtils
{
    public const int MaxCorners = 100;

    /// <summary>The areas the hero may use on the current map (−1: all); set by the map's area filter.</summary>
    public static int areaMask = -1;
    // scratch by design: overwritten by each query
    public static readonly NavMeshPath helpsNavMeshPath = new();
    public static readonly Vector3[] bufferV = new Vector3[MaxCorners];
    public static readonly List<Vector3> arrowShowPathList = new();
    public static readonly NavMeshPath arrowHelpsNavMeshPath = new();

    static readonly Random random = new();

    static NavMesh? Mesh => EngineHost.Current?.NavMesh;

    public static bool SampleNavPosition(Vector3 postion, out Vector3 resultPosition, int areaMask, float searchMaxDistance)
    {
        var mesh = Mesh;
        if (mesh != null && mesh.SamplePosition(postion, out var hit, searchMaxDistance, areaMask))
        {
            resultPosition = hit.position;
            return true;
        }
        resultPosition = Vector3.Zero;
        return false;
    }

    /// <summary>A path as given; failing that, a path between both ends snapped within <paramref name="searchMaxDistance"/>.</summary>
    public static bool FindPath(Vector3 startPostion, Vector3 endPostion, NavMeshPath? path, int areaMask, float searchMaxDistance)
    {
        path ??= helpsNavMeshPath;
        var mesh = Mesh;
        if (mesh == null) { path.ClearCorners(); return false; }
        if (mesh.CalculatePath(startPostion, endPostion, areaMask, path)) return true;
        Log.Info("first search error");
        if (!SampleNavPosition(startPostion, out var start, areaMask, searchMaxDistance))
        {
            Log.Warning("NavSearch error Start Postion: " + VectorText.Of(startPostion));
            return false;
        }
        if (!SampleNavPosition(endPostion, out var end, areaMask, searchMaxDistance))
        {
            Log.Warning("NavSearch error End Postion: " + VectorText.Of(endPostion));
            return false;
        }
        if (mesh.CalculatePath(start, end, areaMask, path)) return true;
        Log.Warning("NavSearch no path !!!");
        return false;
    }

    /// <summary>Length of the path between the snapped ends, −1 on failure; its last corner goes to <paramref name="pathEndPosition"/>.</summary>
    public static float FindPathDis(Vector3 startPostion, Vector3 endPostion, out Vector3 pathEndPosition, int areaMesh, float searchDistanceTask)
    {
        pathEndPosition = Vector3.Zero;
        var mesh = Mesh;
        if (mesh == null) return -1f;
        if (!SampleNavPosition(startPostion, out var start, areaMesh, searchDistanceTask)) return -1f;
        if (!SampleNavPosition(endPostion, out var end, areaMesh, searchDistanceTask)) return -1f;
        if (!mesh.CalculatePath(start, end, areaMesh, helpsNavMeshPath)) return -1f;
        var corners = helpsNavMeshPath.Corners;
        if (corners.Length == 0) return -1f;
        pathEndPosition = corners[^1];
        float length = 0f;
        for (int i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    /// <summary>
    /// Empties <paramref name="list"/> and appends corners <paramref name="startIndex"/> up to the end bound (excluded) of the
    /// path's first 100 corners; the bound is endIndex + 1 when that lies strictly between 0 and the corner count, else the
    /// count. Returns the bound.
    /// </summary>
    public static int CopyToPathBuffer(NavMeshPath path, List<Vector3> list, int startIndex, int endIndex)
    {
        list.Clear();
        int n = path.GetCornersNonAlloc(bufferV);
        int end = endIndex + 1 > 0 && endIndex + 1 < n ? endIndex + 1 : n;
        for (int i = Math.Max(startIndex, 0); i < end; i++) list.Add(bufferV[i]);
        return end;
    }

    public static List<Vector3> CalPathByTwoPoint(Vector3 startPostion, Vector3 endPostion)
    {
        arrowShowPathList.Clear();
        var mesh = Mesh;
        if (mesh != null && mesh.CalculatePath(startPostion, endPostion, -1, arrowHelpsNavMeshPath))
            foreach (var c in arrowHelpsNavMeshPath.Corners) arrowShowPathList.Add(c);
        return arrowShowPathList;
    }

    public static void ClearArrowShowPathList()
    {
        arrowShowPathList.Clear();
        arrowHelpsNavMeshPath.ClearCorners();
    }

    /// <summary>The landing point of a jump from <paramref name="startPos"/> towards <paramref name="desPos"/>, at most <paramref name="maxDis"/> away on the ground plane.</summary>
    public static Vector3 GetJumpPosition(Vector3 startPos, Vector3 desPos, float maxDis)
    {
        if (Distance2D(startPos, desPos) > maxDis)
        {
            var d = desPos - startPos;
            float l = d.Length();
            var dir = l > 0.00001f ? d / l : Vector3.Zero;
            desPos = startPos + dir * maxDis;
        }
        if (!SampleNavPosition(desPos, out var snapped, -1, 20f)) return startPos;
        if (Distance2D(startPos, snapped) <= maxDis) return snapped;
        return SampleNavRaycast(startPos, desPos);
    }

    /// <summary>Where a mesh ray (all areas) from the source, snapped within 20, towards the target is stopped; the target when it is not.</summary>
    public static Vector3 SampleNavRaycast(Vector3 sourcePosition, Vector3 targetPosition, int areaMask = -1)
    {
        var mesh = Mesh;
        if (mesh == null) return targetPosition;
        if (SampleNavPosition(sourcePosition, out var snapped, -1, 20f)) sourcePosition = snapped;
        return mesh.Raycast(sourcePosition, targetPosition, out var hit, -1) ? hit.position : targetPosition;
    }

    public static bool SampleNavRaycastFix(Vector3 sourcePosition, ref Vector3 targetPosition, int areaMask)
    {
        var mesh = Mesh;
        if (mesh == null || !SampleNavPosition(sourcePosition, out var snapped, -1, 20f)) return false;
        var target = new Vector3(targetPosition.X, snapped.Y, targetPosition.Z);
        if (mesh.Raycast(snapped, target, out var hit, -1)) targetPosition = hit.position;
        return true;
    }

    /// <summary>A random point within <paramref name="radius"/> of the centre on the ground plane (not put on the mesh).</summary>
    public static Vector3 GetRandomPos(Vector3 center, float radius)
    {
        float u, v;
        do { u = random.NextSingle() * 2f - 1f; v = random.NextSingle() * 2f - 1f; } while (u * u + v * v > 1f);
        return center + new Vector3(u * radius, 0f, v * radius);
    }

    /// <summary>The area mask of the mesh point nearest to <paramref name="center"/> within 1 unit; 0 when none.</summary>
    public static int GetArea(Vector3 center) => GetArea(Mesh, center);

    /// <summary>The area mask of the point of <paramref name="mesh"/> nearest to <paramref name="center"/> within 1 unit; 0 when none.</summary>
    public static int GetArea(NavMesh? mesh, Vector3 center) =>
        mesh != null && mesh.AreaNear(center, 1f) is int area and >= 0 ? 1 << area : 0;

    /// <summary>The index of the highest set bit of a positive mask (0 for 0, 1 or negative values).</summary>
    public static int GetMaskAreaFrom2P(int area2P)
    {
        int n = 0;
        while (area2P > 1) { area2P >>= 1; n++; }
        return n;
    }

    /// <summary>Debug line through the points, each raised by 0.1; a new line is 0.1 wide and red.</summary>
    public static void DrawNavMeshPath(Vector3[] list, GameObject renderObj)
    {
        var line = Line(renderObj, 0.1f, Color.red, setColour: false);
        Fill(line, list, 0.1f);
    }

    /// <summary>Debug line through the points, each raised by 0.2; a new line is 0.2 wide in the colour, its material too.</summary>
    public static void DrawNavMeshPath(List<Vector3> list, GameObject renderObj, Color color)
    {
        var line = Line(renderObj, 0.2f, color, setColour: true);
        Fill(line, list.ToArray(), 0.2f);
    }

    /// <summary>Debug line through a path's corners, each raised by 0.1; a new line is 0.2 wide in the colour.</summary>
    public static void DrawNavMeshPath(NavMeshPath path, GameObject renderObj, Color color)
    {
        var line = Line(renderObj, 0.2f, color, setColour: false);
        Fill(line, path.corners, 0.1f);
    }

    static LineRenderer Line(GameObject renderObj, float width, Color colour, bool setColour)
    {
        var line = renderObj.GetComponent<LineRenderer>();
        if (line != null) return line;
        line = renderObj.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = width;
        line.startColor = line.endColor = colour;
        var material = new Material(Shader.Find("Unlit/Color"));
        if (setColour) material.SetColor("_Color", colour);
        line.sharedMaterial = material;
        return line;
    }

    static void Fill(LineRenderer line, Vector3[] points, float raise)
    {
        line.positionCount = points.Length;
        for (int i = 0; i < points.Length; i++) line.SetPosition(i, points[i] + new Vector3(0f, raise, 0f));
    }

    static float Distance2D(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
