/*
 * Carries out the nodes of a plot, one class per kind of effect. SetNodeAndStart picks its own
 * sub-record out of the NodeProto, starts the effect and returns without waiting for it to finish.
 * Windows are opened by notification through OpenModule, bubbles go out on the story bus, and
 * camera travel is handed to the move components, which run on by themselves. Camera and shake
 * nodes therefore listen for STORY_PLAY_END to stop what they began, then remove their listener.
 */
using System.Numerics;
using com.fenwo.proto;
using Engine;

namespace Client;

public enum StoryNodeType
{
    ACTION = 1, OPERATE_OBJECT = 2, WAIT = 3, DIALOG = 4, OPERATE_CAMERA = 5, PLAY_VIDEO = 6, SHAKE_CAMERA = 7, OPERATE_UI = 8, OPERATE_SOUND = 9,
}

/// <summary>
/// DialogNode casts the record's dialogType to this enum, so the numbers belong to the plot data; a
/// value not listed here shows nothing.
/// </summary>
public enum StoryDialogType
{
    DIALOG_CURTAIN_TYPE = 2, DIALOG_BUBBLE_TYPE = 3, DIALOG_BESIDE_UI = 4, DIALOG_WHITE_UI = 5, DIALOG_BLACK_UI = 6, DIALOG_BLINK_UI = 7,
}

/// <summary>What the node classes share: the story bus, the plot's end, module windows.</summary>
public abstract class StoryNodeBase : INodeAction
{
    protected static UEventDispatcher Bus => StoryModuleLogic.stroyEventDispatcher;

    public abstract void SetNodeAndStart(NodeProto node);
    public virtual void Dispose() { }

    /// <summary>Opens a story window ("HANDLE_MODULE", not modal).</summary>
    public static void OpenModule(string name, object? data) =>
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(name, ModuleParams.act_Open, data, false));

    /// <summary>
    /// Guards V3, which indexes the first three entries and would throw on a shorter list; a list
    /// that is too short leaves that camera property unchanged.
    /// </summary>
    protected static bool Has3(List<float> v) => v.Count >= 3;
    protected static Vector3 V3(List<float> v) => new(v[0], v[1], v[2]);
}

/// <summary>Dialog text in one of the story windows, or a bubble handed to the scripts.</summary>
public class DialogNode : StoryNodeBase
{
    public override void SetNodeAndStart(NodeProto node)
    {
        var d = node.dialog;
        if (d == null) return;
        // Written back into the record itself, so every branch below, the bubble's listeners
        // included, gets non-null text.
        d.content ??= "";
        // Milliseconds to seconds: 2500 gives 2.5. The bubble branch passes the whole record, so
        // its listeners still see milliseconds.
        float s = d.speakeTime / 1000f;
        switch ((StoryDialogType)d.dialogType)
        {
            case StoryDialogType.DIALOG_CURTAIN_TYPE: OpenModule(StoryModuleLogic.curtainModule, new object[] { s, d.content, d.speakerID }); break;
            case StoryDialogType.DIALOG_BUBBLE_TYPE: Bus.DispatcherEvent(StoryEventConst.STORY_SHOW_BUBBLE_DIALOG, d); break;
            case StoryDialogType.DIALOG_BESIDE_UI: OpenModule(StoryWindows.eyesBlink, new object[] { d.dialogTitle, d.content, s }); break;
            // White and black share one window; the second entry, 1 or 0, is what tells them
            // apart.
            case StoryDialogType.DIALOG_WHITE_UI: OpenModule(StoryWindows.blackScreen, new object[] { s, 1, d.content, d.speakerID, d.noFadeIn }); break;
            case StoryDialogType.DIALOG_BLACK_UI: OpenModule(StoryWindows.blackScreen, new object[] { s, 0, d.content, d.speakerID, d.noFadeIn }); break;
            case StoryDialogType.DIALOG_BLINK_UI: OpenModule(StoryWindows.eyesBlink, null); break;
        }
    }
}

/// <summary>Moves the main camera (a recorded clip, or a place, a turn and a field of view) until the plot ends.</summary>
public class OperateCameraNode : StoryNodeBase
{
    /// <summary>
    /// Ids of the running clip and straight move; 0 means there is nothing to close.
    /// </summary>
    public int playId, moveId;

    public override void SetNodeAndStart(NodeProto node)
    {
        var op = node.camareOperate;
        var cam = GameVars.mainCamera;
        if (op == null || cam == null) return;
        var t = cam.Transform;
        // A named clip takes precedence: position, turn and field of view in the same record are
        // then ignored.
        if (!string.IsNullOrEmpty(op.opName)) playId = StoryCameraMoveAniEvent.Play(op.opName, t);
        else
        {
            if (Has3(op.cameraPos))
            {
                var to = V3(op.cameraPos);
                // Without a positive time the camera jumps; 1500 makes it travel for 1.5 seconds.
                if (op.moveTime <= 0) t.Position = to;
                else moveId = StoryMoveLinerAniEvent.PlayWorld(t.Position, to, op.moveTime / 1000f, t);
            }
            // Turn and field of view apply at once, even while the position is still travelling.
            if (Has3(op.cameraEula)) t.LocalEulerAngles = V3(op.cameraEula);
            if (op.filedView > 0)
            {
                if (cam.GameObject.GetComponent<CameraFieldView>() is { } keeper) keeper.fieldOfView = op.filedView;
                else cam.fieldOfView = op.filedView;
            }
        }
        Bus.AddEventListener(StoryEventConst.STORY_PLAY_END, OnStoryPlayEnd);
    }

    public void OnStoryPlayEnd(UEventData eventData) => Dispose();

    /// <summary>
    /// Closing stops a move but does not put the camera back. Moves that finished have already
    /// closed themselves, and Close ignores unknown ids, so repeated calls do no harm.
    /// </summary>
    public override void Dispose()
    {
        if (playId > 0) StoryCameraMoveAniEvent.Close(playId);
        if (moveId > 0) StoryMoveLinerAniEvent.Close(moveId);
        playId = moveId = 0;
        Bus.RemoveEventListener(StoryEventConst.STORY_PLAY_END, OnStoryPlayEnd);
    }
}

/// <summary>A level shake of the camera controller, while the story city module is on; stopped at the plot's end.</summary>
public class ShakeCameraNode : StoryNodeBase
{
    public override void SetNodeAndStart(NodeProto node)
    {
        // Registered before the checks, so the end handler runs even when no shake was started.
        Bus.AddEventListener(StoryEventConst.STORY_PLAY_END, OnStoryPlayEnd);
        if (node.shakeCamare is { } shake && Controller() is { } cc) cc.cameraShakeExpend.StartShaking(shake.shakeLevel, shake.shakeTime / 1000f);
    }

    /// <summary>
    /// Looked up again at each use because the module may be switched off between start and end;
    /// null skips the camera call, but the listener is still removed.
    /// </summary>
    static CameraController? Controller() => StoryCityModule.ins is { Enabled: true } ? CameraController.ins : null;

    public void OnStoryPlayEnd(UEventData eventData)
    {
        Controller()?.cameraShakeExpend.StopShake();
        Bus.RemoveEventListener(StoryEventConst.STORY_PLAY_END, OnStoryPlayEnd);
    }
}

/// <summary>Hides or shows the four window containers; may close the curtain.</summary>
public class OperateUINode : StoryNodeBase
{
    public override void SetNodeAndStart(NodeProto node)
    {
        var op = node.operateUI;
        if (op == null) return;
        MainView.instance?.SetUIMountNodesStatus(15, op.openUI);
        // Independent of openUI: the curtain can close whether the containers are shown or hidden.
        if (op.closeMubu)
            AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(StoryModuleLogic.curtainModule, ModuleParams.act_Close));
    }
}

/// <summary>Switches the 2D sound source, or plays a sound once.</summary>
public class OperateSoundNode : StoryNodeBase
{
    public override void SetNodeAndStart(NodeProto node)
    {
        var op = node.operateSound;
        if (op == null) return;
        // openSound matters only for 1 and soundUrl only for 3; other values do nothing.
        switch (op.operateType)
        {
            case 1:
                if (SoundManager.ins.AudioSource2D is { } source) source.Enabled = op.openSound;
                break;
            case 3:
                if (!string.IsNullOrEmpty(op.soundUrl)) SoundManager.ins.PlaySound(op.soundUrl, null);
                break;
        }
    }
}

/// <summary>Opens the video window with the video's name.</summary>
public class PlayVideoNode : StoryNodeBase
{
    public override void SetNodeAndStart(NodeProto node)
    {
        if (!string.IsNullOrEmpty(node.playVideo?.videoUrl)) OpenModule(StoryWindows.videoPlayer, node.playVideo!.videoUrl);
    }
}
