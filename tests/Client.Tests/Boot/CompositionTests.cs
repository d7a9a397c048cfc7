/*
 * Boots the client over the packed samples until START_UP is sent, then checks that
 * ClientHooks.Unset reports nothing. It goes on to call a few hooks and compare their answers with
 * the state of their owners, and clears one hook to show that the check names it. PrepareBoot must
 * come before the boot, and EndBoot runs in a finally.
 */
using Client.Tests.Resources;
using Engine;
using Facade;

namespace Client.Tests;

/// <summary>The real boot over the packed samples fills every hook of the composition list.</summary>
public class CompositionTests
{
    sealed class StartUp() : Mediator("composition-start-up")
    {
        public bool Seen;
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.START_UP];
        public override void HandleNotification(INotification n) => Seen = true;
    }

    /// <summary>
    /// Called directly to pass and through ThrowsAny to fail, so both runs use the same check and
    /// message.
    /// </summary>
    static void AssertHooksSet()
    {
        var unset = ClientHooks.Unset();
        Assert.True(unset.Count == 0, "hooks the boot left unset: " + string.Join(", ", unset));
    }

    [Fact]
    public void After_START_UP_every_listed_hook_is_filled_and_answers_from_its_owner()
    {
        using var f = new ClientFixture();
        PackedSamples.PrepareBoot();
        try
        {
            Assert.NotEmpty(ClientHooks.Unset()); // a fresh run starts empty
            var rec = new StartUp();
            AppFacade.instance!.RegisterMediator(rec);
            ClientBoot.CreateFirstScene();
            Assert.True(f.Host.StepUntil(() => rec.Seen, 5000, 30), string.Join("\n", f.Lines.TakeLast(20)));
            f.Host.Step(1f / 30, 3);
            AssertHooksSet();

            // the hooks answer from their owners
            Assert.Equal("Tip: ", LoadingUI.TipTitle!());
            Assert.False(string.IsNullOrEmpty(LoadingUI.TipSource!("")));
            // The flag is tried both ways, because a hook that returned a constant would pass one
            // of the two checks.
            GameScene.instance._isBusy = true;
            Assert.True(AssetVersion.IsSceneBusy!());
            GameScene.instance._isBusy = false;
            Assert.False(AssetVersion.IsSceneBusy!());
            Assert.Equal(GameDataManager.Inst.playerBaseData.isLoginIn, LoadingUI.IsLoggedIn!());

            // a cleared hook fails the check by name
            var kept = AssetVersion.IsSceneBusy;
            AssetVersion.IsSceneBusy = null;
            var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(AssertHooksSet);
            // Only the first line of the exception is compared, since the assertion library adds
            // the expected and actual values below the message.
            Assert.Equal("hooks the boot left unset: AssetVersion.IsSceneBusy", e.Message.Split('\n')[0].Trim());
            AssetVersion.IsSceneBusy = kept;
        }
        finally { PackedSamples.EndBoot(); }
    }
}
