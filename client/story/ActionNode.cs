/*
 * Carries out one story node's act on a target chosen in a fixed order: an effect by executor
 * type, then a scene object by name, then a character by id. A clip or straight move started here
 * leaves its id in playId or moveId, and the node then listens for the story's end event, which
 * leads to Dispose. Dispose closes what those ids name and drops the listener. Character walks and
 * plain actions leave no id, so Dispose does not stop them.
 */
using System.Numerics;
using com.fenwo.proto;
using Engine;

namespace Client;

/// <summary>Node kind 1: a story effect, a named scene object or a story character acts, faces, walks or follows a clip.</summary>
public class ActionNode : StoryNodeBase
{
    public const int effectExecutor = 101;
    /// <summary>
    /// Zero means nothing was started; Dispose closes only positive ids.
    /// </summary>
    public int playId, moveId;

    public override void SetNodeAndStart(NodeProto node)
    {
        var act = node.executeAct;
        if (act == null) return;
        // The type is tested first, so an effect act that also carries an executorName still goes
        // to the effect.
        if (act.executorType == effectExecutor) ActOnEffect(act);
        else if (!string.IsNullOrEmpty(act.executorName)) ActOnSceneObject(act);
        else ActOnCharacter(act);
    }

    /// <summary>
    /// All three components zero means no direction was given, and callers then leave the rotation
    /// as it is.
    /// </summary>
    static Vector3 Facing(ExecuteActProto a) => new(a.faceDirX, a.faceDirY, a.faceDirZ);

    void ActOnEffect(ExecuteActProto act)
    {
        var ef = OperateObjectNode.GetEffect(act.executorID);
        if (ef != null && Facing(act) != Vector3.Zero) ef.Transform.LocalEulerAngles = Facing(act);
        if (ef == null || !act.move) return;
        var t = ef.Transform;
        if (!string.IsNullOrEmpty(act.moveAni)) playId = StoryCameraMoveAniEvent.Play(act.moveAni, t);
        else if (Has3(act.movePos) && act.moveSpeed > 0)
        {
            var to = V3(act.movePos);
            // The third argument is distance over speed: 6 units at speed 2 gives 3. The check for
            // a positive speed keeps the divisor from being zero.
            moveId = StoryMoveLinerAniEvent.PlayWorld(t.Position, to, Vector3.Distance(t.Position, to) / act.moveSpeed, t);
        }
        else return;
        // Reached only when a clip or move was started; the other paths have returned, so they
        // leave no listener behind.
        Bus.AddEventListener(StoryEventConst.STORY_PLAY_END, OnStoryPlayEnd);
    }

    void ActOnSceneObject(ExecuteActProto act)
    {
        var go = GameObject.Find(act.executorName);
        if (go == null || !go.ActiveInHierarchy) return;
        // Only a clip can move a scene object; movePos is not read here, and facing and action
        // below apply either way.
        if (act.move && !string.IsNullOrEmpty(act.moveAni))
        {
            playId = StoryCameraMoveAniEvent.Play(act.moveAni, go.Transform);
            Bus.AddEventListener(StoryEventConst.STORY_PLAY_END, OnStoryPlayEnd);
        }
        if (Facing(act) != Vector3.Zero) go.Transform.EulerAngles = Facing(act);
        if (go.GetComponentInChildren<Animator>() is { } animator)
        {
            if (!string.IsNullOrEmpty(act.actionName)) animator.Play(act.actionName);
            // A negative speed keeps the animator's current one, while 0 is applied.
            if (act.actionSpeed >= 0) animator.speed = act.actionSpeed;
        }
    }

    void ActOnCharacter(ExecuteActProto act)
    {
        var c = StoryCityModule.ins?.GetObject(act.executorID);
        if (c == null) return;
        // A requested move with neither a clip nor a usable walk returns early, so facing and
        // action are skipped too.
        if (act.move)
        {
            if (!string.IsNullOrEmpty(act.moveAni))
            {
                playId = StoryCameraMoveAniEvent.Play(act.moveAni, c.Transform);
                Bus.AddEventListener(StoryEventConst.STORY_PLAY_END, OnStoryPlayEnd);
            }
            else if (c is DummyCharacter walker && Has3(act.movePos))
            {
                walker.UpdateMoveSpeed(act.moveSpeed);
                // The walk starts from where the character stands now, in local coordinates, with
                // the speed set just before.
                walker.NetGotoPosition(walker.Transform.LocalPosition, V3(act.movePos));
            }
            else return;
        }
        if (Facing(act) != Vector3.Zero) c.LookAtEuler(Facing(act));
        if (c is FightCharacter fighter)
        {
            var next = act.nextAction;
            // A next action is handed over as a callback that cross-fades to it over 0.15; without
            // one, null is passed.
            if (!string.IsNullOrEmpty(act.actionName))
                fighter.Play(act.actionName, string.IsNullOrEmpty(next) ? null : () => fighter.CrossFade(next, 0.15f, null));
            if (act.actionSpeed >= 0) fighter.animationSpeed = act.actionSpeed;
        }
        else if (c is SimpleCharacter simple)
        {
            if (!string.IsNullOrEmpty(act.actionName)) simple.Play(act.actionName, null);
            if (act.actionSpeed >= 0 && simple.avatarControl != null) simple.avatarControl.animationSpeed = act.actionSpeed;
        }
    }

    public void OnStoryPlayEnd(UEventData eventData) => Dispose();

    public override void Dispose()
    {
        if (playId > 0) StoryCameraMoveAniEvent.Close(playId);
        if (moveId > 0) StoryMoveLinerAniEvent.Close(moveId);
        Bus.RemoveEventListener(StoryEventConst.STORY_PLAY_END, OnStoryPlayEnd);
    }
}
