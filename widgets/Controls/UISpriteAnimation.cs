/*
 * Steps a sprite through the atlas names that match a prefix. Update feeds unscaled frame time to
 * Advance, which refreshes the name list, turns elapsed time into whole steps and writes the
 * resulting name to the UISprite on the same object. A prefix change only marks the list stale;
 * the next Advance or frames_count read rebuilds it.
 */
using Engine;

namespace Widgets;

/// <summary>Plays the sprites of the atlas whose names start with <see cref="namePrefix"/> (in name order) on the sprite of its object.</summary>
public class UISpriteAnimation : Component
{
    public int framesPerSecond = 8;
    public bool loop = true;
    string mPrefix = "";
    readonly List<string> frames = new();
    UIAtlas? builtFor;
    float mDelta;
    int mIndex;
    bool mActive = true;

    public string namePrefix
    {
        get => mPrefix;
        set { value ??= ""; if (value != mPrefix) { mPrefix = value; builtFor = null; mIndex = 0; } }
    }

    public int frames_count { get { Rebuild(); return frames.Count; } }
    public bool isPlaying => mActive;
    public string? currentFrame => frames.Count > 0 ? frames[mIndex % frames.Count] : null;

    void Rebuild()
    {
        var sprite = GetComponent<UISprite>();
        // The atlas is compared by reference; while the sprite has none, the old list stays.
        if (sprite?.atlas == null || ReferenceEquals(builtFor, sprite.atlas)) return;
        builtFor = sprite.atlas;
        frames.Clear();
        sprite.atlas.GetSprite("");
        foreach (var name in sprite.atlas.GetListOfSprites())
            if (mPrefix.Length == 0 || name.StartsWith(mPrefix, StringComparison.Ordinal)) frames.Add(name);
        frames.Sort(StringComparer.Ordinal);
    }

    public void Play() { mActive = true; }
    public void Pause() { mActive = false; }
    public void ResetToBeginning() { mActive = true; mIndex = 0; mDelta = 0; Apply(); }

    protected override void Update() => Advance(Time.UnscaledDeltaTime);

    public void Advance(float dt)
    {
        Rebuild();
        if (!mActive || frames.Count < 2 || framesPerSecond <= 0) return;
        mDelta += dt;
        float rate = 1f / framesPerSecond;
        // Leftover time carries over: at 8 frames per second a step is 0.125 s, so 0.3 s from zero
        // moves two frames and keeps 0.05.
        while (mDelta >= rate)
        {
            mDelta -= rate;
            if (mIndex + 1 >= frames.Count && !loop) { mActive = false; return; }
            mIndex = (mIndex + 1) % frames.Count;
        }
        Apply();
    }

    void Apply()
    {
        var sprite = GetComponent<UISprite>();
        // A rebuild for another atlas keeps mIndex, so the modulo guards against a shorter list.
        if (sprite != null && frames.Count > 0) sprite.spriteName = frames[mIndex % frames.Count];
    }
}
