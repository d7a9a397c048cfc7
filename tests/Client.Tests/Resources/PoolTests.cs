/*
 * Pins the reuse order, the limits and the clean-up of the object pools. The plain pools are
 * driven directly in memory, by creating, recovering and counting. The prefab pool needs a running
 * resource world, because its objects come from a loaded bundle and frames must pass before a
 * destroy is checked. Limits differ between pools, so the exact counts matter here.
 */
using Client.LoadUtil;
using Engine;

namespace Client.Tests.Resources;

public class PoolTests
{
    /// <summary>
    /// Only remembers its key. It starts with an empty one, so the later filing under "fx" shows
    /// that the pool sets the key when it creates an item.
    /// </summary>
    sealed class Keyed : ICacheObject
    {
        object key = "";
        public object GetCacheKey() => key;
        public void SetCacheKey(object k) => key = k;
    }

    [Fact]
    public void Fifo_pool_keeps_its_limit()
    {
        var pool = new ObjectPoolUtil<object> { maxCacheCount = 3 };
        var items = Enumerable.Range(0, 4).Select(_ => new object()).ToArray();
        // Select is lazy, so the four recoveries run in order while Equal walks the sequence. With
        // a limit of 3 the fourth is refused.
        Assert.Equal([true, true, true, false], items.Select(pool.RecoverObject));
        Assert.Same(items[0], pool.CreateObject());
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Keyed_pool_keeps_limit_plus_one_and_files_an_item_once()
    {
        var pool = new ObjectPoolByKey<Keyed> { maxCacheCount = 3 };
        var made = Enumerable.Range(0, 5).Select(_ => pool.CreateObject("fx")!).ToArray();
        // Here the limit of 3 lets four items in, one more than in the plain pool, and only the
        // fifth is refused.
        Assert.Equal([true, true, true, true, false], made.Select(pool.RecoverObject));
        // Recovering an item that is already filed reports true but adds nothing, so the count
        // stays 4 and the item cannot be handed out twice.
        Assert.True(pool.RecoverObject(made[0]));
        Assert.Equal(4, pool.dicCache["fx"].Count);
        // Each round takes back the item that the previous round filed, so "other" ends with one
        // item. Count then gives 2 because it counts keys, not items.
        for (int i = 0; i < 5; i++) pool.RecoverObject(pool.CreateObject("other"));
        Assert.Equal(2, pool.Count);
        Assert.Same(made[0], pool.CreateObject("fx"));
        var cleared = new List<Keyed>();
        pool.fnClearTitem = cleared.Add;
        pool.ClearPool();
        // Taking made[0] left three under "fx", and with the one under "other" the callback sees 3
        // + 1 = 4.
        Assert.Equal(4, cleared.Count);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void Object_list_is_last_in_first_out_and_reuses_nodes()
    {
        var list = new ObjectListArray<string, string> { removeDeleget = (item, key) => item == key };
        list.AddData("A"); list.AddData("B"); list.AddData("C");
        // Get finds an item by the delegate without taking it out, so the used length is still 3.
        Assert.Equal("B", list.Get("B"));
        Assert.Equal(3, list.GetUseLenghtForTest());
        list.Remove("B");
        Assert.Equal("C", list.PopData());
        Assert.Equal("A", list.PopData());
        Assert.Null(list.PopData());
        // One removal and two pops freed three nodes; the pop on the empty list returned null and
        // added none. The next AddData takes one of them, leaving 2.
        Assert.Equal(3, list.GetCacheLenghtForTest());
        list.AddData("D");
        Assert.Equal(2, list.GetCacheLenghtForTest());
        Assert.True(list.hasListItem);
        list.ClearAll();
        Assert.False(list.hasListItem);
    }

    [Fact]
    public void General_pool_reuses_by_run_time_type()
    {
        var pool = new GeneralObjectPool();
        var a = pool.CreateObject<List<int>>();
        pool.RecoverObject(a);
        Assert.Same(a, pool.CreateObject(typeof(List<int>)));
        // The only stored list was handed out on the line before, so the pool must make a new one.
        // That one is not recovered, which is why the clean-up sees a single object.
        Assert.NotSame(a, pool.CreateObject<List<int>>());
        pool.RecoverObject(a);
        var seen = new List<object>();
        pool.ClearAllPool(seen.Add);
        Assert.Single(seen);
        Assert.Empty(pool.maps);
    }
}

[Collection(EngineCollection.Name)]
public class PrefabPoolTests : IDisposable
{
    readonly ResourceWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void Parks_at_most_100_per_key_and_destroys_the_rest()
    {
        w.WriteBundle("UI/ModuleUI/Head.bundle.kbnd", Sample.Template("Head", """{ "name": "Head" }"""));
        bool done = false;
        w.Loader.Load("UI/ModuleUI/Head.bundle.kbnd", () => done = true);
        // The bundle has to be in the loader before the pool is used, because LoadGameObject
        // returns its object at once and does not wait for a load.
        Assert.True(w.StepUntil(() => done));

        var pool = new PrefabPoolUtil("PrefabCache_SceneCharacterHead2DLogic");
        // ToList creates all 101 objects before the first is recovered; otherwise the pool could
        // hand the same object out again.
        var made = Enumerable.Range(0, 101).Select(_ => pool.LoadGameObject("UI/ModuleUI/Head.bundle.kbnd", "Head")).ToList();
        Assert.All(made, m => Assert.True(m.ActiveSelf));
        foreach (var m in made) pool.RecoverObj(m);
        // A frame passes before the checks, so that a destroy deferred to the end of the frame has
        // taken effect.
        w.Step();
        // The pool's key is the bundle path and the asset name joined by @.
        Assert.Equal(100, pool.dicCache["UI/ModuleUI/Head.bundle.kbnd@Head"].Count);
        Assert.False(made[100].IsAlive);
        Assert.All(made.Take(100), m => Assert.False(m.ActiveSelf));
        Assert.Same(pool.cacheRoot.Transform, made[0].Transform.Parent);

        var again = pool.LoadGameObject("UI/ModuleUI/Head.bundle.kbnd", "Head");
        // The object parked first comes out first and is switched on again, which leaves 99.
        Assert.Same(made[0], again);
        Assert.True(again.ActiveSelf);
        again.SetActive(false);
        pool.RecoverObj(again);            // inactive: ignored
        Assert.Equal(99, pool.dicCache["UI/ModuleUI/Head.bundle.kbnd@Head"].Count);

        var stranger = new GameObject("stranger");
        // An object that the pool did not create has no key to be filed under, so it is destroyed
        // instead of parked.
        pool.RecoverObj(stranger);
        w.Step();
        Assert.False(stranger.IsAlive);
        Assert.Throws<ArgumentException>(() => pool.LoadGameObject("UI/ModuleUI/Head.bundle.kbnd", "Nope"));
    }
}
