using System.Numerics;
using Engine;

namespace Client;

/// <summary>Plays a recorded clip on a transform, sampled every frame on story-scaled time; closed by its play id.</summary>
public class StoryCameraMoveAniEvent : Component
{
    public const int INVALID_PLAY_ID = 0;
    public const string storyAniBundle = "StoryAni/StoryAni.kbnd";
    public static int LAST_PLAY_ID = 1;
    public static readonly Dictionary<int, StoryCameraMoveAniEvent> s_dicInst = new();

    public int m_playId;
    public AnimationClip? m_aniClip;
    public Transform? m_tfMover;
    public float curTime;

    public static int Play(string aniClipName, Transform? mTransform)
    {
        var asset = string.Format("{0}.anim", aniClipName);
        var clip = AssetsManager.LoadAnimationClip(storyAniBundle, asset);
        if (clip == null)
        {
            Log.Error("[Story Plot Camera Opreate] play file not found !! file://..." + storyAniBundle + "/" + asset);
            return INVALID_PLAY_ID;
        }
        return mTransform == null ? INVALID_PLAY_ID : Play(clip, mTransform);
    }

    public static int Play(AnimationClip aniClip, Transform? mTransform)
    {
        if (mTransform == null) return INVALID_PLAY_ID;
        var go = new GameObject("AniPlayer") { HideFlags = HideFlags.HideInHierarchy };
        var player = go.AddComponent<StoryCameraMoveAniEvent>();
        player.m_aniClip = aniClip;
        player.m_tfMover = mTransform;
        player.curTime = 0f;
        player.m_playId = ++LAST_PLAY_ID;
        player.Step();
        s_dicInst[player.m_playId] = player;
        return player.m_playId;
    }

    /// <summary>A straight flight from the transform's world position to the point, as a clip of three linear curves.</summary>
    public static int Play(Vector3 endPos, float time, Transform? mTransform)
    {
        if (mTransform == null) return INVALID_PLAY_ID;
        var from = mTransform.Position;
        var clip = new AnimationClip("StoryLine", [
            new AnimationChannel("", CurveTarget.Position, [0f, time], [new Vector4(from, 0), new Vector4(endPos, 0)])], time, WrapMode.Once);
        return Play(clip, mTransform);
    }

    public static void Close(int playId)
    {
        if (!s_dicInst.Remove(playId, out var player)) return;
        if (player.IsAlive && player.GameObject.IsAlive) Destroy(player.GameObject);
    }

    protected override void Update() => Step();

    void Step()
    {
        if (m_aniClip == null || m_tfMover == null || !m_tfMover.GameObject.IsAlive) return;
        curTime += Time.DeltaTime * StoryModuleLogic.ins.TimeScale;
        if (curTime >= m_aniClip.length)
        {
            m_aniClip.SampleAnimation(m_tfMover.GameObject, m_aniClip.length);
            Close(m_playId);
        }
        else m_aniClip.SampleAnimation(m_tfMover.GameObject, curTime);
    }
}

/// <summary>Moves a transform's local position in a straight line over story-scaled time; closed by its play id.</summary>
public class StoryMoveLinerAniEvent : Component
{
    public const int INVALID_PLAY_ID = 0;
    public static int LAST_PLAY_ID = 1;
    public static readonly Dictionary<int, StoryMoveLinerAniEvent> s_dicInst = new();

    public int m_playId;
    public Vector3 m_start_pos, m_end_pos;
    public float m_use_time;
    public Transform? m_tfMover;
    public float curTime;

    /// <summary>Starts a move between two local positions; the first step comes in the next frame.</summary>
    public static int Play(Vector3 startPos, Vector3 endPos, float time, Transform? mTransform)
    {
        if (mTransform == null) return INVALID_PLAY_ID;
        var go = new GameObject("AniMovePlayer") { HideFlags = HideFlags.HideInHierarchy };
        var mover = go.AddComponent<StoryMoveLinerAniEvent>();
        mover.m_start_pos = startPos;
        mover.m_end_pos = endPos;
        mover.m_use_time = time;
        mover.m_tfMover = mTransform;
        mover.curTime = 0f;
        mover.m_playId = ++LAST_PLAY_ID;
        s_dicInst[mover.m_playId] = mover;
        return mover.m_playId;
    }

    /// <summary>The same between two world positions, turned into the parent's space first.</summary>
    public static int PlayWorld(Vector3 startWorld, Vector3 endWorld, float time, Transform? mTransform)
    {
        var parent = mTransform?.Parent;
        if (parent == null) return Play(startWorld, endWorld, time, mTransform);
        return Play(parent.InverseTransformPoint(startWorld), parent.InverseTransformPoint(endWorld), time, mTransform);
    }

    public static void Close(int playId)
    {
        if (!s_dicInst.Remove(playId, out var mover)) return;
        if (mover.IsAlive && mover.GameObject.IsAlive) Destroy(mover.GameObject);
    }

    protected override void Update()
    {
        // a transform at the scene's root moves too: its local position is its world position (the main camera is one)
        if (m_tfMover == null || !m_tfMover.GameObject.IsAlive)
        {
            m_tfMover = null;
            Close(m_playId);
            return;
        }
        curTime += Time.DeltaTime * StoryModuleLogic.ins.TimeScale;
        if (m_use_time > curTime) m_tfMover.LocalPosition = m_start_pos + (m_end_pos - m_start_pos) * (curTime / m_use_time);
        else
        {
            m_tfMover.LocalPosition = m_end_pos;
            Close(m_playId);
        }
    }
}
