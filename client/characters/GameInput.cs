/*
 * Turns held movement axes into a unit direction each frame, writes it to the touch panel's shared
 * moveDir, then notifies both AppFacade and LuaFacade, so listeners find the direction already
 * set. The oldUseKeyboard flag carries over one frame so that letting go of the keys is reported
 * as well. Skill keys are polled after steering, and only in the PC browser build while no story
 * runs.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// Keyboard steering: the movement axes become the touch panel's steering direction every frame (reported to the
/// robots as "PLAYER_EXECUTE_HAND_CONTROL"); in the PC browser build the skill keys request skills.
/// </summary>
[FrameSlot(FrameSlot.Input)]
public class GameInput : Component
{
    public static int[] skillKeyCodes = Array.Empty<int>();
    public static int[] mainSkills = Array.Empty<int>();
    public static int[] skillIds = Array.Empty<int>();

    /// <summary>The skill keys by button index: ` 1 2 3 4 Q 5 6 7 (none) E.</summary>
    public static readonly int[] defaultSkillKeyCodes =
    {
        KeyCode.BackQuote, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Q, KeyCode.Alpha5,
        KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.None, KeyCode.E,
    };

    public bool oldUseKeyboard;
    public Vector3 lastDir, keyMoveTargetPosition;
    public float oldTime, lastHandlerTime, lastAngle;
    public bool _onKeyW, _onKeyA, _onKeyS, _onKeyD;
    public Vector2 scrollPosition;

    protected override void Awake()
    {
        if (!MainCityModule.isEditorMode) skillIds = new[] { 106, 5, 101, 105, 104 };
        // Cloned so that rebinding an entry of skillKeyCodes leaves the defaults intact.
        skillKeyCodes = (int[])defaultSkillKeyCodes.Clone();
    }

    protected override void Update()
    {
        if (Widgets.UIInput.selection != null) return;
        KeySteering();
        if (GameVars.isWebGLPC && !StoryModuleLogic.ins.isRuning) SkillKeys();
    }

    void KeySteering()
    {
        float v = KeyInput.GetAxisRaw("Vertical"), h = KeyInput.GetAxisRaw("Horizontal");
        var dir = Vector3.UnitZ * v + Vector3.UnitX * h;
        float len = dir.Length();
        dir = len <= 1e-5f ? Vector3.Zero : dir / len;
        bool steering = dir != Vector3.Zero;
        // On the first frame after release, dir is zero but the flag is still set, so one zero
        // direction goes out and stops the steering. Later idle frames write nothing, leaving
        // moveDir to the touch panel.
        if (steering || oldUseKeyboard)
        {
            UIPanelMainCity.moveDir = dir;
            oldUseKeyboard = false;
            AppFacade.instance?.SendNotification("PLAYER_EXECUTE_HAND_CONTROL");
            LuaFacade.SendNotification("PLAYER_EXECUTE_HAND_CONTROL");
        }
        if (steering) oldUseKeyboard = true;
    }

    void SkillKeys()
    {
        int index = -1;
        // The array position is the skill button index, so Alpha5 gives 6. If several keys go down
        // in one frame, the highest index wins.
        for (int i = 0; i < skillKeyCodes.Length; i++)
            if (skillKeyCodes[i] != KeyCode.None && KeyInput.GetKeyDown(skillKeyCodes[i])) index = i;
        if (index < 0) return;
        var skills = GameDataManager.Inst.playerSkillData;
        int id = index == 0 ? skills.normalSkillId : skills.GetSkillIdByIndex(index);
        if (id > 0) AppFacade.instance?.SendNotification("WANT_USE_SKILL_BY_ID", id);
    }

    public void TestSkill() { }
    public void AddSkill() { }
    public void HandlerKeyMoveWebGL() { }
}
