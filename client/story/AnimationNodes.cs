/*
 * Carries out single plot steps on the stage: each node's SetNodeAndStart takes its own part of
 * the NodeProto and, apart from the dialog node, does nothing when that part is missing. Targets
 * come from the live AnimationModule, a scene lookup by name or the effects of
 * AniOperateObjectNode. Action and camera nodes keep the ids of the moves they start, and Dispose
 * closes those moves and drops the stop listener. The shake node instead ends through the stop
 * event or the shake's own timer.
 */
using System.Numerics;
using com.fenwo.proto;
using Engine;

namespace Client;

/// <summary>The base of animation-plot nodes: the animation-plot bus and its stop event.</summary>
public abstract class AniNodeBase : StoryNodeBase
{
    protected static UEventDispatcher AniBus => AnimationModuleLogic.aniEventDispatcher;
    protected const string StopEvent = AnimationModuleEvent.ANIMATION_PLOT_STOP_WITH_ID;
}

/// <summary>Kind 1 on the stage: a named scene object, a stage character or a stage effect acts, moves and faces.</summary>
public class AniActionNode : AniNodeBase
{
    /// <summary>
    /// Ids returned by the clip and linear move players; 0 means none was started, and Dispose
    /// closes only ids above 0.
    /// </summary>
    public int playId, moveId;

    public override void SetNodeAndStart(NodeProto node)
    {
        var a = node.executeAct;
        if (a == null) return;
        // A name wins over an id; executorID then serves only to find an effect when no object has
        // that name.
        if (!string.IsNullOrEmpty(a.executorName)) DoExecutorName(node, a);
        else DoExecutorID(node, a);
    }

    /// <summary>
    /// All zeros mean that no turn is asked for. One component above zero is enough, and then all
    /// three angles are applied: (0, 90, 0) also sets X and Z to 0.
    /// </summary>
    static bool Facing(ExecuteActProto a) => a.faceDirX > 0 || a.faceDirY > 0 || a.faceDirZ > 0;

    public void DoExecutorName(NodeProto node, ExecuteActProto a)
    {
        var go = GameObject.Find(a.executorName);
        if (go == null)
        {
            if (a.executorType == ActionNode.effectExecutor && a.move) MoveEffect(a);
            return;
        }
        var t = go.Transform;
        if (a.move) MoveTransform(a, t);
        if (go.GetComponentInChildren<Animator>() is { } animator && !string.IsNullOrEmpty(a.actionName)) animator.Play(a.actionName);
        if (Facing(a)) t.EulerAngles = new Vector3(a.faceDirX, a.faceDirY, a.faceDirZ);
    }

    public void DoExecutorID(NodeProto node, ExecuteActProto a)
    {
        // GetObject also gives null for a destroyed character, so the step then falls through to
        // the effect case or ends.
        var c = AnimationModule.ins?.GetObject(a.executorID);
        if (c == null)
        {
            if (a.executorType == ActionNode.effectExecutor && a.move) MoveEffect(a);
            return;
        }
        if (a.move)
        {
            // Walking needs a positive speed, the character flag, no clip and a DummyCharacter;
            // all else goes to MoveTransform. A walker whose target has fewer than three values
            // stays where it is.
            if (string.IsNullOrEmpty(a.moveAni) && a.moveSpeed > 0 && a.isCharacterMove && c is DummyCharacter walker)
            {
                if (Has3(a.movePos))
                {
                    walker.UpdateMoveSpeed(a.moveSpeed);
                    walker.NetGotoPosition(walker.Transform.Position, V3(a.movePos));
                }
            }
            else MoveTransform(a, c.Transform);
        }
        if (c is FightCharacter f && !string.IsNullOrEmpty(a.actionName))
        {
            var next = a.nextAction;
            // The follow-up action is handed to Play as a callback and blended in over 0.15;
            // without one, no callback is passed.
            f.Play(a.actionName, string.IsNullOrEmpty(next) ? null : () => f.CrossFade(next, 0.15f, null));
        }
        if (Facing(a)) c.LookAtEuler(new Vector3(a.faceDirX, a.faceDirY, a.faceDirZ));
    }

    /// <summary>A clip (ended by the stop event) or a linear move at <c>moveSpeed</c>; a target of fewer than three values is skipped.</summary>
    void MoveTransform(ExecuteActProto a, Transform t)
    {
        if (!string.IsNullOrEmpty(a.moveAni))
        {
            playId = StoryCameraMoveAniEvent.Play(a.moveAni, t);
            AniBus.AddEventListener(StopEvent, OnAnimationlayEnd);
        }
        else if (a.moveSpeed > 0 && Has3(a.movePos))
        {
            var to = V3(a.movePos);
            // Speed becomes duration: a distance of 10 at speed 5 takes 2 seconds. A target equal
            // to the present position gives 0 and starts no move.
            float time = Vector3.Distance(t.LocalPosition, to) / a.moveSpeed;
            if (time > 0) moveId = StoryMoveLinerAniEvent.Play(t.LocalPosition, to, time, t);
        }
    }

    void MoveEffect(ExecuteActProto a)
    {
        var ef = AniOperateObjectNode.GetEffect(a.executorID);
        // An effect that is unknown, destroyed or switched off is left alone.
        if (ef == null || !ef.IsAlive || !ef.Enabled) return;
        var t = ef.Transform;
        if (!string.IsNullOrEmpty(a.moveAni)) playId = StoryCameraMoveAniEvent.Play(a.moveAni, t);
        else if (a.moveSpeed > 0 && Has3(a.movePos))
        {
            var to = V3(a.movePos);
            moveId = StoryMoveLinerAniEvent.Play(t.LocalPosition, to, Vector3.Distance(t.LocalPosition, to) / a.moveSpeed, t);
        }
    }

    public void OnAnimationlayEnd(UEventData data) => Dispose();

    /// <summary>
    /// Also reached from the stop event through OnAnimationlayEnd. The listener is removed even if
    /// this node never added one, as after a linear move.
    /// </summary>
    public override void Dispose()
    {
        if (playId > 0) StoryCameraMoveAniEvent.Close(playId);
        if (moveId > 0) StoryMoveLinerAniEvent.Close(moveId);
        AniBus.RemoveEventListener(StopEvent, OnAnimationlayEnd);
    }
}

/// <summary>Kind 5 on the stage: the stage camera follows a clip, or is placed or moved, turned and given a field of view.</summary>
public class AniOperateCameraNode : AniNodeBase
{
    public int playId, moveId;

    public override void SetNodeAndStart(NodeProto node)
    {
        var c = node.camareOperate;
        var cam = AnimationModule.ins?.camera;
        if (c == null || cam == null) return;
        var t = cam.Transform;
        // A clip takes the camera over completely: position, angles and field of view in the same
        // record are then ignored.
        if (!string.IsNullOrEmpty(c.opName))
        {
            playId = StoryCameraMoveAniEvent.Play(c.opName, t);
            AniBus.AddEventListener(StopEvent, OnAnimationlayEnd);
            return;
        }
        if (Has3(c.cameraPos))
        {
            // Without a move time the camera is placed at once in world space; otherwise it glides
            // from its local position. The time is in milliseconds, so 1500 gives 1.5 seconds.
            if (c.moveTime <= 0)
            {
                cam.Enabled = false;
                t.Position = V3(c.cameraPos);
                cam.Enabled = true;
            }
            else moveId = StoryMoveLinerAniEvent.Play(t.LocalPosition, V3(c.cameraPos), c.moveTime / 1000f, t);
        }
        // The turn is immediate, even while the position is still gliding.
        if (Has3(c.cameraEula)) t.LocalEulerAngles = V3(c.cameraEula);
        if (c.filedView > 0)
        {
            // CreateCamera adds a CameraFieldView, so the value normally goes there; the camera is
            // set directly only without one. A value of 0 or less keeps the present view.
            if (cam.GameObject.GetComponent<CameraFieldView>() is { } keeper) keeper.fieldOfView = c.filedView;
            else cam.fieldOfView = c.filedView;
        }
        AniBus.AddEventListener(StopEvent, OnAnimationlayEnd);
    }

    public void OnAnimationlayEnd(UEventData data) => Dispose();

    public override void Dispose()
    {
        if (playId > 0) StoryCameraMoveAniEvent.Close(playId);
        if (moveId > 0) StoryMoveLinerAniEvent.Close(moveId);
        AniBus.RemoveEventListener(StopEvent, OnAnimationlayEnd);
    }
}

/// <summary>Kind 7 on the stage: the stage shake until its time or the stop event.</summary>
public class AniShakeCameraNode : AniNodeBase
{
    public override void SetNodeAndStart(NodeProto node)
    {
        var s = node.shakeCamare;
        if (s == null) return;
        AniBus.AddEventListener(StopEvent, OnAnimationlayEnd);
        // Milliseconds become seconds, so 500 gives 0.5. StartShaking ends a running shake first
        // and refuses a level or time of 0 or less.
        if (Shaker is { } shake) shake.StartShaking(s.shakeLevel, s.shakeTime / 1000f);
    }

    /// <summary>
    /// Null when the module is absent or disabled, in which case neither the start nor the stop
    /// reaches the shake.
    /// </summary>
    static AnimationShakeCamera? Shaker => AnimationModule.ins is { Enabled: true } m ? m.shakeCamera : null;

    /// <summary>
    /// If the timer has already ended the shake, StopShake finds nothing running and leaves the
    /// camera in place.
    /// </summary>
    public void OnAnimationlayEnd(UEventData data)
    {
        AniBus.RemoveEventListener(StopEvent, OnAnimationlayEnd);
        Shaker?.StopShake();
    }
}

/// <summary>Kind 8 on the stage: the base, second base and popup containers shown or hidden.</summary>
public class AniOperateUINode : AniNodeBase
{
    public override void SetNodeAndStart(NodeProto node)
    {
        if (node.operateUI is { } op) MainView.instance?.SetUIMountNodesStatus(7, op.openUI);
    }
}

/// <summary>Kind 9 on the stage: the 2D sound source switched, or a sound played once.</summary>
public class AniOperateSoundNode : AniNodeBase
{
    public override void SetNodeAndStart(NodeProto node)
    {
        var op = node.operateSound;
        if (op == null) return;
        // Type 1 switches the source, type 3 plays a sound that has a path, and other types do
        // nothing.
        if (op.operateType == 1 && SoundManager.ins.AudioSource2D is { } source) source.Enabled = op.openSound;
        else if (op.operateType == 3 && !string.IsNullOrEmpty(op.soundUrl)) SoundManager.ins.PlaySound(op.soundUrl, null);
    }
}

/// <summary>Kind 6 on the stage: the story video window.</summary>
public class AniPlayVideoNode : AniNodeBase
{
    public override void SetNodeAndStart(NodeProto node)
    {
        if (!string.IsNullOrEmpty(node.playVideo?.videoUrl)) OpenModule(StoryWindows.videoPlayer, node.playVideo!.videoUrl);
    }
}

/// <summary>Kind 4 on the stage: dialogs are not played here.</summary>
public class AniDialogNode : AniNodeBase
{
    /// <summary>
    /// Only a log line is written; the node is not read and no window opens.
    /// </summary>
    public override void SetNodeAndStart(NodeProto node) => Log.Info("动画暂时不支持对话，如需支持请联系程序");
}
