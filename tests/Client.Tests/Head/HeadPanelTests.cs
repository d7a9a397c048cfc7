/*
 * Tests the panels over characters' heads: names, health bars, titles, icons and the way they are
 * drawn in the world. Most tests build a HeadWorld with a SceneCharacterHead3DLogic, add
 * characters, hand their info to the logic and look up the panel by character id. Stepping the
 * host then places the panels, lays out their nodes and fills the draw list. Later tests compare
 * those draw commands between a presenting and a headless run, and check that a panel which has
 * already been drawn picks up changes. A second class covers the hero's title effects.
 */
using System.Numerics;
using Engine;
using Widgets;
using Xunit;

namespace Client.Tests.Head;

public sealed class HeadPanelTests
{
    /// <summary>
    /// The fill drops by a quarter at 0.8, 0.6, 0.4 and 0.2, and a value exactly on a step belongs
    /// to the lower part: 0.81 gives 1 but 0.8 gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.81f, 1f)]
    [InlineData(0.8f, 0.75f)]   // each step is strict
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.21f, 0.25f)]
    [InlineData(0.2f, 0f)]
    public void Split_line_fill(float pct, float fill) => Assert.Equal(fill, UICharacterHeadPanelHp.SplitFill(pct));

    /// <summary>
    /// Gives the world and a logic ready for use. The caller owns the world and must dispose it,
    /// which the tests do with a using on the returned value.
    /// </summary>
    static (HeadWorld w, SceneCharacterHead3DLogic logic) World()
    {
        var w = new HeadWorld();
        var logic = new SceneCharacterHead3DLogic();
        logic.Init(null);
        return (w, logic);
    }

    [Fact]
    public void Shadow_stays_after_a_hit_then_falls_half_a_bar_per_second()
    {
        var (w, logic) = World();
        using var _ = w;
        var hero = w.Add<HeroCharacter>(1, 1, "hero", Vector3.Zero);
        var mob = w.Add<FightCharacter>(7, 3, "wolf", new Vector3(2, 0, 0), hp: 100, maxHp: 100, tmpId: 502);
        // Goes through the event rather than the handler, so it also checks that Init subscribed
        // the logic.
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent("SceneLogic_Event_AddCharacter", mob.info);
        var panel = (UIMonsterHeadPanel)logic.GetCharacterHeadPanel(7)!;
        Assert.Equal(1f, panel.m_barHp!.value);
        ((CCharacterInfo_Fight)mob.info!).hp = 40;
        // The notice carries just the id here and the panel reads the health from the character's
        // info, so hp is set before the event: 40 of 100 gives 0.4.
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent("SceneLogic_Event_SkillHit", new map.HpChangeNewNtf { playerID = 7 });
        Assert.Equal(0.4f, panel.m_curHpPct, 4);
        Assert.Equal(1f, panel.m_lastHpPct, 4);       // the shadow stays where it was
        Assert.Equal(0.25f, panel.m_spriteLine!.fillAmount);   // 0.4 is not above 0.4
        // Ten steps of 0.1 s at half a bar per second bring the shadow from 1 to 0.5.
        for (int i = 0; i < 10; i++) w.Fx.Host.Step(0.1f);
        Assert.Equal(0.5f, panel.m_lastHpPct, 2);     // 1 s: half a bar lower
        // Another half second would take it to 0.25, but it stops at the health value of 0.4.
        for (int i = 0; i < 5; i++) w.Fx.Host.Step(0.1f);
        Assert.Equal(0.4f, panel.m_lastHpPct, 4);     // meets the health bar and stays
        ((CCharacterInfo_Fight)mob.info!).hp = 90;
        logic.Handle_CS_CHARACTER_HP_CHANGE(7);
        Assert.Equal(0.9f, panel.m_lastHpPct, 4);     // a heal lifts the shadow at once
    }

    [Fact]
    public void Panels_by_type_and_their_removal()
    {
        var (w, logic) = World();
        using var _ = w;
        int n = 0;
        foreach (var type in new[] { 1, 2, 3, 4, 5, 6, 7, 9 })
        {
            // Ids run from 10 in the order of the types, so type 4 is character 13, type 6 is 15
            // and type 7 is 16. The NPC alone gets a placement id, which its title comes from.
            var c = w.Add<FightCharacter>((uint)(10 + n++), type, "c" + type, Vector3.Zero, tmpId: type == 4 ? 601 : 0);
            logic.HandlerAddCharacter(c.info!);
        }
        Assert.IsType<UIHeroHeadPanel>(logic.GetCharacterHeadPanel(15));    // type 6: a robot gets the hero panel
        Assert.Null(logic.GetCharacterHeadPanel(16));                       // type 7: none
        Assert.Equal("Smith", ((UINpcHeadPanel)logic.GetCharacterHeadPanel(13)!).m_labelTitle!.text);
        // Held before the removal, since the logic no longer finds the panel afterwards.
        var npcPanel = logic.GetCharacterHeadPanel(13)!;
        logic.HandlerRemoveCharacter(13);
        Assert.Null(logic.GetCharacterHeadPanel(13));
        Assert.Equal(601, logic.m_dicNpcId[13]);                           // the placement id stays
        Assert.False(npcPanel.GameObject.ActiveSelf);                       // parked in the pool

        var first = logic.GetCharacterHeadPanel(10)!;
        // Clear drops the logic's panels but not the map's characters, so character 10 can be
        // handed in again.
        logic.Clear();
        logic.HandlerAddCharacter(w.Module.things[10].info!);
        Assert.NotNull(logic.GetCharacterHeadPanel(10));
        Assert.Same(first, logic.GetCharacterHeadPanel(10));               // the pooled object comes back, readied again
        Assert.True(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hero_nodes_stack_23_apart_and_the_debug_line_needs_the_developer_switch()
    {
        var (w, logic) = World();
        using var _ = w;
        var hero = w.Add<HeroCharacter>(1, 1, "Hero", new Vector3(1.234f, 0, 5.678f));
        logic.HandlerAddCharacter(hero.info!);
        var p = (UIHeroHeadPanel)logic.GetCharacterHeadPanel(1)!;
        w.Fx.Host.Step(1f / 30);
        Assert.False(p.m_goServerNode!.ActiveSelf);
        // Nodes that are shown get places 23 apart from the bottom up; the hidden server node
        // takes none, so the title stands at 46.
        Assert.Equal(new[] { 0f, 23f, 46f }, new[] { p.m_goHpNode!, p.m_goNameNode!, p.m_goTitleNode! }.Select(n => n!.Transform.LocalPosition.Y));
        GameDebug.isEnabled = true;
        w.Fx.Host.Step(1f / 30);
        Assert.True(p.m_goServerNode.ActiveSelf);
        // The line's y is the character's world Z, and both coordinates are rounded to two places:
        // 1.234 to 1.23 and 5.678 to 5.68.
        Assert.Equal("id : 1 x:1.23 y:5.68 hp:100", p.m_labelServerName!.text);
        // The server node now takes the third place and pushes the title from 46 to 69.
        Assert.Equal(new[] { 0f, 23f, 46f, 69f }, new[] { p.m_goHpNode, p.m_goNameNode, p.m_goServerNode, p.m_goTitleNode }.Select(n => n!.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Monster_shows_its_name_with_the_boss_icon_and_the_debug_text_only_on_the_switch()
    {
        var (w, logic) = World();
        using var _ = w;
        // Placement 501 is a boss and brings the icon.
        var mob = w.Add<FightCharacter>(8, 3, "Wolf King", new Vector3(3, 0, 4), tmpId: 501);
        logic.HandlerAddCharacter(mob.info!);
        var p = (UIMonsterHeadPanel)logic.GetCharacterHeadPanel(8)!;
        w.Fx.Host.Step(1f / 30);
        Assert.Equal("Wolf King", p.m_labelName!.text);
        Assert.Equal("boss_1", p.m_spriteIcon!.spriteName);
        Assert.True(p.m_spriteIcon.GameObject.ActiveSelf);
        float lw = p.m_labelName.printedSize.X, iw = p.m_spriteIcon.width;
        // Icon, a gap of 4 and name are centred as one row. With an icon of 20 and a name of 90
        // the row is 114 wide, so the icon starts at -57 and the name at -33.
        Assert.Equal(-(lw + iw + 4) / 2, p.m_spriteIcon.Transform.LocalPosition.X, 3);
        Assert.Equal(-(lw + iw + 4) / 2 + iw + 4, p.m_labelName.Transform.LocalPosition.X, 3);
        GameDebug.isEnabled = true;
        w.Fx.Host.Step(1f / 30);
        // The debug text takes the place of the name in the same label.
        Assert.Equal("id : 8\n x:3.00 y:4.00", p.m_labelName.text);
    }

    [Fact]
    public void Panels_follow_their_character_and_draw_in_the_world()
    {
        var (w, logic) = World();
        using var _ = w;
        var hero = w.Add<HeroCharacter>(1, 1, "Hero", new Vector3(0, 0, 0));
        logic.HandlerAddCharacter(hero.info!);
        var p = logic.GetCharacterHeadPanel(1)!;
        // Moved after the panel was made, so the position checked below must come from following
        // and not from creation.
        hero.Transform.Position = new Vector3(2, 0, 3);
        w.Fx.Host.Step(1f / 30);
        Assert.Equal(new Vector3(2, 2, 3), p.Transform.Position);   // the head height (headY 2 at model scale 1)
        Assert.Equal(new Vector3(7, 7, 7), p.Transform.LocalScale);
        var drawer = SceneCharacterHead3DLogic.TfUIElementNode.GameObject.GetComponent<WorldSpacePanelDrawer>()!;
        Assert.True(drawer.lastWidgetCount >= 2);   // the bar (one widget for back and fills) and the name
        Assert.Contains(w.Fx.Host.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Text);
        // Drawing turns the world place into a screen place, and this value must not be left
        // changed by it.
        Assert.Equal(new Vector3(2, 2, 3), p.Transform.Position);   // restored after the draw
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    [InlineData(40f)]
    public void A_panel_draws_on_its_head_s_screen_point_at_one_pixel_size_whatever_the_distance_and_its_nodes_offset_it_in_pixels(float away)
    {
        var (w, logic) = World();
        using var _ = w;
        var hero = w.Add<HeroCharacter>(1, 1, "Hero", new Vector3(2, 0, 3));
        logic.HandlerAddCharacter(hero.info!);
        var p = (UIHeroHeadPanel)logic.GetCharacterHeadPanel(1)!;
        var cam = w.Camera.Transform;
        // The camera looks along its own positive Z axis, so this is its view direction in the
        // world.
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Rotation);
        // The head is 2 above the feet; taking 2 off puts the head itself on the view axis at the
        // wanted distance.
        hero.Transform.Position = cam.Position + forward * away - new Vector3(0, 2, 0);
        w.Fx.Host.Step(1f / 30);
        var list = w.Fx.Host.DrawList;
        // The first textured quad is the back of the bar. Its Rect holds left, top, width and
        // height in X, Y, Z and W.
        var back = list.Commands.ToArray().First(c => c.Kind == DrawKind.TexturedQuad);
        // Searches the list again on each call, because the commands change with the next step.
        Vector4 Name() => list.Commands.ToArray().First(c => c.Kind == DrawKind.Text && new string(list.GetText(c)) == "Hero").Rect;
        var at = w.Camera.WorldToScreenPoint(p.Transform.Position);
        float unit = WorldSpacePanelDrawer.PixelsPerUnit;
        Assert.Equal(0.75f, unit, 3);   // 720 lines at the interface's design height
        // the bar (104 x 13, on the panel's centre) stands on the head's screen point, as wide near as far
        Assert.Equal(at.X, back.Rect.X + back.Rect.Z / 2, 2);
        Assert.Equal(at.Y, back.Rect.Y + back.Rect.W / 2, 2);
        // At 0.75 pixels a unit the bar is 78 by 9.75 pixels at each of the three distances.
        Assert.Equal(104 * unit, back.Rect.Z, 2);
        Assert.Equal(13 * unit, back.Rect.W, 2);
        // the name over the bar, clear of it
        var name = Name();
        // Screen y grows downwards, so the name's lower edge must not pass the bar's upper edge by
        // more than a pixel.
        Assert.True(name.Y + name.W <= back.Rect.Y + 1, $"name {name} bar {back.Rect}");
        // the panel keeps its place in the world: the draw does not move it
        Assert.Equal(new Vector3(7, 7, 7), p.Transform.LocalScale);
        Assert.True(Quaternion.Dot(w.Camera.Transform.Rotation, p.Transform.Rotation) > 0.9999f);

        // The shift is in interface units: 5 to the right is 3.75 pixels, and 10 up takes 7.5
        // pixels off the screen y.
        p.m_goNameNode!.Transform.LocalPosition += new Vector3(5, 10, 0);
        w.Fx.Host.Step(1f / 30);
        var moved = Name();
        Assert.Equal(name.X + 5 * unit, moved.X, 2);
        Assert.Equal(name.Y - 10 * unit, moved.Y, 2);
    }

    /// <summary>Reads the whole list as each frame is presented, as a window does.</summary>
    sealed class PresentingBackend : IBackend
    {
        public List<string> Presented = new();
        public bool CloseRequested => false;
        /// <summary>
        /// Turns the commands into strings during the call and replaces those of the frame before,
        /// so a test must collect them after each step.
        /// </summary>
        public void Present(DrawList list, FrameClock clock) => Presented = Commands(list);
        public void RequestScreenshot(string path) { }
        public void Dispose() { }
    }

    /// <summary>
    /// Writes each command with its place, colour, asset and characters as one string, so that two
    /// frames can be compared by value and a difference can be read.
    /// </summary>
    static List<string> Commands(DrawList list) => list.Commands.ToArray()
        .Select(c => $"{c.Kind} {c.Rect} {c.Uv} {c.Color} {c.Size} {c.Asset} {(c.Kind == DrawKind.Text ? new string(list.GetText(c)) : "")}").ToList();

    /// <summary>
    /// Five frames of a few moving characters' panels, a hit, a rename and one coming into view among them: what game code reads of the
    /// name labels after each frame (their text and laid-out size, before anything reads the list), then the
    /// frame's interface commands (headless: only in the frames <paramref name="read"/> picks).
    /// </summary>
    static List<List<string>> PanelFrames(PresentingBackend? backend, Func<int, bool>? read = null)
    {
        // The world gets the backend; with null it runs headless and the list is read here
        // instead.
        var w = new HeadWorld(backend);
        using var _ = w;
        var logic = new SceneCharacterHead3DLogic();
        logic.Init(null);
        // The frames below pick characters by index: 2 is Wolf with id 3, and 5 is the far one
        // with id 6.
        var chars = new BaseCharacter[]
        {
            w.Add<HeroCharacter>(1, 1, "Hero", new Vector3(0, 0, 0)),
            w.Add<FightCharacter>(2, 3, "Wolf King", new Vector3(3, 0, 4), hp: 60, tmpId: 501),
            w.Add<FightCharacter>(3, 3, "Wolf", new Vector3(-3, 0, 2), tmpId: 502),
            w.Add<FightCharacter>(4, 2, "玩家", new Vector3(1, 0, 6)),
            w.Add<FightCharacter>(5, 4, "Smith", new Vector3(-1, 0, 8), tmpId: 601),
            w.Add<FightCharacter>(6, 2, "远方", new Vector3(0, 0, -30)),   // behind the camera until the last frame
        };
        foreach (var c in chars) logic.HandlerAddCharacter(c.info!);
        var frames = new List<List<string>>();
        for (int f = 0; f < 5; f++)
        {
            // Moves everybody in each frame, so a panel can't pass by keeping its old place.
            foreach (var c in chars) c.Transform.Position += new Vector3(0.3f, 0, -0.2f);
            // Overrides the small move above and brings the last character in front of the camera.
            if (f == 4) chars[5].Transform.Position = new Vector3(0, 0, 3);
            if (f == 1) { ((CCharacterInfo_Fight)chars[2].info!).hp = 30; logic.Handle_CS_CHARACTER_HP_CHANGE(3); }
            // Writes to the label directly, past the character's info, as game code may do.
            if (f == 2) logic.GetCharacterHeadPanel(4)!.m_labelName!.text = "改名";
            w.Fx.Host.Step(1f / 30);
            // These six entries come first in a frame and are read before the list, so the sizes
            // can't owe anything to a read of the draw commands.
            var frame = chars.Select(c => logic.GetCharacterHeadPanel(c.id)!.m_labelName!).Select(l => $"{l.text} {l.width}x{l.height}").ToList();
            if (backend != null) frame.AddRange(backend.Presented);
            else if (read == null || read(f)) frame.AddRange(Commands(w.Fx.Host.DrawList));
            frames.Add(frame);
        }
        return frames;
    }

    [Fact]
    public void Panels_drawn_when_a_headless_list_is_read_are_the_ones_a_presenting_backend_gets_each_frame()
    {
        var presented = PanelFrames(new PresentingBackend());
        var read = PanelFrames(null);
        // Makes sure that the rename and some quads were really drawn; two empty runs would
        // compare equal as well.
        Assert.Contains(presented[3], c => c.EndsWith(" 改名"));
        Assert.Contains(presented[3], c => c.StartsWith("TexturedQuad"));
        for (int f = 0; f < presented.Count; f++) Assert.Equal(presented[f], read[f]);

        // frames nobody reads (the rename's and the newcomer's among them) still lay out what the panels show; a later
        // read draws the same
        var some = PanelFrames(null, f => f is 1 or 3);
        // Frames 2 and 4 are not read in the last run, so this and the next check show that
        // something did change in them.
        Assert.Contains(presented[2], c => c.StartsWith("改名 "));
        Assert.Contains(presented[4], c => c.EndsWith(" 远方"));
        // Frames 1 and 3 must match in full; the others hold just the six label entries, which
        // must match too.
        for (int f = 0; f < presented.Count; f++)
            Assert.Equal(f is 1 or 3 ? presented[f] : presented[f].Take(6), some[f]);
    }

    /// <summary>
    /// Each case changes one thing that a resting panel's place, turn or size could depend on, and
    /// a panel kept from earlier frames would fail on it.
    /// </summary>
    [Theory]
    [InlineData("character")]
    [InlineData("camera")]
    [InlineData("node")]
    [InlineData("scale")]
    [InlineData("hidden")]
    public void A_panel_that_stood_still_takes_the_next_change_of_what_it_follows(string change)
    {
        var (w, logic) = World();
        using var _ = w;
        var mob = w.Add<FightCharacter>(2, 3, "Wolf", new Vector3(1, 0, 4), tmpId: 502);
        logic.HandlerAddCharacter(mob.info!);
        var p = logic.GetCharacterHeadPanel(2)!;
        // Three frames without a change let the panel come to rest; the one step after the change
        // must then be enough.
        for (int i = 0; i < 3; i++) w.Fx.Host.Step(1f / 30);
        var node = SceneCharacterHead3DLogic.TfUIElementNode;
        switch (change)
        {
            case "character": mob.Transform.Position += new Vector3(0.5f, 0.25f, -1); break;
            case "camera": w.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0) * w.Camera.Transform.Rotation; break;
            case "node":
                // Moves, turns and scales the panels' parent. The panel must still stand over the
                // head in world space, so its local place has to be worked out anew.
                node.Position += new Vector3(3, 1, 2);
                node.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0.1f);
                node.LocalScale = new Vector3(2, 2, 2);
                break;
            case "scale": p.m_scale = 5; break;
            // The character's layer changes, yet the panel is still expected at its proper place.
            case "hidden": mob.GameObject.Layer = GameLayer.HIDE; break;
        }
        w.Fx.Host.Step(1f / 30);
        // where a panel set afresh would stand: over the head, turned like the camera, at its scale
        float h = p.m_useCodeOffset ? p.GetCodeOffset() : mob.info!.headY + p.m_offset;
        // The height comes from the panel's code offset or from the head height plus its own
        // offset, whichever the panel uses.
        var want = mob.Transform.Position + new Vector3(0, h, 0);
        var at = p.Transform.Position;
        // The tolerance grows with the distance from the origin, as float rounding does, and is
        // never below 0.001.
        Assert.True(Vector3.Distance(want, at) <= 1e-3f * Math.Max(1, want.Length()), $"{at} for {want}");
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(w.Camera.Transform.Rotation, p.Transform.Rotation)) > 0.99999f);
        Assert.Equal(new Vector3(p.m_scale, p.m_scale, p.m_scale), p.Transform.LocalScale);
    }

    /// <summary>
    /// Lists the texts in drawing order, so a later index means drawn on top.
    /// </summary>
    static List<string> DrawnTexts(HeadWorld w)
    {
        var list = w.Fx.Host.DrawList;
        var texts = new List<string>();
        foreach (var c in list.Commands) if (c.Kind == DrawKind.Text) texts.Add(new string(list.GetText(c)));
        return texts;
    }

    [Fact]
    public void A_drawn_panel_shows_each_later_change_of_its_texts_nodes_and_depths()
    {
        var (w, logic) = World();
        using var _ = w;
        var hero = w.Add<HeroCharacter>(1, 1, "Hero", new Vector3(2, 0, 3));
        logic.HandlerAddCharacter(hero.info!);
        var p = (UIHeroHeadPanel)logic.GetCharacterHeadPanel(1)!;
        var step = () => w.Fx.Host.Step(1f / 30);
        step();
        Assert.Contains("Hero", DrawnTexts(w));

        p.m_labelName!.text = "Renamed";
        step();
        Assert.Contains("Renamed", DrawnTexts(w));
        // The old text must be gone, not just joined by the new one.
        Assert.DoesNotContain("Hero", DrawnTexts(w));

        // a label added under a drawn node, then its depth put below and above the name
        var extra = new GameObject("extra") { Layer = p.GameObject.Layer };
        // Hung under the name node, so hiding that node below must hide this label as well.
        extra.Transform.SetParent(p.m_goNameNode!.Transform, false);
        var label = extra.AddComponent<UILabel>();
        label.text = "added";
        label.depth = p.m_labelName.depth + 1;
        step();
        var texts = DrawnTexts(w);
        // A higher depth is drawn later, so the added label follows the name.
        Assert.True(texts.IndexOf("Renamed") < texts.IndexOf("added"), string.Join(",", texts));
        label.depth = p.m_labelName.depth - 1;
        step();
        texts = DrawnTexts(w);
        // IndexOf gives -1 for a missing text, which would pass the comparison, so presence is
        // checked first.
        Assert.True(texts.IndexOf("added") >= 0 && texts.IndexOf("added") < texts.IndexOf("Renamed"), string.Join(",", texts));

        p.m_goNameNode.SetActive(false);
        step();
        Assert.DoesNotContain("Renamed", DrawnTexts(w));
        Assert.DoesNotContain("added", DrawnTexts(w));
        p.m_goNameNode.SetActive(true);
        step();
        Assert.Contains("Renamed", DrawnTexts(w));

        // Switches off the component alone; its object stays active, a different case from hiding
        // the node.
        label.Enabled = false;
        step();
        Assert.DoesNotContain("added", DrawnTexts(w));
        label.Enabled = true;
        step();
        Assert.Contains("added", DrawnTexts(w));
        // Destruction is deferred to the end of a frame, so two steps pass before the list is
        // checked.
        EngineObject.Destroy(extra);
        step();
        step();
        Assert.DoesNotContain("added", DrawnTexts(w));
        Assert.Contains("Renamed", DrawnTexts(w));
    }

    [Fact]
    public void Pet_quality_five_outline_and_attribute_icons()
    {
        Assert.Equal(new Color32(239, 55, 68, 255), UIPetHeadPanel.QualityColor(5));
        // The first number picks the name and the second, counted from 0, gives the suffix plus
        // one: 2 becomes 3 and 0 becomes 1.
        Assert.Equal("li_3", UIPetHeadPanel.AttrIcon(1, 2));
        Assert.Equal("ti_1", UIPetHeadPanel.AttrIcon(0, 0));
    }

    [Fact]
    public void Camera_scale_factor_of_one_distance_is_one()
    {
        using var w = new HeadWorld();
        Assert.Equal(1f, SceneCharacterHead2DLogic.CalcMainCameraScaleFac(10, 10), 4);
        // The factor is the first distance over the second: 10 over 20 gives 0.5, so twice as far
        // is half the size.
        Assert.Equal(0.5f, SceneCharacterHead2DLogic.CalcMainCameraScaleFac(10, 20), 3);
        var c = SceneCharacterHead2DLogic.GetMainCameraCorners(5);
        Assert.Equal(c[0].Y, c[1].Y, 3);   // the top corners at one height
    }
}

/// <summary>
/// Checks the title effects above a hero's name: which widgets are made for the listed effect ids,
/// where they stand, and what happens when the list gets shorter.
/// </summary>
public sealed class HeroTitleTests
{
    [Fact]
    public void Titles_get_effect_widgets_stacked_72_apart_and_later_ones_hide()
    {
        using var w = new HeadWorld();
        var logic = new SceneCharacterHead3DLogic();
        logic.Init(null);
        var hero = w.Add<HeroCharacter>(1, 1, "Hero", Vector3.Zero);
        var other = w.Add<FightCharacter>(2, 1, "Other", Vector3.Zero);
        logic.HandlerAddCharacter(hero.info!);
        logic.HandlerAddCharacter(other.info!);
        var mine = (UIHeroHeadPanel)logic.GetCharacterHeadPanel(1)!;
        var theirs = (UIHeroHeadPanel)logic.GetCharacterHeadPanel(2)!;
        // The ids are put in the panel's list first; UpdateTitleShow then makes or refreshes one
        // widget for each.
        mine.m_listTitleEffId.AddRange([901, 902]);
        mine.UpdateTitleShow();
        theirs.m_listTitleEffId.Add(903);
        theirs.UpdateTitleShow();
        Assert.Equal(new[] { "Container_Title1", "Container_Title2" }, mine.m_listTitleInst!.Select(t => t.Name));
        // The first title stands at 13 and the next 72 higher, at 85.
        Assert.Equal(new[] { 13f, 85f }, mine.m_listTitleInst!.Select(t => t.Transform.LocalPosition.Y));
        Assert.Equal(new[] { 901, 902 }, mine.m_listTitleInst!.Select(t => t.EffId));
        // The player's own titles get a higher depth (130) than those of another player (33), so
        // they are drawn over them.
        Assert.Equal(130, mine.m_listTitleInst![0].depth);
        Assert.Equal(33, theirs.m_listTitleInst![0].depth);
        mine.m_listTitleEffId.RemoveAt(1);
        mine.UpdateTitleShow();
        // The widget left over stays in the list, hidden, after its id is removed.
        Assert.False(mine.m_listTitleInst[1].GameObject.ActiveSelf);
    }
}
