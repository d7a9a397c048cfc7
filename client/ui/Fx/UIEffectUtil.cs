/*
 * Creates, replaces and adjusts effects under a mount node, and greys interface items. Effects are
 * made in two ways: directly as a movie object, with playback and callbacks wired here, or as a
 * node carrying an effect widget that is given only an effect id and settings. Removal and bulk
 * changes gather their targets into static scratch lists, which are emptied before and after use,
 * so these methods must not be run concurrently or nested while a list is being walked.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Scripting;
using Widgets;

namespace Client;

/// <summary>Effects on interface nodes, greying, and simple tweens, for the scripts and the combat controls.</summary>
public static partial class UIEffectUtil
{
    public static List<GameObject> helpNeedDestroy = new();
    static readonly List<UEffectMovie> movies = new();
    static readonly List<UIEffectWidget> effectWidgets = new();

    public static GameObject? CreateEffectByName(Transform tfMount, string efftName, bool needDestoryOld, bool isLoop, float lifeTime,
        Action? fnCallBack, Action? fnLoadedCallBack)
    {
        // Runs before the widget check, so old effects are removed even when null is returned.
        if (needDestoryOld) DestoryOldEffect(tfMount);
        // An effect made by name needs an effect widget at or above the mount, since its loaded
        // callback sets the render queues through that widget.
        if (FxTree.InParents<UIEffectWidget>(tfMount) == null) return null;
        return MakeMovie(tfMount, efftName, Vector3.One, Vector3.Zero, Vector3.Zero, isLoop, lifeTime, true, fnCallBack, fnLoadedCallBack);
    }

    public static GameObject? CreateEffect(Transform tfMount, int effId, bool needDestoryOld, bool isLoop, float lifeTime,
        Action? fnCallBack, Action? fnLoadedCallBack)
    {
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(effId);
        // An unknown id leaves the existing effects in place, as removal comes after this check.
        if (row == null) return null;
        if (needDestoryOld) DestoryOldEffect(tfMount);
        return MakeMovie(tfMount, row.imgId, RowScale(row), Position(row), Angles(row), isLoop, lifeTime, true, fnCallBack, fnLoadedCallBack);
    }

    public static GameObject? CreateEffectByScale(Transform tfMount, int effId, Vector3 scale, bool needDestoryOld, bool isLoop, float lifeTime, Action? fnCallBack)
    {
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(effId);
        if (row == null) return null;
        if (needDestoryOld) DestoryOldEffect(tfMount);
        // A scale shorter than about 0.00001 counts as not given, and the row's own scale is used.
        var s = scale.LengthSquared() < 1e-10f ? RowScale(row) : scale;
        // A lifeTime of zero or less is not passed on, so the movie keeps the value it already
        // has; the other creators set it regardless.
        return MakeMovie(tfMount, row.imgId, s, Position(row), Angles(row), isLoop, lifeTime, lifeTime > 0, fnCallBack, null);
    }

    public static GameObject? CreateEffectByUIEffectWidget(Transform tfMount, int effId, bool needDestoryOld, bool isLoop, float lifeTime,
        int depth, int width, int height, int renderQLen)
    {
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(effId);
        if (row == null) return null;
        if (needDestoryOld) DestoryOldEffectInUIEffectWidget(tfMount);
        // Happens whatever needDestoryOld says, so a mount does not gather several nodes from
        // repeated calls.
        ClearOldEffecNode(tfMount);
        var node = new GameObject("UIEffectNode");
        var t = node.Transform;
        t.SetParent(tfMount, false);
        t.LocalScale = RowScale(row);
        t.LocalPosition = Position(row);
        t.LocalEulerAngles = Angles(row);
        var w = node.AddComponent<UIEffectWidget>();
        w.SetDimensions(width, height);
        w.m_IsLoop = isLoop;
        w.depth = depth;
        w.EffId = effId;
        w.m_renderQLen = renderQLen;
        FxTree.SetLayer(node, tfMount.GameObject.Layer);
        return node;
    }

    /// <summary>
    /// Shared by the creators that play a movie directly. It returns the object at once, while the
    /// effect itself may still be loading; fnLoadedCallBack tells when it is there.
    /// </summary>
    static GameObject MakeMovie(Transform tfMount, string key, Vector3 scale, Vector3 pos, Vector3 angles, bool isLoop, float lifeTime,
        bool setLife, Action? fnCallBack, Action? fnLoadedCallBack)
    {
        var go = new GameObject("UEffectMovie");
        var t = go.Transform;
        t.SetParent(tfMount, false);
        t.LocalScale = scale;
        t.LocalPosition = pos;
        t.LocalEulerAngles = angles;
        var movie = go.AddComponent<UEffectMovie>();
        movie.SetEffectKey(key);
        movie.isLoop = isLoop;
        // The movie is disposed before the caller's callback runs, so the callback must not rely
        // on it and may create a successor on the same mount.
        movie.fnPlayEnd = m => { m.Dispose(); fnCallBack?.Invoke(); };
        movie.fnLoaded = _ =>
        {
            var w = FxTree.InParents<UIEffectWidget>(tfMount);
            // New materials arrive with the load, so the enclosing widget has to cache them and
            // update their queues again. This precedes the caller's callback, which therefore sees
            // the effect already sorted.
            if (w != null) { w.m_oldRenderQ = 0; w.CacheMatRenderQue(); w.UpdateEffRenderQue(); }
            fnLoadedCallBack?.Invoke();
        };
        movie.Play();
        if (setLife) movie.lifeTime = lifeTime;
        FxTree.SetLayer(go, tfMount.GameObject.Layer);
        return go;
    }

    /// <summary>Each component of the scale, a value of exactly 0 taken as 1.</summary>
    public static Vector3 RowScale(EffectInfo row) =>
        new(row.scaleX == 0 ? 1 : row.scaleX, row.scaleY == 0 ? 1 : row.scaleY, row.scaleZ == 0 ? 1 : row.scaleZ);

    static Vector3 Position(EffectInfo row) => new(row.posX, row.posY, row.posZ);
    static Vector3 Angles(EffectInfo row) => new(row.angleX, row.angleY, row.angleZ);

    public static void DestoryOldEffect(Transform tfMount)
    {
        // Targets are collected first and destroyed afterwards, so the hierarchy is not changed
        // while it is searched. The final clear keeps the static list from holding on to destroyed
        // effects.
        movies.Clear();
        FxTree.Collect(tfMount.GameObject, movies, false);
        foreach (var m in movies) GameObject.Destroy(m.GameObject);
        movies.Clear();
    }

    public static void DestoryOldEffectInUIEffectWidget(Transform tfMount)
    {
        ActiveEffectWidgets(tfMount);
        foreach (var w in effectWidgets) GameObject.Destroy(w.GameObject);
        effectWidgets.Clear();
    }

    public static void ClearOldEffecNode(Transform tfMount)
    {
        // Only direct children with this exact name are taken, and the name must match the one
        // given in CreateEffectByUIEffectWidget. Collecting first keeps the child indexes steady
        // during the loop.
        helpNeedDestroy.Clear();
        for (int i = 0; i < tfMount.ChildCount; i++)
        {
            var c = tfMount.GetChild(i).GameObject;
            if (c.Name == "UIEffectNode") helpNeedDestroy.Add(c);
        }
        foreach (var c in helpNeedDestroy) GameObject.Destroy(c);
        helpNeedDestroy.Clear();
    }

    public static void ChangeDepthEffectInUIEffectWidget(Transform tfMount, int depth)
    {
        // Fills the shared effectWidgets list, which the caller must clear when done.
        ActiveEffectWidgets(tfMount);
        foreach (var w in effectWidgets) w.depth = depth;
        effectWidgets.Clear();
    }

    public static void SetNeedBatch(Transform tfMount, bool needBatch)
    {
        ActiveEffectWidgets(tfMount);
        foreach (var w in effectWidgets) w.m_needBatch = needBatch;
        effectWidgets.Clear();
    }

    static void ActiveEffectWidgets(Transform tfMount)
    {
        effectWidgets.Clear();
        FxTree.Collect(tfMount.GameObject, effectWidgets, false);
    }

    /// <summary>
    /// Colours are overwritten, not remembered: switching grey off makes sprites white and gives
    /// labels the passed colour, so the caller has to supply the label's normal one. The three
    /// colour values are ignored while greying.
    /// </summary>
    public static void SetGrey(Transform tfItem, bool useGrey, int colorR, int colorG, int colorB)
    {
        var sprites = new List<UISprite>();
        var labels = new List<UILabel>();
        FxTree.Collect(tfItem.GameObject, sprites, true);
        FxTree.Collect(tfItem.GameObject, labels, true);
        if (useGrey)
        {
            var grey = new Color32(127, 127, 127, 255);
            foreach (var s in sprites) s.color = grey;
            foreach (var l in labels) l.color = grey;
            return;
        }
        foreach (var s in sprites) s.color = Color32.White;
        var c = new Color32((byte)Mod256(colorR), (byte)Mod256(colorG), (byte)Mod256(colorB), 255);
        foreach (var l in labels) l.color = c;
    }

    /// <summary>
    /// Wraps into 0..255 for negative input too, where C#'s % keeps the sign: 300 gives 44, and -1
    /// gives 255.
    /// </summary>
    static int Mod256(int v) => ((v % 256) + 256) % 256;
}
