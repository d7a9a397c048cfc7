/*
 * Checks where speech bubbles, damage numbers and names end up once the sample game is running
 * against a local demo server. Town boots the game and steps it until the hero, the town scene and
 * a monster exist; the tests then feed the talk or damage code directly, or move a control. Frames
 * are stepped by hand, so layout and drawing are read back after a few steps and do not change in
 * between. The tests close by searching the captured log for exceptions. The booted game is
 * reached through statics such as MainCityModule.instance, so the boot object has to stay
 * undisposed while a test uses them.
 */
using System.Numerics;
using Engine;
using Tools;
using Widgets;

namespace Client.Tests.Head;

/// <summary>
/// What floats over the town's characters in the booted sample game: bubbles that wrap as text should, damage numbers
/// clear of the bars, no name over the controls.
/// </summary>
public class OverheadLayoutBootTests
{
    /// <summary>
    /// Hands the running boot to the caller, who must dispose it. The scene logic comes back
    /// already cast, which holds because the wait below ends only when that type is in place.
    /// </summary>
    static async Task<(SampleGameBoot boot, GameSceneLogic logic)> Town(GameServer server)
    {
        var boot = new SampleGameBoot(server.Url);
        // The order of the conditions matters: thingsContainer is read without a null check, which
        // works because the pattern match before it has already shown that instance is not null.
        // On a timeout the boot's log becomes the failure message.
        Assert.True(boot.Fx.Host.StepUntil(() => MainCityModule.GetHero() != null && MainCityModule.instance?.sceneLogic is GameSceneLogic
            && MainCityModule.instance.thingsContainer.dicCharacters.Values.Any(c => c.info?.type == CharacterType.Monster), 12000, 60), boot.Log());
        // Nothing is pending here, as the stepping above ran synchronously; the completed task
        // just gives the async method something to await.
        await Task.CompletedTask;
        return (boot, (GameSceneLogic)MainCityModule.instance!.sceneLogic!);
    }

    [Fact]
    public async Task A_bubble_breaks_latin_text_between_words_and_chinese_anywhere_and_stands_above_the_speaker_s_name()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        var (boot, logic) = await Town(server);
        using var _ = boot;
        var f = boot.Fx;
        var hero = MainCityModule.GetHero()!;
        var talk = logic.m_playerDialogLogic;

        const string latin = "the player who steers takes over from the tour at once";
        // The handler is called directly with speaker id, text and voice seconds, so no server
        // message is involved. A few frames must pass before the bubble and its wrapped lines can
        // be read.
        talk.Handle_PLAYER_TALKING([hero.id, latin, 0f]);
        f.Host.Step(1 / 30f, 3);
        var bubble = talk.m_dicDialogData[hero.id].m_dialogBubble!;
        var label = bubble.m_richLabel!.label!;
        var lines = label.printedLines;
        Assert.True(lines.Count > 1, "a long line wraps");
        var words = latin.Split(' ');
        var text = label.processedText;
        // Lines are start and length into the processed text, not the raw string. A cut word such
        // as "stee" is not among the words and fails. So does a line that keeps its break space:
        // "the player " splits into "the", "player" and an empty piece.
        foreach (var l in lines)
            foreach (var piece in text.Substring(l.start, l.length).Split(' '))
                Assert.Contains(piece, words);   // no word cut in two

        // This text has no spaces, so a second line can come only from a break between characters.
        // The label fetched for the first line is read again, which relies on the speaker's bubble
        // being reused.
        talk.Handle_PLAYER_TALKING([hero.id, "大家快来集合我们一起去打那两个怪物吧大家快来集合", 0f]);
        f.Host.Step(1 / 30f, 3);
        Assert.True(label.printedLines.Count > 1, "Chinese wraps between characters");

        // the bubble stands on its arrow's tip above the name and bar of the speaker's panel
        var panel = (UICharacterHeadPanelHp)logic.m_head3DLogic.GetCharacterHeadPanel(hero.id)!;
        Assert.True(bubble.m_SpriteBG!.Transform.Position.Y > panel.Transform.Position.Y);
        // Half the background's height is taken off the element's local Y to get the lower edge,
        // which must lie above 36. For example, a Y of 70 with a height of 60 gives 40 and passes;
        // a height of 70 gives 35 and fails.
        float bottom = bubble.m_widgetElement!.Transform.LocalPosition.Y - bubble.m_SpriteBG.height / 2f;
        Assert.True(bottom > 23 + 13, $"bubble bottom {bottom} over the name");
        // An exception that was logged instead of thrown would not fail the test by itself, so the
        // log is searched.
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public async Task A_damage_number_starts_on_the_target_s_head_above_its_bar_and_name()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        var (boot, logic) = await Town(server);
        using var _ = boot;
        var f = boot.Fx;
        var cam = GameVars.mainCamera!;
        // Tests a point 2 units above the character's position. Z must be positive because a point
        // behind the camera can still project to coordinates inside the screen. The 100 pixel
        // margin is exclusive: at a width of 1280, X must lie between 100 and 1180.
        bool OnScreen(BaseCharacter c)
        {
            var sp = cam.WorldToScreenPoint(c.Transform.Position + new Vector3(0, 2, 0));
            return sp.Z > 0 && sp.X > 100 && sp.X < UIScreen.width - 100 && sp.Y > 100 && sp.Y < UIScreen.height - 100;
        }
        var things = MainCityModule.instance!.thingsContainer;
        // Town guarantees a monster but not one in view, so the game runs on until one is. No
        // frame is stepped before the lookup below, so First finds a match.
        Assert.True(f.Host.StepUntil(() => things.dicCharacters.Values.Any(c => c.info?.type == CharacterType.Monster && OnScreen(c)), 3000, 60), boot.Log());
        var monster = things.dicCharacters.Values.First(c => c.info?.type == CharacterType.Monster && OnScreen(c));
        var panel = logic.m_head3DLogic.GetCharacterHeadPanel(monster.id)!;
        var tips = DamageTipsManager.ins;
        tips.ShowHurtNumber(false, "35", monster.Transform.Position + new Vector3(0, 0.5f, 0), new map.HpChangeNewNtf { playerID = monster.id, changeHp = -35 }, 0f);
        // Single demands exactly one tip reading 35, so a second number with the same text would
        // fail here.
        var tip = tips.uiHurtPanel!.GetComponentsInChildren<DamageTips>(false).Single(t => t.label?.text == "35");
        Assert.Equal(DamageTipsManager.PanelTop, tip.startLift);
        // The followed height is the monster's own Y plus its panel's offset, compared to three
        // decimals. The hit point passed in, 0.5 above the monster, is not what the number follows
        // when a panel exists.
        Assert.Equal(monster.Transform.Position.Y + panel.GetCodeOffset(), tip.follow3DObj!.followPosition.Y, 3);
        Assert.True(tip.tweenPosition!.from.Y >= DamageTipsManager.PanelTop);

        // a character without a panel keeps the hit point
        tips.ShowHurtNumber(false, "7", new Vector3(1, 2, 3), new map.HpChangeNewNtf { playerID = 987654, changeHp = -7 }, 0f);
        Assert.All(tips.uiHurtPanel.GetComponentsInChildren<DamageTips>(true).Where(t => t.label?.text == "7"), t => Assert.Equal(0f, t.startLift));
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public async Task A_name_that_meets_a_seen_control_is_not_drawn_and_comes_back_when_clear()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        var (boot, _) = await Town(server);
        using var __ = boot;
        var f = boot.Fx;
        var hero = MainCityModule.GetHero()!;
        var drawer = SceneCharacterHead3DLogic.TfUIElementNode.GameObject.GetComponent<WorldSpacePanelDrawer>()!;
        var list = f.Host.DrawList;
        string name = hero.info!.name ?? "";
        // Looks through the draw list for a text command whose characters equal the hero's name
        // and returns its rectangle as left, top, width and height, or null when there is none.
        // The list reflects the frames already stepped, so step after moving something and before
        // calling this.
        Vector4? Drawn()
        {
            foreach (var c in list.Commands) if (c.Kind == DrawKind.Text && new string(list.GetText(c)) == name) return c.Rect;
            return null;
        }
        Assert.True(f.Host.StepUntil(() => Drawn() != null, 300, 30), "the hero's name is not drawn: " + boot.Log());
        var at = Drawn()!.Value;
        // the name's centre in interface world units (pixels from the screen's centre, y up)
        var centre = new Vector3(at.X + at.Z / 2 - UIScreen.width / 2f, UIScreen.height / 2f - (at.Y + at.W / 2), 0);
        var hud = MainView.ins!.containerBase!;
        // A control that exists but is inactive, itself or through a parent, counts as not found.
        GameObject? Find(string n) => hud.Transform.FindDeep(n) is { GameObject.ActiveInHierarchy: true } t ? t.GameObject : null;
        Assert.True(f.Host.StepUntil(() => Find("BtnChangeTarget") != null && Find("Button_Bag") != null, 3000, 60), "the controls are not shown: " + boot.Log());
        f.Host.Step(1 / 30f, 2);
        // The name must still be drawn now that the controls are showing; otherwise its absence
        // after the move would prove nothing.
        Assert.NotNull(Drawn());
        GameObject Control(string n) => Find(n)!;

        // the Target button moved over the name: the hero's panel is left out while it is there
        var target = Control("BtnChangeTarget").Transform;
        var home = target.Position;
        target.Position = centre;
        f.Host.Step(1 / 30f, 2);
        Assert.Null(Drawn());
        // Ties the missing name to the drawer's own hiding. The count may exceed one, since other
        // panels can be covered as well.
        Assert.True(drawer.lastHiddenCount >= 1);
        target.Position = home;
        f.Host.Step(1 / 30f, 2);
        Assert.NotNull(Drawn());

        // the joystick's touch area is felt, not seen: over the name it hides nothing
        var area = Control("m_GoJoystickArea").Transform;
        home = area.Position;
        // This is the very spot where the button hid the name, so the different result comes from
        // the control and not from its place.
        area.Position = centre;
        f.Host.Step(1 / 30f, 2);
        Assert.NotNull(Drawn());
        area.Position = home;
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
