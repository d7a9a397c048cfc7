/*
 * Drives StoryBubbleDialogLogic against a story city module that holds one hand-placed speaker
 * under id 21. The constructor wakes the module and then writes the speaker straight into its
 * character table, where a line's speakerID has to match. The sweep runs from Update, so the
 * timing test steps the world's clock and calls Update after each step. Dispose takes the module
 * down before the world it lives in.
 */
using System.Numerics;
using com.fenwo.proto;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Story;

/// <summary>The native story bubble presenter: a player bubble over the speaking story character, swept twice a second.</summary>
[Collection(EngineCollection.Name)]
public sealed class StoryBubbleTests : IDisposable
{
    readonly StoryWorld w = new();
    readonly StoryCityModule city;
    readonly DummyCharacter speaker;

    public StoryBubbleTests()
    {
        GameLayer.NameLayers();
        city = new GameObject("StoryCityModule").AddComponent<StoryCityModule>();
        city.moduleName = StoryCityModule.MODULE_NAME;
        city.TriggerModuleAwake();
        speaker = new GameObject("elder").AddComponent<DummyCharacter>();
        speaker.info = new CCharacterInfo_Fight { id = 21, type = CharacterType.Monster, headY = 2 };
        speaker.Transform.Position = new Vector3(1, 0, 2);
        city.m_things.dicCharacters[21] = speaker;
    }

    public void Dispose()
    {
        city.Dispose();
        w.Dispose();
    }

    static DialogProto Line(string text, int ms, int speaker = 21) => new() { dialogType = 3, speakerID = speaker, content = text, speakeTime = ms };

    [Fact]
    public void A_line_shows_over_its_speaker_then_goes_at_the_first_sweep_after_its_end()
    {
        var logic = new StoryBubbleDialogLogic();
        logic.ShowBubbleDialog(Line("钟声响了", 1200));
        // Id 99 is not in the character table, so this line adds no entry and the Single below
        // still finds one.
        logic.ShowBubbleDialog(Line("nobody", 1200, speaker: 99));   // no such story character
        var d = Assert.Single(logic.m_dicDialogData).Value;
        var bubble = d.m_dialogBubble!;
        var panel = StoryBubbleDialogLogic.GoDialogPanel;
        Assert.Equal("UIStoryDialogPanel", panel.Name);
        Assert.Same(panel.Transform, bubble.Transform.Parent);
        Assert.Equal(panel.Layer, bubble.GameObject.Layer);
        Assert.Equal("钟声响了", bubble.m_richLabel!.realText);
        Assert.Same(speaker, bubble.m_binder);
        Assert.Same(city.bubbleDialogCache!.Transform, StoryBubbleDialogLogic.PrefabPool.cacheRoot.Transform.Parent);

        logic.ShowBubbleDialog(Line("再说一句", 1200));   // the same bubble, a new line and time
        Assert.Same(bubble, logic.m_dicDialogData[21].m_dialogBubble);
        float end = d.m_endTime;
        Assert.Equal(end, d.m_hideEndTime);   // no fade time: the bubble goes at the first sweep past its end
        // 60 frames of 1/30 s give 2 s, enough for the 1.2 s line plus a sweep interval of 0.5 s.
        for (int i = 0; i < 60 && logic.m_dicDialogData.Count > 0; i++) { w.Step(1f / 30f); logic.Update(); }
        Assert.Empty(logic.m_dicDialogData);
        // The worst case is a full sweep interval plus one frame, 0.5 + 0.033 s, which stays under
        // 0.55.
        Assert.InRange(Time.RealtimeSinceStartup, end, end + 0.55f);
        // The entry leaves the table during Update; the object itself is checked one frame later.
        w.Step(1f / 30f);
        Assert.False(bubble.IsAlive);
    }

    [Fact]
    public void Clear_destroys_every_bubble()
    {
        var logic = new StoryBubbleDialogLogic();
        logic.ShowBubbleDialog(Line("a", 5000));
        var bubble = logic.m_dicDialogData[21].m_dialogBubble!;
        logic.Clear();
        w.Step(1f / 30f);
        Assert.Empty(logic.m_dicDialogData);
        Assert.False(bubble.IsAlive);
    }
}
