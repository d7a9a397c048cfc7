using System.Collections;
using Client.LoadUtil;
using Engine;

namespace Client;

/// <summary>
/// The unload-unused step of the collect cycle. Candidates are the loader's cache entries that hold only a weak
/// reference (the cycle switched them); every candidate that nothing reaches is destroyed. Reached counts: the
/// objects of the loaded scenes (their components' fields), the loader's strong entries (bundles with the assets
/// they made, containers with their templates, plain assets), the extra roots registered here, and everything
/// reachable from those (templates' fields, children). The outcome does not depend on the .NET collector.
/// </summary>
public static class AssetUnloader
{
    static readonly List<Func<IEnumerable<object?>>> extraRoots = new();

    /// <summary>Adds holders outside the loader's cache and the scenes (static fields, boot dictionaries).</summary>
    public static void AddRoot(Func<IEnumerable<object?>> roots) => extraRoots.Add(roots);

    public static void RemoveRoot(Func<IEnumerable<object?>> roots) => extraRoots.Remove(roots);

    /// <summary>Frees the unreached candidates now; the returned operation completes on the next frame.</summary>
    public static Engine.AsyncOperation UnloadUnusedAssets(LoaderTools loader)
    {
        var candidates = new List<EngineObject>();
        var marks = new Marker();
        foreach (var v in loader.data.Values)
        {
            if (v is AssetReference r)
            {
                if (r.data != null) marks.Visit(r.data);
                else if (r.Peek() is EngineObject eo) candidates.Add(eo);
            }
            else marks.Visit(v);
        }
        var host = loader.GameObject.Host;
        foreach (var root in host.Scenes.ActiveScene.GetRootGameObjects()) marks.Visit(root);
        foreach (var root in host.Scenes.KeptScene.GetRootGameObjects()) marks.Visit(root);
        foreach (var f in extraRoots.ToArray())
            foreach (var o in f()) marks.Visit(o);
        int freed = 0;
        foreach (var c in candidates)
        {
            if (marks.Seen(c) || !EngineObject.Alive(c)) continue;
            EngineObject.DestroyImmediate(c);
            freed++;
        }
        if (LogEnableVars.enableLoadLog) Log.Info($"UnloadUnusedAssets freed {freed} of {candidates.Count}");
        return new NextFrame();
    }

    sealed class NextFrame : Engine.AsyncOperation
    {
        public NextFrame() => MainThreadQueue.Post(Complete);
    }

    /// <summary>Marks what is reachable through scene trees, component fields, arrays and lists.</summary>
    sealed class Marker
    {
        readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
        readonly Stack<object> work = new();

        public bool Seen(object o) => seen.Contains(o);

        public void Visit(object? start)
        {
            Push(start);
            while (work.Count > 0)
            {
                var o = work.Pop();
                switch (o)
                {
                    case GameObject go:
                        for (int i = 0; i < go.ComponentCount; i++) Push(go.GetComponentAt(i));
                        for (int i = 0; i < go.Transform.ChildCount; i++) Push(go.Transform.GetChild(i).GameObject);
                        break;
                    case Transform t: Push(t.GameObject); break;
                    case Component c:
                        Push(c.GameObject);
                        foreach (var f in c.ComponentType.Fields)
                        {
                            object? v;
                            try { v = f.Get(c); } catch (Exception) { continue; }
                            Push(v);
                        }
                        break;
                    case AssetBundle b: foreach (var a in b.LoadedAssets) Push(a); break;
                    case AssetContainer ac: foreach (var p in ac.dicPrefab.Values) Push(p); break;
                    case string: break;
                    case IEnumerable items when o is not EngineObject:
                        foreach (var item in items) Push(item);
                        break;
                }
            }
        }

        void Push(object? o)
        {
            if (o == null || o is string || o.GetType().IsPrimitive) return;
            if (o is EngineObject eo && !eo.IsAlive) return;
            if (o is EngineObject or AssetBundle or AssetContainer || (o is IEnumerable && o is not byte[]))
                if (seen.Add(o)) work.Push(o);
        }
    }
}
