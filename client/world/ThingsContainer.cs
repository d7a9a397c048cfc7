/*
 * Registers the map's characters and bullets and takes them from entry to destruction. Init has to
 * run before objects are added, since it creates the parent transform and loads the saved player
 * limit. Lookups go through GetCharacter, which hides destroyed objects that are still registered.
 * DelCharacter unregisters first, then announces the removal and destroys the object last;
 * ClearAllCharacter runs through it as well. A dying body can instead be moved to another id by
 * ResetCharacterID, which frees the old id while the body remains.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The registry of the current map: every character by scene id (the hero too), the server's and the client's
/// bullets, and the players that attacked the hero. Characters hang under the object "Things" of the scene root.
/// </summary>
public partial class ThingsContainer
{
    public const string ThingsName = "Things";
    public const string HeroPrefabName = "HeroPrefab";
    public const string PlayerNumberKey = "GameQuality_PlayerNumber";

    public GameObject? rolePrefab;
    public HeroCharacter? heroRole;
    public readonly Dictionary<uint, BaseCharacter> dicCharacters = new();
    public readonly Dictionary<uint, BaseCharacter> dicLocalCharacter = new();
    public readonly Dictionary<uint, BaseCharacter> dicAttackMeCharacters = new();
    public readonly Dictionary<uint, BulletThing> dicBullets = new();
    public readonly Dictionary<uint, BulletThing> dicLocalBullets = new();
    public Transform? thingContainer;
    public uint maxLocalId = 10;
    /// <summary>
    /// Deleting changes the dictionaries, which must not happen while their keys are being
    /// enumerated, so the ids are collected in these lists first.
    /// </summary>
    readonly List<uint> clearAllCharacterIds = new();
    readonly List<uint> clearAllBulletIds = new();

    /// <summary>Counter of dying-body ids (3000 + 1…999).</summary>
    public static uint deadIndex;
    /// <summary>
    /// A starting value; Init replaces it with the skin width of the template's controller.
    /// </summary>
    public static float heroSkinOff = 0.08f;
    /// <summary>
    /// Stored with the current client run rather than in a static field, so the value changes along
    /// with ClientRun.Current.
    /// </summary>
    public static float cacheScale { get => ClientRun.Current.map.cacheScale; set => ClientRun.Current.map.cacheScale = value; }

    static GameObject? builtinHeroPrefab { get => ClientRun.Current.map.builtinHeroPrefab; set => ClientRun.Current.map.builtinHeroPrefab = value; }

    /// <summary>
    /// 200 applies until Init reads the saved limit, which defaults to 40.
    /// </summary>
    public ThingsContainer() => _showPlayerNumber = 200;

    public void Init(GameObject sceneRoot)
    {
        var things = new GameObject(ThingsName);
        things.Transform.SetParent(sceneRoot.Transform, false);
        thingContainer = things.Transform;
        rolePrefab = HeroPrefab();
        var cc = rolePrefab.GetComponent<CharacterController>();
        if (cc != null)
        {
            // Raises the capsule by half its height so that its bottom sits at the object's
            // origin: a height of 1.8 puts the center at 0.9.
            cc.center = new Vector3(0, cc.height / 2f, 0);
            heroSkinOff = cc.skinWidth;
        }
        // This root survives scene loads, so a later Init finds it again and must not create a
        // second one.
        if (GameObject.Find(SkeletonMovie.cacheRootName) == null)
            EngineObject.DontDestroyOnLoad(new GameObject(SkeletonMovie.cacheRootName));
        _showPlayerNumber = PlayerPrefs.GetInt(PlayerNumberKey, 40);
    }

    /// <summary>The built-in character template: an object with a character controller.</summary>
    public static GameObject HeroPrefab()
    {
        // The template is reused only while it is alive and belongs to the current engine host;
        // otherwise a new one is built and remembered.
        if (builtinHeroPrefab != null && builtinHeroPrefab.IsAlive && builtinHeroPrefab.Host == EngineHost.Current) return builtinHeroPrefab;
        var t = GameObject.CreateTemplate(HeroPrefabName);
        var cc = t.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.4f;
        return builtinHeroPrefab = t;
    }

    public BaseCharacter? GetCharacter(uint id) =>
        dicCharacters.TryGetValue(id, out var c) && c.IsAlive ? c : null;

    public FightCharacter? GetFightRole(uint id) => GetCharacter(id) as FightCharacter;

    /// <summary>
    /// Unlike GetCharacter, this is also true for an entry whose object has been destroyed but not
    /// yet unregistered.
    /// </summary>
    public bool ContainCharacter(uint id) => dicCharacters.ContainsKey(id);

    public BaseCharacter? GetCharacterByTemplateId(int tmpId)
    {
        foreach (var c in dicCharacters.Values)
            if (c.IsAlive && c.info != null && c.info.tmpId == tmpId) return c;
        return null;
    }

    /// <summary>
    /// Compares ids, not references, so another object carrying the hero's id counts as the hero.
    /// Without a living hero the answer is false for everyone.
    /// </summary>
    public bool IsMainHero(BaseCharacter? c) =>
        heroRole != null && heroRole.IsAlive && c != null && heroRole.info != null && c.info != null && heroRole.info.id == c.info.id;

    /// <summary>
    /// The upper bound is exclusive and matches ResetCharacterID, whose highest id is 3999.
    /// </summary>
    public static bool IsClientDeadBody(uint id) => id >= CCharacterUtil.DeadCharacterId && id < 4000;

    public void AddScene(GameObject obj) => obj.Transform.SetParent(thingContainer, true);

    // ---- deletion ----

    public void DelCharacter(uint id, bool isReSelect)
    {
        dicCharacters.TryGetValue(id, out var c);
        if (c != null)
        {
            // Unregistering comes before the events, so a listener that looks up the id no longer
            // finds the character, although its object still exists at that point.
            dicCharacters.Remove(id);
            if (c is FightCharacter f && f.info?.type == CharacterType.Player)
            {
                dicAttackMeCharacters.Remove(id);
                _currShowPlayerNumber--;
                // the owner has left the dictionary already: its pets are found through its record
                if (f.info is CCharacterInfo_Fight_Hero h) DeletePets(h);
                // The departure may free a place in the player budget. Bulk clearing passes false
                // and so avoids a new selection for each player removed.
                if (isReSelect) OnShowPlayerStateChange(true);
            }
            // Cleared before the focus check below, which is therefore skipped when the hero
            // itself is deleted.
            if (ReferenceEquals(c, heroRole)) heroRole = null;
        }
        // Sent for an unknown id as well, so listeners can drop whatever they still hold under it.
        SendRemoveEvents(id);
        if (heroRole is { IsAlive: true, useSkillHelpControl: { } help } && help.focusTargetId == id) help.SetFocusCharacter(0);
        // Tested again because a listener may have destroyed the object during the events.
        if (c != null && c.IsAlive)
        {
            c.OnRemoveFromScene();
            EngineObject.DestroyImmediate(c.GameObject);
        }
    }

    static void SendRemoveEvents(uint id)
    {
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(BaseSceneLogic.SceneLogic_Event_RemoveCharacter, id);
        LuaFacade.SendNotification(NoticeConst.REMOVE_CHARACTER_FROM_SCENE, id);
    }

    /// <summary>Re-keys a dying body to 3001…3999 so the server can reuse its id; 0 for an unknown id.</summary>
    public uint ResetCharacterID(uint id)
    {
        if (!dicCharacters.TryGetValue(id, out var c)) return 0;
        dicCharacters.Remove(id);
        // The counter wraps from 999 to 1 and never yields 0, which keeps new ids between 3001 and
        // 3999, inside the range IsClientDeadBody recognizes.
        deadIndex = deadIndex >= 999 ? 1 : deadIndex + 1;
        uint newId = CCharacterUtil.DeadCharacterId + deadIndex;
        // The record must carry the new id too, since checks such as IsMainHero compare the ids in
        // the records.
        if (c.info != null) c.info.id = newId;
        dicCharacters[newId] = c;
        // Announces the old id as removed although the body stays registered under the new one.
        SendRemoveEvents(id);
        return newId;
    }

    public void ClearAllCharacter(bool keepHero)
    {
        clearAllCharacterIds.Clear();
        // The module's hero record is asked first, then the hero object; with neither, 0 is used.
        uint heroId = MainCityModuleProxy.heroInfo?.id ?? heroRole?.id ?? 0;
        foreach (var id in dicCharacters.Keys)
            if (!keepHero || id != heroId) clearAllCharacterIds.Add(id);
        foreach (var id in clearAllCharacterIds) DelCharacter(id, false);
        clearAllCharacterIds.Clear();
        if (!keepHero) heroRole = null;
        _currShowPlayerNumber = 0;
    }

    // ---- bullets ----

    public BulletThing CreateBullet(BulletThingInfo info)
    {
        var b = BulletThing.Create();
        b.info = info;
        if (info.isLocal) dicLocalBullets[info.id] = b;
        else dicBullets[info.id] = b;
        // The bullet is registered and parented before Ready, so it starts with its record and its
        // place in the scene already set.
        b.Transform.SetParent(thingContainer, true);
        b.Ready();
        return b;
    }

    public void DelBullet(uint id)
    {
        // The server's bullets are searched first and the client's as a fallback; an unknown id
        // ends without effect.
        if (!dicBullets.TryGetValue(id, out var b)) dicLocalBullets.TryGetValue(id, out b);
        if (b == null) return;
        dicBullets.Remove(id);
        dicLocalBullets.Remove(id);
        b.OnRemoveFromScene();
        // The check covers a bullet whose object is already gone after OnRemoveFromScene.
        if (b.IsAlive) EngineObject.DestroyImmediate(b.GameObject);
    }

    public void ClearAllBullet()
    {
        clearAllBulletIds.Clear();
        clearAllBulletIds.AddRange(dicBullets.Keys);
        foreach (var id in clearAllBulletIds) DelBullet(id);
        clearAllBulletIds.Clear();
    }

    // ---- network moves ----

    public void Net_Move(uint id, Vector3 start, Vector3 end, int moveStatus) => Net_Move(id, new MoveStart(start), end, moveStatus);

    /// <summary>The network move with a start read only where the walk needs it.</summary>
    internal void Net_Move(uint id, in MoveStart start, Vector3 end, int moveStatus)
    {
        var c = GetCharacter(id);
        // A buff character needs the start point at once, while a dummy receives the MoveStart
        // itself and can read it later. Dead dummies and unknown ids ignore the move.
        if (c is BuffCharacter buff) buff.NetGotoPosition(start.Point, end);
        else if (c is DummyCharacter { isDead: false } d) d.NetGotoPosition(start, end);
    }
}
