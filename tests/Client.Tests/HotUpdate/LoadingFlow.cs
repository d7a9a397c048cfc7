using Engine;
using Facade;

namespace Client.Tests.HotUpdate;

/// <summary>The loading screen over an <see cref="UpdateWorld"/>, and the prompts it opens.</summary>
public static class LoadingFlow
{
    public sealed class Tips() : Mediator("tips")
    {
        public readonly List<LoadingTipData> Got = new();
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.OPEN_LOADING_TIP_PANEL];
        public override void HandleNotification(INotification n) => Got.Add((LoadingTipData)n.Body!);
    }

    /// <summary>
    /// The error line of the prompt panel here: the screen's bundle is not loaded, so the panel is not made and the
    /// prompt is read from its notification.
    /// </summary>
    public const string NoPanel = "viewObj is null \t" + LoadingMediator.LoadingBundle + "\tLoadingTipPanel";

    /// <summary>Reads the configuration text, boots the version data and opens the screen, which runs the check.</summary>
    public static LoadingUI Open(UpdateWorld w, Tips tips, string config)
    {
        LocalGameConfig.Decode(config);
        var facade = AppFacade.instance!;
        facade.RegisterMediator(new LoadingMediator());
        facade.RegisterMediator(tips);
        Assert.True(w.Run(w.Help.InitLocalVersionData()));
        var template = GameObject.CreateTemplate("LoadingUI");
        template.AddComponent<LoadingUI>();
        facade.SendNotification(NoticeConst.OPEN_LOADING_PANEL, template);
        var ui = ((LoadingMediator)facade.RetrieveMediator(LoadingMediator.NAME)!).m_loadingUI!;
        Assert.Same(ui, w.Help.loadingUI);
        return ui;
    }
}
