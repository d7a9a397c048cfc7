/*
 * Two tests of the older boot path: one puts MainApp on an object, steps three frames and reads
 * which command, mediator and objects then exist; the other runs UpdateResManager's version check
 * on a file it writes itself and reads the log.
 */
using Client;
using Engine;

namespace Client.Tests;

public class MainAppTests
{
    [Fact]
    public void The_older_host_completes_its_update_manager_then_loads_the_start_up_list()
    {
        using var f = new ClientFixture();
        f.Expect("no scene object \"UI Root\" in the first scene");
        var go = new GameObject("MainApp");
        go.AddComponent<MainApp>();
        f.Host.Step(1f / 30, 3);
        Assert.True(AppFacade.instance!.HasCommand(NoticeConst.START_UP));
        Assert.True(AppFacade.instance.HasMediator(ModuleWorkMediator.NAME));
        Assert.Null(GameObject.Find("UpdateResManager"));   // completed and destroyed before its first frame
        Assert.NotNull(MainView.instance);
        Assert.NotNull(go.GetComponent<GameStartLoader>());
    }

    [Fact]
    public void Version_check_logs_each_row_of_the_version_file()
    {
        using var f = new ClientFixture();
        GameVars.init();
        var info = new ConfigData.DB_VersionInfo { versionId = "7" };
        info.dataList.Add(new ConfigData.DB_VersionFileInfo { name = "UI/A.kbnd", md5 = "AB", size = 12 });
        Directory.CreateDirectory(AppPaths.StreamingAssetsPath);
        // Despite its .txt name the file holds ProtoCodec bytes, and it must be in place before
        // CheckVersion looks for it.
        File.WriteAllBytes(Path.Combine(AppPaths.StreamingAssetsPath, "Version.txt"), Protocol.ProtoCodec.Encode(info));
        var m = new GameObject("u").AddComponent<UpdateResManager>();
        m.onComplete = null;
        m.CheckVersion();
        // Each row is logged as name, md5 and size joined by tabs, so the entry above gives
        // UI/A.kbnd, AB and 12.
        Assert.True(f.Host.StepUntil(() => f.Lines.Contains("UI/A.kbnd\tAB\t12"), 600, 10));
        Assert.Contains("versionId : 7 , count : 1", f.Lines);
    }
}
