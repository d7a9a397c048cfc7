using Engine;
using Tools;
using Widgets;

namespace Client.Tests;

/// <summary>
/// The sample game's windows in the booted game, as a player uses them: nothing opens over the controls on arrival,
/// the HUD buttons open the bag and the chat from the module table onto the window stack, each close button answers a
/// click, a reopened chat shows its lines once, and the back road closes the top window first.
/// </summary>
public class SampleWindowsBootTests
{
    static bool IsOpen(string module) =>
        ModuleManager.instance.dicModules.TryGetValue(module, out var m) && m.GameObject.ActiveInHierarchy;

    static GameObject CloseButtonOf(string module) =>
        ModuleManager.instance.dicModules[module].Transform.FindDeep("Button_Close")?.GameObject
            ?? throw new InvalidOperationException(module + " has no close button");

    [Fact]
    public async Task The_bag_and_the_chat_open_from_the_hud_close_by_their_buttons_and_the_chat_shows_its_lines_once()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        int Count(string line) { lock (f.Lines) return f.Lines.Count(l => l.Contains(line)); }
        Assert.True(f.Host.StepUntil(() => Count("MapTour: walking to map 1002") == 1, 12000, 60), boot.Log());
        Assert.Equal(0, Count("SampleWindow: shown"));
        Assert.Equal(0, Count("ChatWindow: shown"));
        Assert.False(IsOpen("SampleWindowUI") || IsOpen("ChatWindowUI"), "nothing opens over the controls on arrival");

        PointerInput.injected = true;
        try
        {
            PointerClicks.Click(f, PointerClicks.Shown("Button_Bag"), 0);
            Assert.True(f.Host.StepUntil(() => IsOpen("SampleWindowUI"), 30, 10));
            // its first frame shows one tab page, not both over each other
            var pages = ModuleManager.instance.dicModules["SampleWindowUI"].Transform.FindDeep("Contents")!;
            Assert.Equal(["Page1"], Enumerable.Range(0, pages.ChildCount).Select(pages.GetChild).Where(p => p.GameObject.ActiveSelf).Select(p => p.Name));
            f.Host.Step(1 / 30f, 2);
            Assert.True(PopUpCenter.ContainsWin("SampleWindowUI"), "the bag is on the window stack");
            PointerClicks.Click(f, CloseButtonOf("SampleWindowUI"));
            Assert.False(IsOpen("SampleWindowUI"));
            Assert.Equal(1, Count("SampleWindow: closed"));

            PointerClicks.Click(f, PointerClicks.Shown("Button_Chat"));
            Assert.True(f.Host.StepUntil(() => Count("ChatWindow: 40 lines") == 1, 300, 20), boot.Log());
            Assert.True(PopUpCenter.ContainsWin("ChatWindowUI"), "the chat is on the window stack");
            PointerClicks.Click(f, CloseButtonOf("ChatWindowUI"));
            Assert.False(IsOpen("ChatWindowUI"));
            PointerClicks.Click(f, PointerClicks.Shown("Button_Chat"));
            f.Host.Step(1 / 30f, 30);
            Assert.Equal(1, Count("ChatWindow: shown, 40 lines"));
            var chat = GameObject.Find("ChatList")!.GetComponent<UIProgressiveCycleListView>()!;
            Assert.Equal(40, chat.mMaxCount);

            // the back road: the bag, opened last, is the top window; then the chat under it
            PointerClicks.Click(f, PointerClicks.Shown("Button_Bag"));
            Assert.True(IsOpen("SampleWindowUI") && IsOpen("ChatWindowUI"));
            MainView.ins!.SuccessivelyToCloseTopOrPopModule();
            f.Host.Step(1 / 30f, 2);
            Assert.True(IsOpen("ChatWindowUI"), "the bag was opened last, so it is on top");
            Assert.False(IsOpen("SampleWindowUI"));
            MainView.ins!.SuccessivelyToCloseTopOrPopModule();
            f.Host.Step(1 / 30f, 2);
            Assert.False(IsOpen("ChatWindowUI"));
        }
        finally { PointerInput.Reset(); }
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
