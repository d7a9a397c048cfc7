/*
 * Steps a sprite through a list of frames, forwards for a positive framerate and backwards for a
 * negative one. Start calls Play, which shows the first frame; Update then waits until the time in
 * mUpdate has passed, moves mIndex one frame and calls ShowFrame, which sets the next such time.
 * The Enabled flag is the playing state, so pausing, finishing or having no frames or sprite
 * switches the updates off.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>One frame of a <see cref="UIMovieClip"/>: the sprite to show and where the object stands meanwhile.</summary>
public class FrameData
{
    public int fx, fy;
    public string key = "";
}

/// <summary>Plays sprite frames of the sprite's atlas on its object, moving the object to each frame's offset.</summary>
public class UIMovieClip : Component
{
    public Action? onPlayComplete;
    public int framerate = 30;
    public bool ignoreTimeScale = true;
    public bool loop = true;
    public bool isSnap = true;
    public FrameData[] frames = Array.Empty<FrameData>();
    public UISprite? uiSprite;
    public int mIndex;
    public float mUpdate;

    public float totalTime => frames.Length * (1f / framerate);
    public bool isPlaying => Enabled;

    float now => ignoreTimeScale ? Time.RealtimeSinceStartup : Time.ScaledTime;
    int firstIndex => framerate < 0 ? frames.Length - 1 : 0;

    protected override void Start() => Play();

    public void Play()
    {
        if (frames == null || frames.Length == 0) return;
        mIndex = firstIndex;
        Enabled = true;
        ShowFrame();
    }

    /// <summary>
    /// Keeps mIndex, but Play starts over from the first frame; setting Enabled again is what
    /// resumes from here.
    /// </summary>
    public void Pause() => Enabled = false;

    public void ResetToBeginning()
    {
        mIndex = firstIndex;
        ShowFrame();
    }

    void ShowFrame()
    {
        uiSprite ??= GetComponent<UISprite>();
        if (uiSprite == null) { Enabled = false; return; }
        if (framerate != 0) mUpdate = now + MathF.Abs(1f / framerate);
        var f = frames[mIndex];
        uiSprite.spriteName = f.key;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(f.fx, f.fy, p.Z);
        if (isSnap) uiSprite.MakePixelPerfect();
    }

    protected override void Update()
    {
        if (frames == null || frames.Length == 0) { Enabled = false; return; }
        if (framerate == 0) return;
        float t = now;
        // However late this update comes, it advances a single frame; missed frames are not caught
        // up.
        if (t <= mUpdate) return;
        mUpdate = t;
        int next = mIndex + (framerate > 0 ? 1 : -1);
        int n = frames.Length;
        if (loop)
        {
            // Wraps both ways: with n = 4, next = -1 gives (-1 + 4) % 4 = 3 and next = 4 gives 0.
            mIndex = ((next % n) + n) % n;
            ShowFrame();
        }
        else if (next >= 0 && next < n)
        {
            mIndex = next;
            ShowFrame();
        }
        else
        {
            // Disabled before the callback runs, so a callback that calls Play leaves the clip
            // running.
            Enabled = false;
            onPlayComplete?.Invoke();
        }
    }
}
