/*
 * Steps the fixture's host by set frame times and checks effects that run on elapsed time:
 * ShadowItem copies fading under a ShadowThing, the MoveByBezier arc, TTweenMoveUtil's eased
 * progress and TColliderWatch's callbacks. Host.Step takes a frame time and an optional frame
 * count, so the expected values follow from the summed time. Copy builds the body that the
 * afterimage tests hand to a ShadowThing.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Combat;

/// <summary>Afterimage fading, the arc mover, eased progress and the trigger watcher.</summary>
public sealed class AfterimageAndMotionTests : IDisposable
{
    readonly ClientFixture fx = new();
    public void Dispose()
    {
        // The factory is static and holds a cacheRoot object, so it is reset while the fixture
        // still stands.
        FightFactory.Reset();
        fx.Dispose();
    }

    /// <summary>
    /// Builds a body with two materials on an inactive child, so Init has to search inactive
    /// children too. The gameObject must be set before Init, which takes the materials from it.
    /// </summary>
    static ShadowItem Copy(string name)
    {
        var go = new GameObject(name);
        var child = new GameObject("mesh");
        child.Transform.SetParent(go.Transform, false);
        child.AddComponent<MeshRenderer>().sharedMaterials = [new Material(Shader.Find("Legacy Shaders/Diffuse")), new Material(Shader.Find("Legacy Shaders/Diffuse"))];
        child.AddComponent<LODMaterial>();
        child.SetActive(false);
        var item = ShadowItem.Create("Model/" + name);
        item.gameObject = go;
        item.Init();
        return item;
    }

    [Fact]
    public void An_afterimage_fades_with_its_life_and_is_destroyed_at_the_end()
    {
        var item = Copy("body");
        Assert.Equal(2, item.materialList.Length);
        Assert.All(item.materialList, m => Assert.Equal(ShadowItem.ShaderName, m.shader.Name));
        // Passing true includes inactive children; without it the hidden mesh would not be found.
        Assert.False(item.gameObject!.GetComponentInChildren<LODMaterial>(true)!.Enabled);
        var thing = ShadowThing.Create();
        thing.Reset();
        thing.AddItem(item);
        thing.lifeTime = 0.5f;
        Assert.Same(thing.Transform, item.gameObject!.Transform.Parent);

        // 0.2 s of a 0.5 s life leaves 1 - 0.2 / 0.5 = 0.6, which must also reach the material's
        // colour.
        fx.Host.Step(0.1f, 2);
        Assert.Equal(0.6f, thing.alpha, 3);
        Assert.Equal(0.6f, item.materialList[0].GetColor("_Color").a, 3);
        fx.Host.Step(0.1f, 3);
        // Five steps of 0.1 equal 0.5 only up to float rounding; this short extra frame puts the
        // age clearly past the end.
        fx.Host.Step(0.01f);
        Assert.False(thing.IsAlive);
        // The copy was parented to the afterimage by AddItem, so it is destroyed along with it.
        Assert.False(item.gameObject.IsAlive);
    }

    [Fact]
    public void A_zero_life_afterimage_goes_on_its_first_frame_and_a_recovered_one_is_only_hidden()
    {
        var gone = ShadowThing.Create();
        gone.Reset();
        fx.Host.Step(0.02f);
        Assert.False(gone.IsAlive);

        var kept = ShadowThing.Create();
        kept.Reset();
        kept.AddItem(Copy("b"));
        kept.lifeTime = 0.05f;
        // With isRecover set, the end of life deactivates the object and empties its list instead
        // of destroying it.
        kept.isRecover = true;
        fx.Host.Step(0.05f, 3);
        Assert.True(kept.IsAlive);
        Assert.False(kept.GameObject.ActiveSelf);
        Assert.Empty(kept.list);
    }

    [Fact]
    public void Cache_keys_are_texts_or_none()
    {
        var item = ShadowItem.Create(null);
        item.SetCacheKey("Model/a");
        Assert.Equal("Model/a", item.GetCacheKey());
        // A key that is not text throws before anything is stored, so the earlier key stays.
        Assert.Throws<ArgumentException>(() => item.SetCacheKey(3));
        Assert.Equal("Model/a", item.GetCacheKey());
        Assert.Equal("CacheRoot", FightFactory.ins.cacheRoot.Name);
        Assert.Same(GameVars.getCommonObj().Transform, FightFactory.ins.cacheRoot.Transform.Parent);
    }

    [Fact]
    public void The_arc_mover_peaks_at_its_height_lands_and_calls_back_once()
    {
        var m = new GameObject("arrow").AddComponent<MoveByBezier>();
        m.startPos = new Vector3(0, 0, 0);
        m.desPos = new Vector3(10, 2, 0);
        m.height = 3;
        m.totalTime = 1f;
        m.isLookForDir = true;
        int calls = 0;
        m.fnComplete = _ => calls++;
        m.Go();
        fx.Host.Step(0.1f, 5);
        // Halfway along, the straight line from (0, 0) to (10, 2) is at (5, 1), and the arc adds
        // its full height of 3 there.
        Assert.Equal(5f, m.Transform.Position.X, 3);
        Assert.Equal(1f + 3f, m.Transform.Position.Y, 3);
        // At the peak the path runs almost level along X, so the turned forward axis points that
        // way.
        Assert.True(Vector3.Transform(Vector3.UnitZ, m.Transform.Rotation).X > 0.9f);
        // These frames overshoot the one second by about 0.3 s; the mover must stop exactly on
        // desPos, call back once and disable itself.
        fx.Host.Step(0.1f, 8);
        Assert.Equal(m.desPos, m.Transform.Position);
        Assert.Equal(1, calls);
        Assert.False(m.Enabled);

        // A zero duration lands on the first frame, and Go must wake the mover that disabled
        // itself above.
        m.totalTime = 0f;
        m.desPos = new Vector3(-4, 0, 1);
        m.fnComplete = _ => calls++;
        m.Go();
        fx.Host.Step(0.02f);
        Assert.Equal(m.desPos, m.Transform.Position);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Eased_progress_follows_its_curve_and_stops_where_it_is()
    {
        var u = new TTweenMoveUtil();
        u.Start(Ease.InQuad, 1f);
        fx.Host.Step(0.1f, 5);
        // InQuad squares the progress: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, u.t, 2);
        u.Stop();
        fx.Host.Step(0.1f, 3);
        Assert.Equal(0.25f, u.t, 2);
        u.Start(Ease.Linear, 0.2f);
        // Start puts the progress back to 0 at once, before a frame has run.
        Assert.Equal(0f, u.t);
        fx.Host.Step(0.1f, 4);
        // 0.4 s is twice the duration; the progress ends on exactly 1 and the tween reference is
        // let go.
        Assert.Equal(1f, u.t);
        Assert.Null(u.tween);
    }

    [Fact]
    public void The_watcher_makes_its_collider_a_trigger_and_clear_keeps_only_stay()
    {
        var go = new GameObject("zone");
        // The collider comes first because the watcher switches it to a trigger as soon as it is
        // added.
        var box = go.AddComponent<BoxCollider>();
        var watch = go.AddComponent<TColliderWatch>();
        Assert.True(box.isTrigger);
        var seen = new List<string>();
        watch.eventTriggerEnter = _ => seen.Add("enter");
        watch.eventTriggerStay = _ => seen.Add("stay");
        watch.eventTriggerExit = _ => seen.Add("exit");
        var visitor = new GameObject("visitor").AddComponent<SphereCollider>();
        // Trigger events need a rigidbody on one of the two objects; a kinematic one is not pulled
        // away by gravity.
        var rb = visitor.GameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        fx.Host.Step(0.05f, 3);
        Assert.Contains("enter", seen);
        watch.Clear();
        seen.Clear();
        // Leaving the zone would raise an exit event if Clear had kept that callback.
        visitor.Transform.Position = new Vector3(50, 0, 0);
        fx.Host.Step(0.05f, 3);
        Assert.DoesNotContain("exit", seen);
        Assert.DoesNotContain("enter", seen);
    }
}
