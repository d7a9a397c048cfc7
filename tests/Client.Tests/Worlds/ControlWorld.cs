/*
 * Runs the combat controls against a real hero, from pointer input to the notifications they send.
 * The constructor gives the hero a logged-in identity, adds Lua functions the controls ask, builds
 * the interface root and camera, registers the recorder and then wakes the control module. A test
 * usually calls Places to learn skills and show the bar, drives Pointer and Step, and reads the
 * results with Of. Pointer only sets state, so a frame must be stepped before the controls can
 * react to it.
 */
using System.Numerics;
using Client.Tests.PlayerData;
using Engine;
using Facade;
using Widgets;
using Client.Tests.Combat;

namespace Client.Tests.Worlds;

/// <summary>
/// The hero world with an interface root and camera, the combat controls' view with its module, and a recorder of
/// the notifications the controls send (shared bodies copied as they were when sent). Pointers are driven through
/// the engine's pointer state, as the window writes it.
/// </summary>
public sealed class ControlWorld : IDisposable
{
    public const int Strike = 201000001, Sweep = 202000001, Normal = 101000001, Pet1 = 201000011, Pet2 = 201000012, Pet3 = 201000013;
    public readonly HeroWorld W = new();
    public readonly List<Note> Sent = new();
    public readonly ControlUI Ui;

    public record Note(string name, int frame, object? body, int skillId, bool isPress, Vector2 point, bool isCancel);

    /// <summary>
    /// Names missing from this list never reach Sent, so a test for another notification must add
    /// it here first.
    /// </summary>
    static readonly string[] Recorded =
    [
        NoticeConst.WANT_USE_SKILL_BY_KEY, NoticeConst.PLAYER_PRESS_SKILL, NoticeConst.PLAYER_DRAG_SKILL, NoticeConst.CONTROL_WANT_USE_SKILL,
        NoticeConst.CONTROL_CHANGE_JGGOLE_POINT_POS, NoticeConst.PLAYER_EXECUTE_HAND_CONTROL, NoticeConst.WANT_USE_SKILL_BY_ID,
    ];

    sealed class Recorder(ControlWorld w) : Mediator("ControlRecorder")
    {
        public override IEnumerable<string> ListNotificationInterests() => Recorded;

        /// <summary>
        /// Drag bodies can be changed by their sender after sending, so the fields are copied into
        /// the note at once, along with the frame number. The body itself is kept by reference, so
        /// check the copied fields for the state at sending. An int body is taken as the skill id;
        /// any other body gives skill id 0.
        /// </summary>
        public override void HandleNotification(INotification n) => w.Sent.Add(n.Body switch
        {
            SkillDragInfo d => new Note(n.Name, Time.FrameCount, d, d.skillId, d.isPress, d.pressPoint, d.isCancel),
            SkillDragReleaseInfo r => new Note(n.Name, Time.FrameCount, r, r.skillId, false, r.pressPoint, false),
            _ => new Note(n.Name, Time.FrameCount, n.Body, n.Body is int id ? id : 0, false, Vector2.Zero, false),
        });
    }

    public ControlWorld()
    {
        // The user, the record and the hero share the id 7001, so the controls see the hero as the
        // logged-in player.
        W.Base.userId = 7001;
        W.Base.isLoginIn = true;
        W.Record.id = 7001;
        W.Hero.info = W.Record;
        // Places is read but not created here, so the hero world's Lua state must supply it. The
        // functions with side effects append to tables such as DescCalls and UnlockTips, which a
        // test can read back. Unset entries give unlock level 1 and war skill 0.
        W.Run("""
            Pos, DescCalls, UnlockTips, NewSkillTips, War, Unlock, UIText = {}, {}, {}, {}, {}, {}, {}
            function LuaPort_GetCanShowSkillBtn(k) return Places[k] ~= nil end
            function LuaPort_GetSkillPosByBtnIndex(k) return Pos[k] end
            function LuaPort_GetUnlockLevelBySkillBtnPlace(k) return Unlock[k] or 1 end
            function LuaPort_Get_UIText(k) return UIText[k] end
            function LuaPort_OpenOrCloseSkillDescTip(open, id) DescCalls[#DescCalls + 1] = tostring(open) .. ":" .. id end
            function LuaPort_CheckToShowTipBySkillBtnIndex(k) UnlockTips[#UnlockTips + 1] = k end
            function LuaPort_OpenTheNewSkillTip(id, pos) NewSkillTips[#NewSkillTips + 1] = id end
            function LuaPort_GetTerritorialWarSkillIDByIndex(k) return War[k] or 0 end
            """);
        var rootGo = new GameObject("UI Root") { Layer = GameLayer.UI_LAYER };
        GameVars.uiRoot = rootGo.AddComponent<UIRoot>();
        var cam = new GameObject("UICamera") { Layer = GameLayer.UI_LAYER };
        cam.Transform.SetParent(rootGo.Transform, false);
        var c = cam.AddComponent<Camera>();
        // The camera draws the interface layer alone, so the root, the camera and the view need to
        // be on that layer.
        c.cullingMask = 1 << GameLayer.UI_LAYER;
        c.orthographic = true;
        cam.AddComponent<UICamera>();
        GameVars.uiCamera = c;
        UICamera.input = new EngineUIInput();
        PointerInput.Reset();
        // Registered before the module wakes, so that notifications sent during its start-up are
        // recorded too.
        AppFacade.instance!.RegisterMediator(new Recorder(this));

        var view = ControlUIViews.ControlWindow();
        view.Transform.SetParent(rootGo.Transform, false);
        Ui = view.AddComponent<ControlUI>();
        Ui.moduleName = ControlUI.MODULE_NAME;
        Ui.TriggerModuleAwake();
    }

    public HeroCharacter Hero => W.Hero;

    /// <summary>Learns the skills and puts them on their places (button positions from <paramref name="pos"/>), then shows the bar.</summary>
    public void Places(params (int place, int skill)[] places)
    {
        foreach (var (place, skill) in places)
        {
            // Positions follow from the place number: place 2 lies at x = -200, y = 0. The table
            // has to be filled before the bar is shown below.
            W.Run($"Places[{place}] = {skill}; Pos[{place}] = {{ x = {-100 * place}, y = 0 }}");
            W.Skills.AddSkillItem(skill);
        }
        // Showing comes after all skills are learnt, and the single frame lets the buttons update
        // before the test touches them.
        Ui.TriggerShow(null);
        W.Fx.Host.Step(1f / 30f);
    }

    /// <summary>
    /// Places count from 1 and the array from 0, so place 3 is element 2.
    /// </summary>
    public ControlUISkillButton Button(int place) => Ui.skillBtns[place - 1]!;

    /// <summary>The screen point (top-left pixels) of an interface object's centre.</summary>
    public static Vector2 ScreenOf(Transform t) => new(UIScreen.width * 0.5f + t.Position.X, UIScreen.height * 0.5f - t.Position.Y);

    /// <summary>
    /// Takes pixels from the top left, as ScreenOf returns them: on a 1000 by 600 screen, an object
    /// at (100, 50) from the centre is at (600, 250). A press and its release are two calls with
    /// the same id and a Step between them.
    /// </summary>
    public void Pointer(Vector2 at, bool down, int id = 0) => PointerInput.Set(id, at, down);

    public void Step(float dt = 1f / 30f, int frames = 1) => W.Fx.Host.Step(dt, frames);

    public List<Note> Of(string name) => Sent.Where(s => s.name == name).ToList();

    public void Dispose()
    {
        // Pointer and interface camera state are static, so a press left down would otherwise
        // carry over into the next test.
        PointerInput.Reset();
        UICamera.ResetState();
        W.Dispose();
    }
}
