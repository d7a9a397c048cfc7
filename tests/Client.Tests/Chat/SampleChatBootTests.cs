using Engine;
using Tools;
using Widgets;

namespace Client.Tests;

/// <summary>The whole boot over the packed samples with the demo game server: the sample chat window fills from its chat lines.</summary>
public class SampleChatBootTests
{
    [Fact]
    public async Task The_sample_chat_window_shows_the_servers_lines_escaped_with_their_faces()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => f.Lines.Contains("MapTour: entered map 1001"), 8000, 30), boot.Log());
        f.Host.Step(1 / 30f, 10);
        PointerInput.injected = true;
        try { PointerClicks.Click(f, PointerClicks.Shown("Button_Chat")); }
        finally { PointerInput.Reset(); }
        bool done = f.Host.StepUntil(() => f.Lines.Contains("ChatWindow: 40 lines"), 300, 30);
        Assert.True(done, string.Join("\n", f.Lines.Where(l => !l.StartsWith("DebugTimeStep"))));
        f.Host.Step(1 / 30f, 3);

        var chat = GameObject.Find("ChatList")!.GetComponent<UIProgressiveCycleListView>()!;
        Assert.Equal(40, chat.mMaxCount);
        Assert.Equal(chat.mFitNumb, chat.Count);
        var texts = chat.mItemList.Select(o => o.Transform.Find("Text")!.GameObject.GetComponent<UILabel>()!).ToList();
        // a line with mark-up prints it as typed; a line with a face key has a face drawn over its placeholder
        var red = texts.First(l => UILabel.GetPrintedText(l.text).Contains("这不是红色"));
        Assert.Contains("[ff0000]这不是红色[-]", UILabel.GetPrintedText(red.text));
        Assert.All(red.printedRuns, r => Assert.False(r.style.hasColor && r.style.color.R == 255 && r.style.color.G == 0));
        var withFace = texts.First(l => l.GameObject.GetComponent<RichLabel>()!.realText.Contains("#01"));
        var face = Enumerable.Range(0, withFace.Transform.ChildCount).Select(withFace.Transform.GetChild).Single(t => t.Name.StartsWith("face_"));
        Assert.Equal("smile1", face.GameObject.GetComponent<UISprite>()!.spriteName);
        Assert.NotNull(face.GameObject.GetComponent<UISprite>()!.atlas);
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
