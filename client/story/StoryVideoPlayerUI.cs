using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Plays a story video from the local cache, the application package or, when the cached copy is outdated, after
/// downloading it. The picture fills the screen (its shape kept) over the black still; the sound plays through the
/// sound manager's 2D source. Without a decoder the still stays for the video's length.
/// </summary>
public class StoryVideoPlayerUI : UITopWindow
{
    internal const string pictureName = "Video Picture";
    public VideoPlayer? videoPlayer;
    /// <summary>The picture over the still (not for the scripts: the window's own part).</summary>
    internal UITexture? picture;
    public string url = "";

    public override void ModuleAwake()
    {
        videoPlayer = Transform.FindDeep("Video Player")?.GameObject.GetComponent<VideoPlayer>();
        if (videoPlayer != null)
        {
            videoPlayer.prepareCompleted += PrepareCompleted;
            videoPlayer.loopPointReached += PlayerEnd;
            // the player logs its own error line; the window stays, without a picture
            videoPlayer.errorReceived += (_, _) => picture?.GameObject.SetActive(false);
            videoPlayer.targetCamera = GameVars.uiCamera;
        }
        picture = Transform.FindDeep(pictureName)?.GameObject.GetComponent<UITexture>();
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
        picture?.GameObject.SetActive(false);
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
        picture?.GameObject.SetActive(false);
    }

    public void OnClickClose(GameObject? obj)
    {
        if (videoPlayer?.isPlaying == true) videoPlayer.Stop();
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(StoryWindows.videoPlayer, ModuleParams.act_Close, ""));
    }

    /// <summary>Prepared: the picture covers the screen and playback starts, its sound on the sound manager's 2D source when there is one.</summary>
    public void PrepareCompleted(VideoPlayer player)
    {
        ShowPicture(player);
        if (SoundMixGroup.ins.GetAudioSourceByMixGroupName(SoundMixGroup.Mix_Group_Effect_Music) is { } source && source.IsAlive)
            player.SetTargetAudioSource(0, source);
        player.Play();
    }

    /// <summary>The player's picture as large as the interface's screen allows, its shape kept.</summary>
    void ShowPicture(VideoPlayer player)
    {
        if (picture == null) return;
        if (player.texture == null) { picture.GameObject.SetActive(false); return; }
        float screenH = GameVars.uiRoot?.activeHeight ?? 720;
        float screenW = screenH * UIScreen.width / Math.Max(1f, UIScreen.height);
        float scale = Math.Min(screenW / player.texture.Width, screenH / player.texture.Height);
        picture.mainTexture = player.texture;
        picture.SetDimensions((int)(player.texture.Width * scale), (int)(player.texture.Height * scale));
        picture.GameObject.SetActive(true);
    }

    public void PlayerEnd(VideoPlayer player) => OnClickClose(null);

    public void CompleteRemoteLoad(string loaderKey) => Play(url);

    public void IOErrorRemoteLoad(string loaderKey, string errorMsg) => Log.Error(string.Format("Load story video error : {0}, {1}", loaderKey, errorMsg));
}
