using System.Numerics;
using Engine;
using Scripting;
using Widgets;

namespace Client;

/// <summary>The module names of the story windows and their views, built in code under the common bundle.</summary>
public static class StoryWindows
{
    public const string blackScreen = "StoryBlackScreenUI";
    public const string eyesBlink = "StoryEyesBlinkUI";
    public const string videoPlayer = "StoryVideoPlayerUI";
    public const string ViewUrl = UIAtlasHelp.CommonBundle;

    public static void Register()
    {
        CodeTemplateAssets.Register(ViewUrl, blackScreen, BlackScreenView);
        CodeTemplateAssets.Register(ViewUrl, eyesBlink, EyesBlinkView);
        CodeTemplateAssets.Register(ViewUrl, videoPlayer, VideoView);
    }

    /// <summary>
    /// A black still "Video Player" with the player, the picture "Video Picture" over it (shown once the player has
    /// one) and the close button "Button_Close".
    /// </summary>
    public static GameObject VideoView()
    {
        var view = View(videoPlayer);
        var still = UIFactory.AddSprite(view, "Video Player", 0, 0, 4000, 4000, "000000ff", 1);
        still.GameObject.AddComponent<VideoPlayer>();
        var picture = new GameObject(StoryVideoPlayerUI.pictureName) { Layer = GameLayer.UI_LAYER };
        picture.Transform.SetParent(view.Transform, false);
        var texture = picture.AddComponent<UITexture>();
        texture.depth = 2;
        texture.SetDimensions(1280, 720);
        picture.SetActive(false);
        UIFactory.AddButton(view, "Button_Close", "X", 580, 320, 60, 50, 3);
        return view;
    }

    static GameObject View(string name)
    {
        var view = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        view.AddComponent<UIPanel>().depth = 4600;
        return view;
    }

    /// <summary>A full-screen background "Sprite_BgUp" with its fade and the text "Label_Content".</summary>
    public static GameObject BlackScreenView()
    {
        var view = View(blackScreen);
        var bg = UIFactory.AddSprite(view, "Sprite_BgUp", 0, 0, 4000, 4000, "000000ff", 1);
        var fade = bg.GameObject.AddComponent<TweenAlpha>();
        fade.from = 0f;
        fade.to = 1f;
        var label = UIFactory.AddLabel(view, "Label_Content", "", 0, 0, 1000, 200, 32, 2);
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        return view;
    }

    /// <summary>Two eyelids "Sprite_BgUp" and "Sprite_BgDown", the lower one mirrored by the window.</summary>
    public static GameObject EyesBlinkView()
    {
        var view = View(eyesBlink);
        UIFactory.AddSprite(view, "Sprite_BgUp", 0, 180, 1280, 360, "000000ff", 1);
        UIFactory.AddSprite(view, "Sprite_BgDown", 0, 180, 1280, 360, "000000ff", 1);
        return view;
    }
}

/// <summary>A story window that closes itself after a time; a new opening restarts the one timer.</summary>
public abstract class StoryTimedWindow : UITopWindow
{
    protected uint closeTimerId;

    protected abstract string windowName { get; }

    protected void CloseAfter(float seconds)
    {
        CancelClose();
        if (GameVars.tickUtils != null) closeTimerId = GameVars.tickUtils.SetTimeOut(seconds, OnClickClose, null);
    }

    protected void CancelClose()
    {
        if (closeTimerId != 0) GameVars.tickUtils?.ClearForId(closeTimerId);
        closeTimerId = 0;
    }

    public override void Close() => CancelClose();

    public void OnClickClose(object? data)
    {
        closeTimerId = 0;
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(windowName, ModuleParams.act_Close, ""));
    }
}

/// <summary>A black or white screen with a line of text, closed after its display time.</summary>
public class StoryBlackScreenUI : StoryTimedWindow
{
    public UISprite? Sprite_BgUp;
    public TweenAlpha? Sprite_BgUp_Tween;
    public UILabel? m_label_content;

    protected override string windowName => StoryWindows.blackScreen;

    /// <summary>The pending close timer, 0 when none.</summary>
    public uint ticjId => closeTimerId;

    public override void ModuleAwake()
    {
        var bg = Transform.FindDeep("Sprite_BgUp")?.GameObject;
        Sprite_BgUp = bg?.GetComponent<UISprite>();
        Sprite_BgUp_Tween = bg?.GetComponent<TweenAlpha>();
        m_label_content = Transform.FindDeep("Label_Content")?.GameObject.GetComponent<UILabel>();
    }

    /// <summary>[seconds, mode (0 black, else white), text, speaker, no fade]: the last two are the scripts'.</summary>
    public override void Show(object? data)
    {
        var a = Items(data);
        if (a.Count < 3) Log.Warning("StoryBlackScreenUI: the data is not [seconds, mode, text]; the screen closes at once");
        object? At(int i) => i < a.Count ? a[i] : null;
        float time = Seconds(At(0));
        int.TryParse(At(1)?.ToString(), out var mode);
        bool white = mode != 0;
        if (Sprite_BgUp != null)
        {
            Sprite_BgUp.spriteName = white ? "white" : "yingmuzhezhao";
            Sprite_BgUp.color = white ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);
        }
        if (m_label_content != null)
        {
            m_label_content.color = white ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255);
            m_label_content.text = At(2)?.ToString() ?? "";
        }
        if (Sprite_BgUp_Tween != null)
        {
            Sprite_BgUp_Tween.duration = time / 2f;
            Sprite_BgUp_Tween.ResetToBeginning();
            Sprite_BgUp_Tween.PlayForward();
        }
        CloseAfter(time);
    }

    /// <summary>The values of an array, a list or a script table's sequence; none for anything else.</summary>
    static IReadOnlyList<object?> Items(object? data) => data switch
    {
        object?[] a => a,
        LuaTable t => t.Sequence(),
        System.Collections.IList l => l.Cast<object?>().ToList(),
        _ => Array.Empty<object?>(),
    };

    /// <summary>A number, or its invariant text, as seconds; 0 when it is neither.</summary>
    static float Seconds(object? v)
    {
        try { return v is IConvertible c ? Convert.ToSingle(c, System.Globalization.CultureInfo.InvariantCulture) : 0f; }
        catch (FormatException) { return 0f; }
    }
}

/// <summary>Two eyelids covering the screen for a blink, closed 4.9 s after each opening.</summary>
public class StoryEyesBlinkUI : StoryTimedWindow
{
    public const float blinkTime = 4.9f;
    public UISprite? m_sprite_up, m_sprite_down;

    protected override string windowName => StoryWindows.eyesBlink;

    public override void ModuleAwake()
    {
        var up = Transform.FindDeep("Sprite_BgUp");
        var down = Transform.FindDeep("Sprite_BgDown");
        float s = CoverScale(GameVars.uiRoot?.activeHeight ?? 720, UIScreen.width, UIScreen.height);
        if (up != null) up.LocalScale = new Vector3(s, s, up.LocalScale.Z);
        if (down != null) down.LocalScale = new Vector3(s, -s, down.LocalScale.Z);
    }

    /// <summary>The eyelids' scale that covers a screen of that size at that interface height.</summary>
    public static float CoverScale(int activeHeight, int screenWidth, int screenHeight)
    {
        float r = screenWidth / (float)Math.Max(1, screenHeight);
        return MathF.Max(r * activeHeight / 1280f, activeHeight / 720f) + 0.05f;
    }

    /// <summary>Starts the closing timer; a new opening restarts it (the earlier one is cancelled).</summary>
    public override void Show(object? data) => CloseAfter(blinkTime);
}
