/*
 * Gathers static helpers that compute the safe screen rectangle, re-base panel depths, change
 * layers and parents, turn screen points into world or local points, and describe the object
 * hierarchy. Both public safe-rectangle methods run through SafeRect and differ only in the width
 * cap, while the local-point method builds on the world-point one. ChangeDepth works on the static
 * lists helpList and zeroList and temporarily replaces UIPanel.list, so it must not be nested or
 * run on two threads.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>Screen, depth, layer and re-parenting helpers of the interface.</summary>
public static class UITools
{
    public const string safeRectOffsetXStr = "safeRectOffsetXStr";
    public const string safeRectOffsetYStr = "safeRectOffsetYStr";
    public const int baseOffset = 64;

    /// <summary>
    /// Read once when the class initialises. SafeRect divides the current height by it, so a screen
    /// that grows from 720 to 1080 gives a factor of 1.5.
    /// </summary>
    public static int screen_height = UIScreen.height;
    public static float s_areaSize = 42;
    public static List<UIPanel> zeroList = new();
    public static List<UIPanel> helpList = new();

    /// <summary>The safe rectangle in interface units for a 1760 × 960 design, the width capped at 1760 and centred.</summary>
    public static Rect GetSafeRect(UIRoot root, bool fullHeight) => SafeRect(root, fullHeight, true);

    public static Rect GetWechatSafeRect(UIRoot root, bool fullHeight) => SafeRect(root, fullHeight, false);

    public static Vector2 GetSaferRectXY()
    {
        // Needs at least one registered root, as indexing an empty list throws. The y part is 0
        // because full height is requested.
        var r = GetSafeRect(UIRoot.list[0], true);
        return new Vector2(r.x, r.y);
    }

    static Rect SafeRect(UIRoot root, bool fullHeight, bool cap)
    {
        var r = UIScreen.safeArea;
        float k = UIScreen.height / (float)screen_height;
        float f = PlayerPrefs.GetFloat(safeRectOffsetXStr, -1f);
        // A stored -1, or no stored value, means the offset factor comes from the Lua function for
        // this device model; with no function, no result or a null result it is 0.
        if (f == -1f)
        {
            f = 0;
            using var fn = LuaPort.GetLuaFun("LuaPort_GetSafeAreaOffsetX");
            if (fn != null) f = (float)Convert.ToDouble(fn.Invoke(UIScreen.deviceModel) is { Length: > 0 } res ? res[0] ?? 0.0 : 0.0);
        }
        float x, y;
        // A left inset reported by the screen is scaled by 0.65 and the factor; without one the
        // factor multiplies baseOffset. With k and f at 1, an inset of 100 gives 65 and none gives
        // 64.
        if (r.x > 0) { x = k * 0.65f * f * r.x; y = k * r.y; }
        else
        {
            float t = f * baseOffset;
            int ti = float.IsFinite(t) ? (int)t : int.MinValue;
            x = k * ti;
            y = k * PlayerPrefs.GetInt(safeRectOffsetYStr, 0);
        }
        // The inset is taken off both sides, whichever side the cutout is on.
        float width = k * (UIScreen.width - 2 * x);
        float height = k * (UIScreen.height - 2 * y);
        if (fullHeight) { y = 0; height = UIScreen.height; }
        float a = root.pixelSizeAdjustment;
        float W = a * height * (width / height);
        float xr = W / width * x, yr = a * y, wr = W, hr = MathF.Min(a * height, 960);
        // Width beyond 1760 is split evenly: 1960 units become 1760 with the left edge moved in by
        // 100. The 960 height limit above holds with or without this cap.
        if (cap && W > 1760) { xr += (W - 1760) / 2; wr = 1760; }
        return new Rect(xr, yr, wr, hr);
    }

    public static void ChangeUIPanelDepth(UIPanel panel, int depth)
    {
        // The render queue starts at the depth value too, so both orders move together.
        panel.renderQueue = UIPanel.RenderQueue.StartAt;
        panel.startingRenderQueue = depth;
        panel.depth = depth;
    }

    /// <summary>Re-bases every panel under <paramref name="transform"/> so the first gets <paramref name="depth"/>, keeping their differences.</summary>
    public static void ChangeDepth(Transform transform, int depth)
    {
        helpList.Clear();
        helpList.AddRange(transform.GameObject.GetComponentsInChildren<UIPanel>(true));
        if (helpList.Count == 0) return;
        var global = UIPanel.list;
        // While the depths change, code that uses UIPanel.list meets the spare list; the finally
        // block restores the real one even after an exception and sorts it once.
        UIPanel.list = zeroList;
        try
        {
            // Read before the loop, since the first pass overwrites this panel's depth. Depths 3
            // and 5 re-based to 10 become 10 and 12.
            int d0 = helpList[0].depth;
            foreach (var p in helpList) ChangeUIPanelDepth(p, depth + p.depth - d0);
        }
        finally
        {
            zeroList = UIPanel.list;
            zeroList.Clear();
            UIPanel.list = global;
            UIPanel.SortPanels();
            helpList.Clear();
        }
    }

    /// <summary>A modal mask: a full-screen dimming panel that swallows clicks, as a child of <paramref name="parent"/>.</summary>
    public static GameObject LoadWinMask(GameObject parent)
    {
        var mask = new GameObject("UIMask");
        mask.AddComponent<UIPanel>();
        var tex = mask.AddComponent<UITexture>();
        tex.mainTexture = BuiltinResources.Get<TextureAsset>(BuiltinResources.UIMask);
        tex.color = new Color32(0, 0, 0, 160);
        tex.SetDimensions(8000, 8000);
        mask.AddComponent<UIBoxCollider>();
        mask.Transform.SetParent(parent.Transform, false);
        mask.Layer = parent.Layer;
        return mask;
    }

    public static void SetParent(GameObject child, GameObject parent, bool reset)
    {
        // Only the child's own layer changes; its descendants keep theirs unless SetAllLayer is
        // called.
        child.Layer = parent.Layer;
        child.Transform.SetParent(parent.Transform, false);
        if (!reset) return;
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        child.Transform.LocalScale = Vector3.One;
    }

    public static void SetAllLayer(Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        for (int i = 0; i < transform.ChildCount; i++) SetAllLayer(transform.GetChild(i), layer);
    }

    public static void SetAllLayerCheck(Transform transform, int layer)
    {
        // Only the top object is tested, so descendants on another layer are left alone when it
        // already matches.
        if (transform.GameObject.Layer != layer) SetAllLayer(transform, layer);
    }

    /// <summary>Renumbers render queues from <paramref name="startRenderQ"/>; equal queues keep equal numbers, no gaps.</summary>
    public static void SortMatsRenderQ<TMat>(List<TMat> materials, int startRenderQ, bool needSort, Func<TMat, int> getQueue, Action<TMat, int> setQueue)
    {
        if (needSort) materials.Sort((a, b) => getQueue(a).CompareTo(getQueue(b)));
        // Queues 3000, 3000 and 3005 starting at 100 become 100, 100 and 101. Equal queues must be
        // adjacent to share a number, so pass needSort unless the list is already grouped.
        int q = startRenderQ, prev = 0;
        foreach (var m in materials)
        {
            int o = getQueue(m);
            if (prev != 0 && o != prev) q++;
            setQueue(m, q);
            prev = o;
        }
    }

    /// <summary>The world point where the camera's ray through the screen point meets the transform's plane.</summary>
    public static bool ScreenPointToWorldPointInTransform(Transform transform, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        var normal = Vector3.Transform(-Vector3.UnitZ, transform.Rotation);
        Vector3 origin, dir;
        if (camera == null || camera.orthographic)
        {
            var w = UICamera.ScreenToWorld(screenPoint);
            // The orthographic ray starts far back on the Z axis so that planes at ordinary depths
            // lie in front of it.
            origin = new Vector3(w, -10000f);
            dir = Vector3.UnitZ;
        }
        else
        {
            var ct = camera.Transform;
            float aspect = UIScreen.width / (float)Math.Max(1, UIScreen.height);
            float th = MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
            // Pixels map to -1 to 1 with Y flipped, as screen Y grows downwards here. With a 90
            // degree field of view on a 2:1 screen, the right edge gives nx = 2 and the centre
            // gives 0.
            float nx = (screenPoint.X / UIScreen.width * 2 - 1) * th * aspect, ny = (1 - screenPoint.Y / UIScreen.height * 2) * th;
            origin = ct.Position;
            dir = Vector3.Normalize(ct.Forward + ct.Right * nx + ct.Up * ny);
        }
        float denom = Vector3.Dot(normal, dir);
        // A ray almost parallel to the plane has no usable hit, and a negative distance below
        // means the plane is behind the origin; both return false with a zero point.
        if (MathF.Abs(denom) < 1e-6f) return false;
        float dist = Vector3.Dot(normal, transform.Position - origin) / denom;
        if (dist < 0) return false;
        worldPoint = origin + dir * dist;
        return true;
    }

    public static bool ScreenPointToLocalPointInTransform(Transform transform, Vector2 screenPoint, Camera? camera, out Vector3 localPoint)
    {
        localPoint = Vector3.Zero;
        if (!ScreenPointToWorldPointInTransform(transform, screenPoint, camera, out var w)) return false;
        localPoint = transform.InverseTransformPoint(w);
        return true;
    }

    /// <summary>The screen's left, top, right and bottom edge centres, seen from <paramref name="obj"/>'s transform.</summary>
    public static Vector3[] GetScreenSides(GameObject obj)
    {
        float hw = UIScreen.width * 0.5f, hh = UIScreen.height * 0.5f;
        // Treats the world origin as the screen centre and one world unit as one pixel.
        var world = new[] { new Vector3(-hw, 0, 0), new Vector3(0, hh, 0), new Vector3(hw, 0, 0), new Vector3(0, -hh, 0) };
        for (int i = 0; i < 4; i++) world[i] = obj.Transform.InverseTransformPoint(world[i]);
        return world;
    }

    /// <summary>
    /// The invariant culture keeps the decimal mark a dot, so commas only separate the parts, as in
    /// 1.5,0,2.
    /// </summary>
    public static string Vector3ToString(Vector3 v) =>
        string.Join(",", v.X.ToString(CultureInfo.InvariantCulture), v.Y.ToString(CultureInfo.InvariantCulture), v.Z.ToString(CultureInfo.InvariantCulture));

    public static T GetOrCreateComponent<T>(GameObject obj) where T : Component => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T? FindRoot<T>(Transform transform) where T : class
    {
        // The walk goes on to the top after a match, so the outermost component wins; the starting
        // transform counts too.
        T? found = null;
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) found = c;
        }
        return found;
    }

    public static void ResetTrueShader(GameObject obj) { }

    public static string GetWidgetName(UIPanel panel, UIWidget widget)
    {
        var name = widget.GameObject.Name;
        // Builds a path such as Panel/Item/Icon, ending at the panel; if the panel is not an
        // ancestor, the path runs up to the hierarchy's top.
        for (var t = widget.Transform.Parent; t != null; t = t.Parent)
        {
            name = t.GameObject.Name + "/" + name;
            if (t == panel.Transform) break;
        }
        return name;
    }

    public static void CollectPanelVertsError(UIPanel panel)
    {
        var counts = new Dictionary<string, int>();
        var order = new List<string>();
        foreach (var w in panel.GameObject.GetComponentsInChildren<UIWidget>(false))
        {
            var n = GetWidgetName(panel, w);
            // Widgets with the same path share one count, and order keeps the paths as first met
            // for the log.
            if (!counts.TryAdd(n, 1)) counts[n]++; else order.Add(n);
        }
        Log.Info("通知阿禾：\n" + string.Join("\n", order.Select(n => string.Format("{0} : {1}", n, counts[n]))));
    }
}
