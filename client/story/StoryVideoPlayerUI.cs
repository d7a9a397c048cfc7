using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Plays a story video from the local cache, the application package or, when the cached copy is outdated, after
/// downloading it. The player has no picture decoder: the window shows its still for the video's length.
/// </summary>
public class StoryVideoPlayerUI : UITopWindow
{
    public VideoPlayer? videoPlayer;
    public string url = "";

    public override void ModuleAwake()
    {
        videoPlayer = Transform.FindDeep("Video Player")?.GameObject.GetComponent<VideoPlayer>();
        if (videoPlayer != null)
        {
            videoPlayer.prepareCompleted += PrepareCompleted;
            videoPlayer.loopPointReached += PlayerEnd;
            videoPlayer.errorReceived += (_, e) => Log.Warning(e);
            videoPlayer.targetCamera = GameVars.uiCamera;
        }
        if (Transform.FindDeep("Button_Close")?.GameObject is { } close)
        {
            UIEventListener.Get(close).onClick = OnClickClose;
            UIEventListener.SetSoundUrl(close, UIEventListener.DefaultSoundUrl);
        }
    }

    public override void Show(object? data) => Play(data?.ToString() ?? "");

    public void Play(string url)
    {
        this.url = url;
        var file = "StoryMovie/" + url + ".mp4";
        if (AssetVersion.instance.GetRemoteUrl(file) != null)
        {
            HttpDldFile.Load(file, CompleteRemoteLoad, IOErrorRemoteLoad);
            return;
        }
        var name = AssetVersion.instance.GetMd5Name(file);
        if (string.IsNullOrEmpty(name)) name = file;
        if (!LoadUtil.GameLoader.IsContained(name))
        {
            Log.Error($"refused story video \"{url}\": it leads outside the cache and the application package");
            return;
        }
        var local = StripFile(GameVars.localCacheAssetPath + name);
        if (!File.Exists(local)) local = StripFile((GameVars.streamingAssetUrl ?? "") + name);
        Log.Info("story video local path : " + local);
        if (videoPlayer == null) return;
        if (videoPlayer.isPlaying) videoPlayer.Stop();
        try
        {
            videoPlayer.url = local;
            Log.Info("story video url : " + videoPlayer.url);
            videoPlayer.Prepare();
        }
        catch (Exception e) { Log.Warning("story video prepare failed: " + e.Message); }   // the window stays open
    }

    static string StripFile(string path) => path.StartsWith(GameVars.fileStr, StringComparison.Ordinal) ? path[GameVars.fileStr.Length..] : path;

    public override void Close()
    {
        if (videoPlayer?.isPlaying == true) videoPlayer.Stop();
    }

    public void OnClickClose(GameObject? obj)
    {
        if (videoPlayer?.isPlaying == true) videoPlayer.Stop();
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(StoryWindows.videoPlayer, ModuleParams.act_Close, ""));
    }

    /// <summary>Prepared: playback starts (the still has no sound track to route).</summary>
    public void PrepareCompleted(VideoPlayer player) => player.Play();

    public void PlayerEnd(VideoPlayer player) => OnClickClose(null);

    public void CompleteRemoteLoad(string loaderKey) => Play(url);

    public void IOErrorRemoteLoad(string loaderKey, string errorMsg) => Log.Error(string.Format("Load story video error : {0}, {1}", loaderKey, errorMsg));
}
