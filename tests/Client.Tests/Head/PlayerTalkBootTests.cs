/*
 * Follows a spoken line from the talk message to the bubble over the hero, in the booted sample
 * game. One test calls the talk handler directly with text and then with a voice message; the
 * other sends a chat line to the local server and waits for it to return. Both find the bubble in
 * m_dicDialogData under the hero's id, and step a few frames before looking at it.
 */
using Engine;
using Widgets;
using Tools;

namespace Client.Tests.Head;

/// <summary>Speech bubbles in the booted sample game, whose scene templates are built in code (no scene bundle is shipped).</summary>
public class PlayerTalkBootTests
{
    [Fact]
    public async Task A_talking_player_in_the_town_gets_a_drawn_bubble_with_the_line_and_voice_messages_a_voice_tip()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        // Both conditions are needed: the hero's id keys the dialog data, and the scene logic is
        // cast without a check just below.
        Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null && MainCityModule.instance?.sceneLogic is GameSceneLogic, 12000, 60), boot.Log());
        var hero = MainCityModule.GetHero()!;
        var talk = ((GameSceneLogic)MainCityModule.instance!.sceneLogic!).m_playerDialogLogic;

        talk.Handle_PLAYER_TALKING([hero.id, "大家好 hello", 0f]);
        f.Host.Step(1 / 30f, 3);
        var bubble = talk.m_dicDialogData[hero.id].m_dialogBubble!;
        Assert.True(bubble.GameObject.ActiveInHierarchy);
        // The bubble has to hang under the shared dialog panel, because that panel's drawer is the
        // one whose widget count is checked next.
        Assert.Same(SceneDialogLogic.GoDialogPanel.Transform, bubble.Transform.Parent);
        Assert.Equal("大家好 hello", bubble.m_richLabel!.label!.text);
        var drawer = SceneDialogLogic.GoDialogPanel.GetComponent<WorldSpacePanelDrawer>()!;
        Assert.True(drawer.lastWidgetCount > 0, "the bubble is drawn over the hero");

        // a voice message (no text) shows the voice node with its seconds
        talk.Handle_PLAYER_TALKING([hero.id, null, 3f]);
        f.Host.Step(1 / 30f, 3);
        // The second message must reuse the speaker's bubble; a new one would leave two bubbles
        // for one character.
        Assert.Same(bubble, talk.m_dicDialogData[hero.id].m_dialogBubble);
        Assert.True(bubble.m_goVoiceNode!.ActiveSelf);
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public async Task A_line_the_hero_says_in_the_chat_comes_back_from_the_server_as_a_bubble_over_the_hero_with_its_markup_escaped()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => f.Lines.Contains("MapTour: entered map 1001") && MainCityModule.GetHero() != null, 12000, 60), boot.Log());
        var hero = MainCityModule.GetHero()!;
        var talk = ((GameSceneLogic)MainCityModule.instance!.sceneLogic!).m_playerDialogLogic;
        // Starting from no dialogs shows that the entry awaited below came after the chat line was
        // sent.
        Assert.Empty(talk.m_dicDialogData);

        // The content travels as UTF-8 bytes and carries colour markup on purpose, to see what the
        // bubble makes of it.
        var line = new role.ChatSend { channel = 1, content = System.Text.Encoding.UTF8.GetBytes("[ff0000]红[-] hi"), chatParams = new() };
        GameNetWork.GetInstance(GameNetWork.NormalKey).Cs_Send(GameServerChat.ChatSendId, line, true);
        // The reply takes a round trip through the server, so the frames run until the hero's
        // entry appears instead of for a fixed number.
        Assert.True(f.Host.StepUntil(() => talk.m_dicDialogData.ContainsKey(hero.id), 300, 20), boot.Log());
        f.Host.Step(1 / 30f, 3);
        var bubble = talk.m_dicDialogData[hero.id].m_dialogBubble!;
        Assert.True(bubble.GameObject.ActiveInHierarchy);
        // GetPrintedText gives the text as shown, without live markup. Had the tags been taken as
        // a colour, it would hold "红 hi" and the check would fail; escaped tags survive as plain
        // characters.
        Assert.Contains("[ff0000]红[-] hi", UILabel.GetPrintedText(bubble.m_richLabel!.label!.text));
        Assert.Single(talk.m_dicDialogData);
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
