using System.Security.Cryptography;
using com.morvo.proto;
using Engine;
using Facade;
using Tools.Packer;
using Client.Tests.HotUpdate;

namespace Client.Tests.Worlds;

/// <summary>
/// The whole client booted from its first scene over an <see cref="UpdateWorld"/> (hot update on, the shared test set
/// unscrambled), with the prompts and the start-up recorded; the served list can be changed the way a broken mirror
/// or a hostile server would.
/// </summary>
public sealed class UpdateBoot : IDisposable
{
    public sealed class Recorder() : Mediator("update-boot")
    {
        public readonly List<LoadingTipData> Tips = new();
        public bool StartedUp;
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.START_UP, NoticeConst.OPEN_LOADING_TIP_PANEL];
        public override void HandleNotification(INotification n)
        {
            if (n.Name == NoticeConst.START_UP) StartedUp = true;
            else if (n.Body is LoadingTipData t) Tips.Add(t);
        }
    }

    public readonly UpdateWorld W;
    public readonly Recorder Got = new();

    public UpdateBoot(UpdateWorld w)
    {
        W = w;
        GameVersion.isHotUpdate = true;
        GameVersion.isAssetBundleEncrypt = false; // the shared test set is packed unscrambled
        PreLoadBundle.preLoadDic[0] = []; // the scripts' common keep list
        AppFacade.instance!.RegisterMediator(Got);
        ClientBoot.CreateFirstScene();
    }

    /// <summary>Steps until the start-up finished or a new prompt showed; true when it started up.</summary>
    public bool StartsUp(int maxSteps = 60000)
    {
        int tips = Got.Tips.Count;
        Assert.True(W.F.Host.StepUntil(() => Got.StartedUp || Got.Tips.Count > tips, maxSteps, 60), "neither started up nor prompted: " + Log());
        return Got.StartedUp;
    }

    public string Log() => string.Join("\n", W.F.Lines.Where(l => !l.StartsWith("DebugTimeStep")).TakeLast(40));

    /// <summary>The served version list of the update, with <paramref name="change"/> applied (a fresh copy each call).</summary>
    public static ResouceVersion ServerList(Action<ResouceVersion>? change = null)
    {
        var list = VersionRecords.Parse<ResouceVersion>(ResourcePacker.Serialize(UpdateWorld.Packed.ServerList), "test")!;
        change?.Invoke(list);
        return list;
    }

    /// <summary>Serves <paramref name="bytes"/> as the update's copy of <paramref name="fileName"/>, under their own digest.</summary>
    public static FileVersion Publish(UpdateWorld w, string fileName, byte[] bytes)
    {
        var name = Convert.ToHexString(MD5.HashData(bytes)) + Path.GetExtension(fileName);
        FileVersion? entry = null;
        var list = ServerList(l =>
        {
            entry = l.versionFiles.Single(f => f.fileName == fileName);
            entry.version = UpdateSet.UpdateVersion;
            entry.fileMD5Name = name;
            entry.size = bytes.Length;
        });
        w.Server.Overrides["/ver/2/" + name] = bytes;
        w.Server.Overrides["/ver/2/version.dat"] = ResourcePacker.Serialize(list);
        return entry!;
    }

    /// <summary>The update's own bytes of <paramref name="fileName"/>.</summary>
    public static byte[] UpdateBytes(string fileName) => UpdateWorld.Packed.Update.Single(f => f.fileName == fileName).data;

    public void Dispose()
    {
        GameVersion.isHotUpdate = false;
        GameVersion.isAssetBundleEncrypt = true;
        PreLoadBundle.preLoadDic.Clear();
    }
}
