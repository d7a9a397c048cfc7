using Engine;
using Facade;

namespace Client.Tests.HotUpdate;

/// <summary>The whole start-up from the boot object, with the hot update against the local server.</summary>
public class BootUpdateTests
{
    sealed class Recorder() : Mediator("boot-recorder")
    {
        public readonly List<string> Names = new();
        public readonly List<float> Progress = new();
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.START_UP, NoticeConst.LOADING_UPDATE_SCENE_PROGRESS];
        public override void HandleNotification(INotification n)
        {
            Names.Add(n.Name);
            if (n.Name == NoticeConst.LOADING_UPDATE_SCENE_PROGRESS) Progress.Add(Convert.ToSingle(n.Body));
        }
    }

    [Fact]
    public async Task Boot_updates_then_starts_with_progress_and_dots_in_order()
    {
        await using var w = await UpdateWorld.StartAsync();
        GameVersion.isHotUpdate = true;
        GameVersion.isAssetBundleEncrypt = false; // the shared test set is packed unscrambled
        PreLoadBundle.preLoadDic[0] = []; // the scripts' common keep list
        try
        {
            var rec = new Recorder();
            AppFacade.instance!.RegisterMediator(rec);
            ClientBoot.CreateFirstScene();
            Assert.True(w.F.Host.StepUntil(() => rec.Names.Contains(NoticeConst.START_UP), 60000, 60), string.Join("\n", w.F.Lines.TakeLast(20)));
            w.F.Host.Step(1f / 30, 10);

            Assert.True(w.Completed);
            foreach (var f in UpdateWorld.Packed.Changed) Assert.True(File.Exists(Path.Combine(w.Cache, f.fileMD5Name!)), f.fileName);
            w.AssertConsistent();

            // progress: 0 when the screen opens, the start-up load up to 0.3, then the later marks in order
            var p = rec.Progress;
            Assert.Equal(0f, p[0]);
            int i = p.IndexOf(0.7f);
            Assert.True(i > 0, string.Join(", ", p));
            Assert.All(p.Skip(1).Take(i - 1).Where(v => v <= 0.3f).Zip(p.Skip(2).Take(i - 2).Where(v => v <= 0.3f)), pair => Assert.True(pair.First <= pair.Second));
            Assert.Equal(new[] { 0.7f, 0.71f, 0.72f, 0.73f, 0.74f }.Where(p.Contains), p.Skip(i).Where(v => v >= 0.7f && v <= 0.74f));
            Assert.True(p.IndexOf(0.74f) < p.IndexOf(0.76f));

            // dots: the boot's, then the loading screen's and the check's, then the start-up load's
            var dots = w.F.Lines.Where(l => l.StartsWith("varn :: Print Dot : ")).Select(l => l["varn :: Print Dot : ".Length..]).Distinct().ToList();
            string[] order = ["START_GAME", "START_LOADING_MAIN_ASSETS", "START_LOADING_MAIN_ASSETS_VERSION_END", "START_LOADING_MAIN_ASSETS_BUNDLE",
                "START_LOADING_MAIN_ASSETS_BUNDLE_END", "CHECK_UPDATE_ASSETS", "START_UPDATE_ASSETS_APP_INFO", "START_UPDATE_ASSETS_APP_INFO_END",
                "START_UPDATE_ASSETS", "START_UPDATE_ASSETS_END", "START_UPDATE_MAIN_ASSET", "START_UPDATE_MAIN_ASSET_END"];
            order = order.Select(d => d.ToLowerInvariant()).ToArray(); // a dot's event name
            Assert.Equal(order, dots.Where(order.Contains));
        }
        finally { GameVersion.isHotUpdate = false; GameVersion.isAssetBundleEncrypt = true; PreLoadBundle.preLoadDic.Clear(); }
    }
}
