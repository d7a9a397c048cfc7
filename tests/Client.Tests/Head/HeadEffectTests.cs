/*
 * Tests the component that keeps an object on a character's screen point, and the task, collect,
 * change-job and revive effects shown over heads. HeadEffectWorld supplies what they need: looping
 * effect bundles, table rows that map ids to those bundles, a map module and a main camera. A test
 * adds characters to the map, creates an effect directly or through the scene logic, and steps
 * frames so that following, counting down and deferred destruction happen. Several tests end at
 * the effect pool, because a removed mark must hand its effect back while its own holder is
 * destroyed.
 */
using System.Numerics;
using Client.Tests.Presentation;
using Client.Tests.Resources;
using ConfigData;
using Engine;
using Widgets;
using Xunit;

namespace Client.Tests.Head;

/// <summary>A map module and main camera over real effect bundles, with effect rows naming them.</summary>
sealed class HeadEffectWorld : IDisposable
{
    public readonly EffectWorld Fx = new();
    public readonly Camera Camera;
    public readonly MainCityModule Module;

    /// <summary>
    /// Each pair becomes a looping bundle named by img and a table row that points an id at it. Ids
    /// must differ, as ToDictionary throws on a repeated key.
    /// </summary>
    public HeadEffectWorld(params (int id, string img)[] rows)
    {
        GameLayer.NameLayers();
        foreach (var (_, img) in rows) Fx.Effect(img, EffectWorld.Template(img, EffectWorld.Emitter(1, 1, loop: true)));
        // Puts the rows straight into the static table cache, where a lookup by effect id finds
        // them; Dispose takes them out again.
        ConfigManager.dbCache[typeof(EffectInfo)] = rows.ToDictionary(r => r.id, r => new EffectInfo { id = r.id, imgId = r.img });
        (Camera, Module) = HeadWorld.MapWithCamera();
    }

    /// <summary>
    /// Puts a character on the map without raising an add event, so a test calls the logic's
    /// handlers itself. The head height of 2 is the base of the heights expected in the tests.
    /// </summary>
    public T Add<T>(uint id, int type, Vector3 pos) where T : BaseCharacter
    {
        var go = new GameObject("c" + id);
        go.Transform.Position = pos;
        var c = go.AddComponent<T>();
        // Types 1, 2, 3 and 6 get the fighter's info, the others the plain one.
        c.info = type is 1 or 2 or 3 or 6 ? new CCharacterInfo_Fight { id = id, type = type, headY = 2 } : new CCharacterInfo { id = id, type = type, headY = 2 };
        Module.things[id] = c;
        // A hero is also set as the module's own hero, so the last one added wins.
        if (c is HeroCharacter h) Module.hero = h;
        return c;
    }

    public void Step(int frames = 1) => Fx.Step(frames);

    /// <summary>
    /// The table row, the main camera and the runtime are static and would otherwise be seen by the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        ConfigManager.dbCache.Remove(typeof(EffectInfo));
        GameVars.mainCamera = null;
        ClientRuntime.Reset();
        Fx.Dispose();
    }
}

/// <summary>The screen follower's visible area and the four head effects over characters.</summary>
[Collection(EngineCollection.Name)]
public sealed class HeadEffectTests
{
    /// <summary>
    /// On a 1920 wide screen x may run from -50 up to, but not including, 1970: 1960 passes and
    /// 1970 fails. Depth counts too, as -0.01 fails even at the middle of the screen.
    /// </summary>
    [Theory]
    [InlineData(1960f, 540f, 1f, true)]
    [InlineData(1975f, 540f, 1f, false)]
    [InlineData(-40f, -40f, 1f, true)]
    [InlineData(-50f, 540f, 1f, true)]      // the near edge is inside
    [InlineData(1970f, 540f, 1f, false)]    // the far edge is not
    [InlineData(960f, 540f, -0.01f, false)] // behind the camera, whatever x and y
    [InlineData(-40f, -40f, -5f, false)]
    public void Visible_area_is_the_screen_widened_by_the_margins(float x, float y, float depth, bool visible)
    {
        using var fx = new ClientFixture();
        UIScreen.width = 1920;
        UIScreen.height = 1080;
        try
        {
            var f = new GameObject("f").AddComponent<Follow3DObj>();
            Assert.Equal(visible, f.InArea(new Vector3(x, y, depth)));
            // An area worked out again for 800 would end at 850 and turn the 1960 case false, so
            // the second check shows that the first area is kept.
            UIScreen.width = 800;   // fixed at its first use
            Assert.Equal(visible, f.InArea(new Vector3(x, y, depth)));
        }
        finally { UIScreen.Reset(); }
    }

    [Fact]
    public void Follower_hides_its_object_off_screen_and_keeps_its_place()
    {
        using var w = new HeadEffectWorld();
        var show = new GameObject("show");
        var target = new GameObject("target");
        var f = new GameObject("f").AddComponent<Follow3DObj>();
        f.camera3D = w.Camera;
        f.showObj = show;
        f.offset = new Vector3(0, 2, 0);
        f.SetFollowTarget(target.Transform);
        w.Step();
        Assert.True(show.ActiveSelf);
        var seen = f.Transform.Position;
        // Screen points count from the left edge and the interface from its middle, hence the half
        // width taken off.
        Assert.Equal(w.Camera.WorldToScreenPoint(new Vector3(0, 2, 0)).X - UIScreen.width / 2f, seen.X, 3);

        target.Transform.Position = new Vector3(0, 0, -40);   // behind the camera
        w.Step();
        Assert.False(show.ActiveSelf);
        // Off screen the follower hides the object without moving itself, so it still stands at
        // the last point seen.
        Assert.Equal(seen, f.Transform.Position);

        f.Enabled = false;   // a disabled follower forgets its target
        Assert.Null(f.followTarget);
        // CheckVisible takes a world point and needs neither a target nor an enabled follower.
        Assert.False(f.CheckVisible(new Vector3(0, 0, -40)));
        Assert.True(f.CheckVisible(Vector3.Zero));
    }

    /// <summary>
    /// UNACCEPT takes row 10 and DOING row 11; the remaining states, NONE among them, take row 12.
    /// </summary>
    [Theory]
    [InlineData(TaskStatusType.NONE, "mark_done")]
    [InlineData(TaskStatusType.UNACCEPT, "mark_new")]
    [InlineData(TaskStatusType.DOING, "mark_doing")]
    [InlineData(TaskStatusType.FINISH_TARGET, "mark_done")]
    [InlineData(TaskStatusType.SUBMIT, "mark_done")]
    public void Task_marks_take_their_row_by_task_state(TaskStatusType status, string effect)
    {
        using var w = new HeadEffectWorld((10, "mark_new"), (11, "mark_doing"), (12, "mark_done"));
        var npc = w.Add<NpcCharacter>(4, 4, new Vector3(1, 0, 0));
        var mark = new GameObject("mark").AddComponent<TaskStatusEffect>();
        mark.SetStatus(status);
        mark.BinderCharacter(npc);
        // Create reads the status and the bound character, so both must be set before it; their
        // order does not matter.
        mark.Create();
        Assert.Equal(effect, mark.m_lastEffPath);
        Assert.True(mark.m_efThing!.isLoop);
        Assert.Equal(new Vector3(1, 2.9f, 0), mark.Transform.Position);   // head 2 + 0.9, placed at once
    }

    [Fact]
    public void Collect_mark_follows_the_box_and_goes_back_to_the_pool_on_removal()
    {
        using var w = new HeadEffectWorld((14, "collect"));
        var logic = new SceneCharacterHead3DLogic();
        logic.Init(null);
        var box = w.Add<NpcCharacter>(9, 5, new Vector3(3, 0, 2));
        // Finds the box already on the map and gives it a mark, so the direct call below is the
        // second request for the same character.
        logic.Handle_SOCIETY_PARTY_MODULE_REFRESH_BOX(null);
        logic.CreateNpcCollectEff(box);   // once per character
        Assert.Single(logic.m_dicNpcCollectEff);
        var go = logic.m_dicNpcCollectEff[9];
        var ef = go.GetComponent<TaskCollectEffect>()!.m_efThing!;
        Assert.Same(go.Transform, ef.Transform.Parent);
        box.Transform.Position = new Vector3(5, 0, 2);
        w.Step();
        Assert.Equal(new Vector3(5, 3, 2), go.Transform.Position);   // head 2 + offset 1
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), go.Transform.LocalScale);

        logic.HandlerRemoveCharacter(9);
        // The holder is destroyed at the end of a frame, so it is checked after a step.
        w.Step();
        Assert.False(go.IsAlive);
        Assert.True(ef.IsAlive);   // pooled, not destroyed with its holder
        Assert.Equal(1, EffectManager.ins.PoolCount("collect"));
    }

    [Fact]
    public void A_new_effect_name_recycles_only_the_old_effect()
    {
        using var w = new HeadEffectWorld((10, "mark_new"), (11, "mark_doing"));
        var npc = w.Add<NpcCharacter>(4, 4, Vector3.Zero);
        var mark = new GameObject("mark").AddComponent<TaskStatusEffect>();
        mark.BinderCharacter(npc);
        mark.SetStatus(TaskStatusType.UNACCEPT);
        mark.Create();
        // Kept so that the second effect can be told from the first once the name has changed.
        var first = mark.m_efThing!;
        mark.SetStatus(TaskStatusType.DOING);
        mark.Create();
        w.Step();
        Assert.True(mark.IsAlive);   // the follower itself stays
        Assert.Equal("mark_doing", mark.m_lastEffPath);
        Assert.Same(mark.Transform, mark.m_efThing!.Transform.Parent);
        Assert.NotSame(first, mark.m_efThing);
        Assert.Equal(1, EffectManager.ins.PoolCount("mark_new"));
        mark.Create();   // the same name again keeps its one effect
        // Single fails on none as well as on two, so this counts the effects left under the mark.
        Assert.Single(Enumerable.Range(0, mark.Transform.ChildCount), i => mark.Transform.GetChild(i).GameObject.GetComponent<EffectThing>() != null);
    }

    /// <summary>
    /// With no effect created, Destroy has nothing to recycle and leaves the object alive; it goes
    /// when the logic makes a new one for the same character.
    /// </summary>
    [Fact]
    public void Change_job_effect_has_no_row_and_stays_without_effect()
    {
        using var w = new HeadEffectWorld((14, "collect"));
        w.Add<HeroCharacter>(1, 1, Vector3.Zero);
        var logic = new SceneCharacterHead3DLogic();
        logic.Init(null);
        logic.Handler_CHANGE_JOB_MODULE_SHOW_HEAD_EFF();
        var go = logic.m_dicChangeJobEff[1];
        var eff = go.GetComponent<ChangeJobEffect>()!;
        eff.SetEffectId(14);   // does nothing
        eff.Create();
        Assert.Null(eff.m_efThing);
        Assert.Null(eff.m_lastEffPath);
        eff.Destroy();   // without an effect the owner keeps its object
        w.Step();
        Assert.True(go.IsAlive);
        Assert.Equal(2.6f, eff.GetCodeOffset(), 4);
        logic.Handler_CHANGE_JOB_MODULE_SHOW_HEAD_EFF();   // a second one replaces the first
        w.Step();
        Assert.False(go.IsAlive);
        Assert.Single(logic.m_dicChangeJobEff);
    }

    /// <summary>
    /// The remaining time is rounded up: 2.2 shows 3 until 2 seconds are left, then 2, then 1, and
    /// at zero the text is emptied.
    /// </summary>
    [Fact]
    public void Revive_countdown_from_2_2_seconds_shows_3_2_1_then_empty()
    {
        using var w = new HeadEffectWorld((20, "relive"));
        var dead = w.Add<FightCharacter>(5, 1, new Vector3(1, 0, 0));
        var logic = new SceneCharacterHead2DLogic();
        logic.Init(null);
        logic.CreatePlayerReliveTimeEff(5, 2.2f);
        var go = logic.m_dicPlayerTimeEff[5];
        var eff = go.GetComponent<PlayerReliveTimeEffct>()!;
        // The test bundle has no label of its own, so one named Time is put under the effect for
        // the countdown to find and write to.
        var label = UIFactory.AddLabel(eff.m_efThing!.GameObject, "Time", "", 0, 0, 40, 20, 18, 1);
        label.GameObject.SetActive(false);   // found also when inactive
        Assert.Equal(new Vector3(0, 3.15f, 0), eff.m_followObj!.offset);   // head 2 + 1.15
        Assert.Same(dead.Transform, eff.m_followObj.followTarget);
        var seen = new List<string>();
        for (int i = 0; i < 90; i++)
        {
            w.Step();
            // Notes the text when it differs from the last one, so many frames shrink to the order
            // of texts shown.
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        }
        Assert.Equal(["", "3", "2", "1", ""], seen);
        Assert.True(eff.m_isEnd);
        // A finished countdown still holds its place: a new request for the character changes
        // nothing until the old one is destroyed.
        logic.CreatePlayerReliveTimeEff(5, 2f);   // one per character
        Assert.Same(go, logic.m_dicPlayerTimeEff[5]);
        logic.DestroyPlayerReliveTimeEff(5);
        w.Step();
        Assert.False(go.IsAlive);
        Assert.Equal(1, EffectManager.ins.PoolCount("relive"));
    }
}
