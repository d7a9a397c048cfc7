/*
 * Keeps one pooled overhead panel per character id while the character is on the map, and places
 * countdowns and marks over characters. The scene event bus drives the 3D part: an add event takes
 * a template copy from the pool, binds it and files it in m_dicHeadPanel, the later handlers find
 * it there by id, and a remove event returns it to the pool. The nodes the panels hang under and
 * the pool are static, built on first use and rebuilt when they have died, so they outlast a
 * single instance. The 2D part hangs revive countdowns under its own interface panel and measures
 * the main camera's view. Init has to run before bus events can reach the 3D part.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Gives every player, robot, pet, monster, NPC and collectable of the map an overhead panel from the scene
/// bundle's templates while it is on the map, and forwards skill hits to the health bars.
/// </summary>
public class SceneCharacterHead3DLogic : SceneLogicPart
{
    public const string SceneUIBundle = "UI/ModuleUI/SceneUI.bundle.kbnd";
    public const float ElementNodeScale = 1f / 360f;
    /// <summary>
    /// These three nodes belong to the process, not to an instance. Read them through the Tf
    /// properties, which build them when needed; the bare fields may be null or hold a destroyed
    /// object.
    /// </summary>
    static GameObject? tfElementNode;
    static Transform? tfUIElementNode, tfStereoNode;
    static PrefabPoolUtil? pool;

    public readonly Dictionary<uint, UICharacterHeadPanel> m_dicHeadPanel = new();
    /// <summary>
    /// Character id to the tmpId of its record, filled for types 4 and 5. HandlerRemoveCharacter
    /// gets only an id, so it needs this map to reach m_dicNpcTaskEff.
    /// </summary>
    public readonly Dictionary<uint, int> m_dicNpcId = new();
    /// <summary>
    /// Keyed by tmpId, unlike the neighbouring maps, which are keyed by character id.
    /// </summary>
    public readonly Dictionary<int, GameObject> m_dicNpcTaskEff = new();
    public readonly Dictionary<uint, GameObject> m_dicNpcCollectEff = new();
    public readonly Dictionary<uint, GameObject> m_dicChangeJobEff = new();

    /// <summary>"Head3DPanel", kept across scene loads.</summary>
    public static GameObject TfElementNode { get { EnsureNodes(); return tfElementNode!; } }
    /// <summary>"UIElementNode": an interface panel of depth 0 at scale 1/360 that the panels stand under.</summary>
    public static Transform TfUIElementNode { get { EnsureNodes(); return tfUIElementNode!; } }
    public static Transform TfStereoNode { get { EnsureNodes(); return tfStereoNode!; } }

    /// <summary>
    /// The pool is only as good as its root object: once cacheRoot is gone, a new pool replaces the
    /// old one. Holding on to a returned pool across a reset or teardown can therefore leave a
    /// caller with a stale one.
    /// </summary>
    public static PrefabPoolUtil Pool => pool != null && pool.cacheRoot != null && pool.cacheRoot.IsAlive ? pool : pool = MakePool("Head3DPanelPool");

    /// <summary>
    /// Only forgets the references and destroys nothing. The next read of a property builds fresh
    /// nodes and a fresh pool.
    /// </summary>
    public static void ResetShared() { tfElementNode = null; tfUIElementNode = tfStereoNode = null; pool = null; }

    static void EnsureNodes()
    {
        // The nodes are built together, so a living root and interface node mean there is nothing
        // to do. If either has died, the whole set is made again.
        if (tfElementNode != null && tfElementNode.IsAlive && tfUIElementNode != null && tfUIElementNode.IsAlive) return;
        tfElementNode = new GameObject("Head3DPanel") { Layer = GameLayer.PLAYER_NAME };
        // The panels' parent must outlive a scene load, and so must its children; without this the
        // static references would point to destroyed objects after a switch.
        EngineObject.DontDestroyOnLoad(tfElementNode);
        var ui = new GameObject("UIElementNode") { Layer = GameLayer.PLAYER_NAME };
        ui.Transform.SetParent(tfElementNode.Transform, false);
        ui.AddComponent<UIPanel>().depth = 0;
        // One interface unit becomes 1/360 of a world unit, so a panel 180 units wide spans half a
        // world unit. The panels below keep scale 1 and take their size from this node.
        ui.Transform.LocalScale = new Vector3(ElementNodeScale, ElementNodeScale, ElementNodeScale);
        ui.AddComponent<WorldSpacePanelDrawer>();
        tfUIElementNode = ui.Transform;
        var stereo = new GameObject("TfStereoNode");
        stereo.Transform.SetParent(tfElementNode.Transform, false);
        tfStereoNode = stereo.Transform;
    }

    /// <summary>The template of a character type, or null for a type without panel.</summary>
    public static string? TemplateOf(int type) => type switch
    {
        1 or 6 => "HeroHeadPanel",
        2 => "PetHeadPanel",
        3 => "MonsterHeadPanel",
        4 => "NpcHeadPanel",
        5 => "ResHeadPanel",
        _ => null,
    };

    /// <summary>A copy of the template parked in the pool, unless one is parked already (the next panel of its kind takes it).</summary>
    internal static void ParkCopy(string template)
    {
        if (Pool.ParkedCount(SceneUIBundle, template) > 0) return;
        Pool.RecoverObj(Pool.LoadGameObject(SceneUIBundle, template));
    }

    public override void Init(BaseSceneLogic? sceneLogic)
    {
        base.Init(sceneLogic);
        var bus = BaseSceneLogic.sceneEventDispatcher;
        // Each listener tests the payload first, so an event with another payload type or none is
        // ignored. The remove event's id is boxed, and Convert accepts it in any integer type but
        // throws on a value outside the range of uint.
        bus.AddEventListener("SceneLogic_Event_AddCharacter", e => { if (e.data is CCharacterInfo r) HandlerAddCharacter(r); });
        bus.AddEventListener("SceneLogic_Event_RemoveCharacter", e => { if (e.data is { } id) HandlerRemoveCharacter(Convert.ToUInt32(id)); });
        bus.AddEventListener("SceneLogic_Event_SkillHit", e => { if (e.data is map.HpChangeNewNtf hit) HandlerSkillHit(hit); });
    }

    static BaseCharacter? Character(uint id) => MainCityModule.instance is { } m && m.IsAlive ? m.thingsContainer.GetCharacter(id) : null;

    /// <summary>
    /// Safe to repeat for the same id: a second call refreshes the tmpId and leaves the existing
    /// panel alone.
    /// </summary>
    public void HandlerAddCharacter(CCharacterInfo record)
    {
        // Recorded before the early returns below, so the tmpId is known even when the character
        // ends up without a panel.
        if (record.type is 4 or 5) m_dicNpcId[record.id] = record.tmpId;
        if (m_dicHeadPanel.ContainsKey(record.id) || TemplateOf(record.type) is not { } template) return;
        // the bus also carries the story stage's characters: a panel follows only a character of the map
        if (Character(record.id) is not { } character) return;
        // From here the object is out of the pool, so each way out must either file it in
        // m_dicHeadPanel or recover it, as the branch for a missing component does.
        var go = Pool.LoadGameObject(SceneUIBundle, template);
        go.Transform.SetParent(TfUIElementNode, false);
        // A pooled copy may carry a scale from earlier use or from another parent, so it is set
        // back to 1 under the scaled node.
        go.Transform.LocalScale = Vector3.One;
        var panel = go.GetComponent<UICharacterHeadPanel>();
        if (panel == null) { Pool.RecoverObj(go); return; }
        // The character is bound before Ready, so Ready runs on a panel that already knows whom it
        // belongs to. Filing it in the map comes after both, and handlers that look panels up by
        // id therefore find only bound ones.
        panel.BinderCharacter(character, record);
        panel.Ready();
        m_dicHeadPanel[record.id] = panel;
        SetLayerDeep(go, TfUIElementNode.GameObject.Layer);
    }

    /// <summary>
    /// Undoes what was hung on the character. With id 900 and tmpId 12, the task mark is looked up
    /// under 12, but the collect mark and the panel under 900. An id that was never added falls
    /// through without effect.
    /// </summary>
    public void HandlerRemoveCharacter(uint id)
    {
        if (m_dicNpcId.TryGetValue(id, out int tmp) && m_dicNpcTaskEff.Remove(tmp, out var task)) DestroyHeadEffect(task);
        if (m_dicNpcCollectEff.Remove(id, out var collect)) DestroyHeadEffect(collect);
        // A panel that was destroyed elsewhere is dropped from the map but not given to the pool,
        // which would otherwise hand out a dead object later.
        if (m_dicHeadPanel.Remove(id, out var panel) && panel != null && panel.IsAlive) Pool.RecoverObj(panel.GameObject);
    }

    /// <summary>
    /// Only panels with a health bar react; a hit on a character with another kind of panel or with
    /// none is ignored, as is a hit while there is no hero.
    /// </summary>
    public void HandlerSkillHit(map.HpChangeNewNtf hit)
    {
        if (MainCityModule.GetHero() == null) return;
        if (m_dicHeadPanel.TryGetValue(hit.playerID, out var p) && p is UICharacterHeadPanelHp hp) hp.Hited();
    }

    public void Handle_CS_CHARACTER_HP_CHANGE(uint id)
    {
        if (MainCityModule.GetHero() == null) return;
        if (m_dicHeadPanel.TryGetValue(id, out var p) && p is UICharacterHeadPanelHp hp) hp.Hited();
    }

    public void Handle_CHARACTER_RELIVE_NOW(uint id) { if (m_dicHeadPanel.TryGetValue(id, out var p)) p.OnRelive(); }
    public void Handle_PLAYER_TASK_DATA_CHANGE_CS(object? _) { }
    public void Handle_GAME_QUALITY_TITLE_SHOW_STATE_CHANGE() { foreach (var p in m_dicHeadPanel.Values) (p as UIHeroHeadPanel)?.UpdateTitleShow(); }
    public void Handle_GAME_QUALITY_PET_SHOW_STATE_CHANGE() { foreach (var p in m_dicHeadPanel.Values) (p as UIPetHeadPanel)?.UpdatePetShow(); }
    /// <summary>
    /// Expects [character id, bool]. A shorter body, a second item that is not a bool or an id
    /// without panel changes nothing.
    /// </summary>
    public void Handle_PLAYER_NAME_DISPLAY_STATE_CHANGE(object?[] body)
    {
        if (body.Length >= 2 && body[1] is bool show && m_dicHeadPanel.TryGetValue(Convert.ToUInt32(body[0]), out var p)) p.SetHeadPanelDisplayState(show);
    }
    public void UpdatePlayerName(BaseCharacter c) { if (m_dicHeadPanel.TryGetValue(c.id, out var p)) p.UpdateForDataChange(); }
    public void UpdateMonsterName(BaseCharacter c) => UpdatePlayerName(c);
    public void UpdatePlayerHPBarColor(FightCharacter c) { if (m_dicHeadPanel.TryGetValue(c.id, out var p) && p is UICharacterHeadPanelHp hp) hp.UpdateHpBarColor(); }
    /// <summary>
    /// Switches the panel's object off and on again in one go, so that whatever it does on being
    /// disabled and enabled runs once more. The panel stays in the map and keeps its character.
    /// </summary>
    public void OnCharaterReLive(uint id)
    {
        if (!m_dicHeadPanel.TryGetValue(id, out var p)) return;
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
    }
    /// <summary>
    /// Treats the two kinds differently: hero panels recolour the health bar, monster panels the
    /// name label. Other panels are passed over.
    /// </summary>
    public void RefreshAllHeroHPBarColor()
    {
        foreach (var p in m_dicHeadPanel.Values)
        {
            if (p is UIHeroHeadPanel h) h.UpdateHpBarColor();
            else if (p is UIMonsterHeadPanel m) m.UpdateNameLabelColor();
        }
    }
    public void Handle_FRIEND_UI_ENEMY_LIST_CHANGE(object? _) { foreach (var p in m_dicHeadPanel.Values) (p as UIHeroHeadPanel)?.UpadteEnmeyShow(); }

    /// <summary>
    /// Unlike a direct lookup in m_dicHeadPanel, this hides panels whose object has been destroyed,
    /// so a result that is not null was alive at the time of the call.
    /// </summary>
    public UICharacterHeadPanel? GetCharacterHeadPanel(uint id) => m_dicHeadPanel.TryGetValue(id, out var p) && p != null && p.IsAlive ? p : null;
    /// <summary>
    /// Null also when the player's own panel is of another class than UIHeroHeadPanel.
    /// </summary>
    public UIHeroHeadPanel? GetMyHeadPanel() => GetCharacterHeadPanel(GameDataManager.Inst.playerBaseData.userId) as UIHeroHeadPanel;

    /// <summary>Drops the party boxes' collect effects of the listed characters.</summary>
    public void Handle_SOCIETY_PARTY_MODULE_DELETE_BOX(IEnumerable<ulong> ids)
    {
        // The ids arrive as ulong and are narrowed to the uint keys of the map; ids without a mark
        // are skipped.
        foreach (var id in ids)
            if (m_dicNpcCollectEff.Remove((uint)id, out var eff)) DestroyHeadEffect(eff);
    }

    /// <summary>A head effect's object: its effect back to the pool, the object destroyed.</summary>
    internal static void DestroyHeadEffect(GameObject? go)
    {
        // Accepts null and already destroyed objects, so callers can pass on whatever their map
        // held.
        if (go == null || !go.IsAlive) return;
        if (go.GetComponent<CharacterHead3D>() is { } h3) h3.Destroy();
        else if (go.GetComponent<CharacterHead2DEff>() is { } h2) h2.Destroy();
        // The effect's own Destroy may already have taken the object with it, so it is checked
        // again before being destroyed here.
        if (go.IsAlive) EngineObject.Destroy(go);
    }

    /// <summary>The collect mark over a character ("{id}_eff", scale 0.7, 1 above the head), once per character.</summary>
    public void CreateNpcCollectEff(BaseCharacter character)
    {
        if (m_dicNpcCollectEff.ContainsKey(character.id)) return;
        var go = new GameObject(character.id + "_eff");
        go.Transform.SetParent(TfStereoNode, false);
        go.Transform.LocalPosition = Vector3.Zero;
        var eff = go.AddComponent<TaskCollectEffect>();
        eff.BinderCharacter(character, character.info);
        // Scale and offset are set before Create, so they are in place when the effect is built.
        eff.m_scale = 0.7f;
        eff.m_offset = 1f;
        eff.Create();
        m_dicNpcCollectEff[character.id] = go;
    }

    public void UpdateSocietyBoxCollectEffect(BaseCharacter character) => CreateNpcCollectEff(character);

    /// <summary>A collect mark on every collectable (type 5) of the map.</summary>
    public void Handle_SOCIETY_PARTY_MODULE_REFRESH_BOX(object? _)
    {
        if (MainCityModule.instance is not { } m || !m.IsAlive) return;
        // Can be repeated at will: CreateNpcCollectEff returns early for characters that already
        // have a mark, so only newcomers get one.
        foreach (var c in m.thingsContainer.dicCharacters.Values)
            if (c != null && c.IsAlive && c.info?.type == 5) CreateNpcCollectEff(c);
    }

    /// <summary>The hero's change-job effect ("{id}_ChangeJobEff", height from code), replacing an earlier one.</summary>
    public void Handler_CHANGE_JOB_MODULE_SHOW_HEAD_EFF()
    {
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        // The map holds at most one effect per hero id, so the earlier object is taken out and
        // destroyed before its successor is filed under the same key.
        if (m_dicChangeJobEff.Remove(hero.id, out var old) && old != null && old.IsAlive) EngineObject.Destroy(old);
        var go = new GameObject(hero.id + "_ChangeJobEff") { Layer = 0 };
        go.Transform.SetParent(TfUIElementNode, false);
        go.Transform.LocalPosition = Vector3.Zero;
        var eff = go.AddComponent<ChangeJobEffect>();
        eff.BinderCharacter(hero, hero.info);
        eff.Create();
        m_dicChangeJobEff[hero.id] = go;
    }

    // the task-status marks are open: these change nothing
    public void Handle_UPDATE_PLAYER_DISPLAY_CHANGE_SUCC(object? _) { }
    public void UpdateNpcTaskStatusEff(object? _) { }
    public void UpdateNpcCollectEffect(object? _) { }
    public void CreateNpcTaskStatusEff(object? _) { }
    void RefreshAllNpcTaskStatusEff() { }
    void RefreshAllNpcCollectEff() { }

    public override void EnterScene()
    {
        RefreshAllNpcTaskStatusEff();
        RefreshAllNpcCollectEff();
    }

    /// <summary>A panel for every character of the map that has none (the hero kept through a switch in place).</summary>
    public void AddMissingPanels()
    {
        if (MainCityModule.instance is not { IsAlive: true } m) return;
        // Goes through HandlerAddCharacter, so the same conditions apply as for the bus event: a
        // type without template still gets no panel, and types 4 and 5 have their tmpId recorded.
        foreach (var c in m.thingsContainer.dicCharacters.Values)
            if (c != null && c.IsAlive && c.info != null && !m_dicHeadPanel.ContainsKey(c.info.id)) HandlerAddCharacter(c.info);
    }

    public override void Clear()
    {
        // Uses the field and not the Pool property, which would build a new pool just to clear up.
        // Panels are handed back before the map is emptied, since the map is what leads to them.
        if (pool != null) foreach (var p in m_dicHeadPanel.Values) if (p != null && p.IsAlive) pool.RecoverObj(p.GameObject);
        m_dicHeadPanel.Clear();
    }
}

/// <summary>Revive countdowns in screen space (built with the screen followers) and two main-camera measurements.</summary>
public class SceneCharacterHead2DLogic : SceneLogicPart
{
    GameObject? go2DHeadPanel;
    CameraController? cameraCtrl;
    public readonly Dictionary<uint, GameObject> m_dicPlayerTimeEff = new();

    /// <summary>The follow camera on the main camera, looked up once and kept while it lives.</summary>
    public CameraController? CameraCtrl
    {
        get
        {
            if (cameraCtrl != null && cameraCtrl.IsAlive) return cameraCtrl;
            var cam = Main;
            // A failed lookup stores null, so the next read searches again; the result is kept
            // only once a controller is found.
            return cameraCtrl = cam?.GameObject.GetComponent<CameraController>();
        }
    }

    /// <summary>
    /// Built on first use, and again after Clear or when the object has died. Without an interface
    /// root it is created unparented.
    /// </summary>
    public GameObject Go2DHeadPanel
    {
        get
        {
            if (go2DHeadPanel != null && go2DHeadPanel.IsAlive) return go2DHeadPanel;
            go2DHeadPanel = new GameObject("2DHeadPanel") { Layer = GameLayer.UI_LAYER };
            if (GameVars.uiRoot != null) go2DHeadPanel.Transform.SetParent(GameVars.uiRoot.Transform, false);
            go2DHeadPanel.AddComponent<UIPanel>().depth = 0;
            return go2DHeadPanel;
        }
    }

    /// <summary>A countdown over a character that has none ("{id}_eff" under the 2D panel).</summary>
    public void CreatePlayerReliveTimeEff(uint playerId, float remainReliveTime)
    {
        // A second call for the same player leaves the running countdown as it is and does not
        // apply the new time. DestroyPlayerReliveTimeEff must come first to restart it.
        if (MainCityModule.instance is not { } m || !m.IsAlive || m_dicPlayerTimeEff.ContainsKey(playerId)) return;
        var c = m.thingsContainer.GetCharacter(playerId);
        if (c == null) return;
        var go = new GameObject(playerId + "_eff") { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(Go2DHeadPanel.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        var eff = go.AddComponent<PlayerReliveTimeEffct>();
        eff.BinderCharacter(c, c.info);
        eff.Create();
        // Init comes after Create because it searches below this object for the label to write to.
        // If none is there yet, the effect's LateUpdate goes on looking.
        eff.Init(remainReliveTime);
        m_dicPlayerTimeEff[playerId] = go;
    }

    public void DestroyPlayerReliveTimeEff(uint id) { if (m_dicPlayerTimeEff.Remove(id, out var go)) SceneCharacterHead3DLogic.DestroyHeadEffect(go); }
    public void HandlerRemoveCharacter(uint id) => DestroyPlayerReliveTimeEff(id);

    public override void Clear()
    {
        base.Clear();
        if (go2DHeadPanel != null && go2DHeadPanel.IsAlive) EngineObject.Destroy(go2DHeadPanel);
        // With the reference gone, the next read of Go2DHeadPanel builds a new panel.
        go2DHeadPanel = null;
    }

    /// <summary>
    /// The camera set in GameVars has precedence; Camera.main serves when that one is missing or
    /// destroyed. The result can still be null, so callers check it.
    /// </summary>
    static Camera? Main => GameVars.mainCamera != null && GameVars.mainCamera.IsAlive ? GameVars.mainCamera : Camera.main;

    /// <summary>How much larger a unit at <paramref name="curDist"/> looks on screen than at <paramref name="standDist"/>.</summary>
    public static float CalcMainCameraScaleFac(float standDist, float curDist)
    {
        // Projects a vertical segment two units long, centred on the view axis, at both distances
        // and divides the screen heights. With a perspective camera, height falls as 1/distance:
        // standDist 10 and curDist 5 give 2, curDist 20 gives 0.5.
        var cam = Main;
        if (cam == null) return 1f;
        float S(float d)
        {
            var t = cam.Transform;
            var a = cam.WorldToScreenPoint(t.TransformPoint(new Vector3(0, 1, d)));
            var b = cam.WorldToScreenPoint(t.TransformPoint(new Vector3(0, -1, d)));
            return MathF.Abs(a.Y - b.Y);
        }
        float s0 = S(standDist);
        // A segment without height at standDist would mean dividing by zero, so the factor is then
        // 1, as it is without a camera.
        return s0 == 0 ? 1f : S(curDist) / s0;
    }

    /// <summary>The main camera's view corners at a distance: top left, top right, bottom left, bottom right.</summary>
    public static Vector3[] GetMainCameraCorners(float distance)
    {
        var cam = Main;
        // Without a camera the result still has four entries, each the zero vector, so callers can
        // index it.
        if (cam == null) return new Vector3[4];
        var t = cam.Transform;
        Vector3 p = t.Position, r = Vector3.Transform(Vector3.UnitX, t.Rotation), u = Vector3.Transform(Vector3.UnitY, t.Rotation), f = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        // Half the height and half the width of the view at that distance. A field of view of 60
        // degrees at distance 10 gives h = tan(30°) · 10 ≈ 5.77, and an aspect of 2 gives w ≈
        // 11.55.
        float h = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * distance, w = cam.aspect * h;
        return [p - w * r + h * u + distance * f, p + w * r + h * u + distance * f, p - w * r - h * u + distance * f, p + w * r - h * u + distance * f];
    }
}
