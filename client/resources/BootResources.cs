// The least of the boot loaders and the loading mediator; the start-up and loading-screen work replaces these.
using System.Collections;
using Engine;
using Facade;

namespace Client
{
    /// <summary>Loads what the loading screen needs before the loader queue exists.</summary>
    public static class GamePreStartLoader
    {
        public static readonly Dictionary<string, object> bundleDic = new();
        public static readonly Dictionary<string, string> md5NameDic = new();
        public static object? loadingAsset;

        public static IEnumerator PreStartLoader()
        {
            if (GameVars.isLoadRawRes) { yield return null; yield break; }
            yield return LocalGameConfig.LocalGameConfigJson();
            PrintDotManager.ins.PrintDot(EnumPrintDotType.START_LOADING_MAIN_ASSETS_BUNDLE_END);
            yield return null;
        }
    }

    /// <summary>Loads the start-up list, then starts the script host.</summary>
    public class GameStartLoader : Component
    {
        public Action? fnComplete;
    }

    /// <summary>The loading screen's mediator.</summary>
    public class LoadingMediator : Mediator
    {
        public const string NAME = "LoadingMediator";
        public LoadingMediator() : base(NAME) { }
        public override IEnumerable<string> ListNotificationInterests() => new[] { NoticeConst.OPEN_LOADING_PANEL };
    }
}
