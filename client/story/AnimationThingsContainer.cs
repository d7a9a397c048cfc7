using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The characters of the animation-plot stage, by record id, under their own "Things" root on the layer "Animation"
/// (seen only by the stage camera); apart from the map's registry.
/// </summary>
public class AnimationThingsContainer
{
    public readonly Dictionary<long, BaseCharacter> dicCharacters = new();
    public readonly Dictionary<long, BaseCharacter> dicLocalCharacter = new();
    public Transform? thingContainer;
    public HeroCharacter? heroRole;
    public readonly Dictionary<long, BulletThing> dicBullets = new();
    public readonly Dictionary<long, BulletThing> dicLocalBullets = new();
    readonly List<long> clearAllCharacterIds = new(), clearAllBulletIds = new();

    public static int AnimationLayer => Math.Max(0, Layers.NameToLayer(BattleTools.layer_Animation));

    public void Init(Transform sceneRoot)
    {
        var things = new GameObject("Things");
        things.Transform.SetParent(sceneRoot, false);
        thingContainer = things.Transform;
        _ = AvatarControl.tmpRoot;
    }

    public BaseCharacter? GetCharacter(long id) => dicCharacters.TryGetValue(id, out var c) && c.IsAlive ? c : null;

    public FightCharacter? GetFightRole(long id) => GetCharacter(id) as FightCharacter;

    /// <summary>Makes the character unless a living one has the id; a dead one of the id is replaced.</summary>
    public void CreateCharacter(CCharacterInfo info)
    {
        if (GetCharacter(info.id) is { } old)
        {
            if (old is not FightCharacter { isDead: true }) return;
            DelCharacter(info.id);
        }
        CreateNetRole(info);
    }

    /// <summary>Makes the character; a character already under the id is deleted first (it would stay on outside the registry).</summary>
    public BaseCharacter CreateNetRole(CCharacterInfo info)
    {
        DelCharacter(info.id);
        var go = new GameObject("AniRole_" + info.id);
        var c = StoryRoles.Make(go, info);
        if (c is DummyCharacter role)
        {
            role.enableAutoGravity = false;
            UpdateState(role);
        }
        c.LookAtEuler(new Vector3(0, info.angle, 0));
        dicCharacters[info.id] = c;
        BattleTools.ChangeAllLayer(go.Transform, AnimationLayer);
        go.Transform.LocalPosition = info.pos;
        AddScene(go);
        return c;
    }

    /// <summary>A dead record (state −1 or −2) lies dead, dismounted; every stage fighter draws at low detail without mip maps.</summary>
    public void UpdateState(FightCharacter c)
    {
        StoryRoles.UpdateState(c);
        if (c.avatarControl?.avatarMaterial is not { } material) return;
        material.lodLevel = LODMaterial_Level.low;
        material.SetMipMaps(false);
    }

    public void DelCharacter(long id)
    {
        if (!dicCharacters.Remove(id, out var c) || !c.IsAlive) return;
        c.OnRemoveFromScene();
        EngineObject.Destroy(c.GameObject);
    }

    public void ClearAllCharacter()
    {
        clearAllCharacterIds.AddRange(dicCharacters.Keys);
        foreach (var id in clearAllCharacterIds) DelCharacter(id);
        clearAllCharacterIds.Clear();
        heroRole = null;
    }

    public void ClearAllBullet() => StageBullets.DeleteAll(dicBullets, dicLocalBullets, clearAllBulletIds);

    public void DelBullet(long id) => StageBullets.Delete(dicBullets, dicLocalBullets, id);

    /// <summary>A bullet with the record, filed as local or server by the record, under "Things" and ready.</summary>
    public BulletThing CreateBullet(BulletThingInfo info) => StageBullets.Create(dicBullets, dicLocalBullets, thingContainer, info);

    /// <summary>New looks for a player-like stage fighter: the record's cells, then the body model rebuilt and stand.</summary>
    public void UpdatePlayerDisplay(AnimationCharaterInfo info)
    {
        if (GetCharacter(info.playerId) is not DummyCharacter role || role.info is not CCharacterInfo_Fight_Hero r) return;
        r.job = info.job;
        r.sex = info.sex;
        r.m_body = Config_AvatarCellInfo.CheckAndGetAniJobValidClothDispId(r.job, r.sex, info.body);
        r.m_weapon = Config_AvatarCellInfo.CheckAndGetAniJobValidWeaponDispId(r.job, r.sex, info.weapon);
        r.m_hat = Config_AvatarCellInfo.CheckAndGetJobValidHatDispId(r.job, info.hat);
        r.m_hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(r.job, r.sex, info.hair);
        r.m_wing = Config_AvatarCellInfo.CheckAndGetWingDispId(r.job, r.sex, info.wing);
        var (model, ani) = StoryRoles.ModelKeys(r);
        role.CreateModel(model ?? "", ani);
        role.UpdateAllEquip(true);
        role.PlayAction(ActionType.Stand);
    }

    /// <summary>The stage's copy of the player's hero, made once (null without a hero record).</summary>
    public void CreateMyCharacter()
    {
        if (heroRole != null && heroRole.IsAlive) return;
        if (MainCityModuleProxy.heroInfo is not { } info) return;
        heroRole = CreateMainRole(info);
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(BaseSceneLogic.SceneLogic_Event_AddCharacter, info);
    }

    /// <summary>A main hero on the stage from the record, standing in its equipment.</summary>
    public HeroCharacter CreateMainRole(CCharacterInfo_Fight_Hero info)
    {
        DelCharacter(info.id);
        var go = new GameObject("AniRole_" + info.id);
        var hero = go.AddComponent<HeroCharacter>();
        hero.isMain = true;
        hero.info = info;
        hero.Init();
        var (model, ani) = StoryRoles.ModelKeys(info);
        hero.CreateModel(model ?? "", ani);
        hero.PlayAction(ActionType.Stand);
        dicCharacters[info.id] = hero;
        BattleTools.ChangeAllLayer(go.Transform, AnimationLayer);
        UpdateState(hero);
        hero.UpdateAllEquip(false);
        AddScene(go);
        return hero;
    }

    /// <summary>A bare stand-in under the id: no record, no model, no gravity.</summary>
    public DummyCharacter CreateOtherRole(long id, float x, float z)
    {
        DelCharacter(id);
        var go = new GameObject("AniRole_" + id);
        var role = go.AddComponent<DummyCharacter>();
        role.enableAutoGravity = false;
        go.Transform.LocalPosition = new Vector3(x, 0, z);
        dicCharacters[id] = role;
        AddScene(go);
        return role;
    }

    /// <summary>A portal with an empty record (id 0) at the origin, without an effect, among the local characters.</summary>
    public PortalCharacter CreatePortal()
    {
        if (dicLocalCharacter.Remove(0, out var old) && old.IsAlive) EngineObject.Destroy(old.GameObject);
        var go = new GameObject("Portal");
        var portal = go.AddComponent<PortalCharacter>();
        portal.info = new CCharacterInfo { id = 0 };
        portal.Init();
        portal.SetPosition(0, 0);
        portal.ShowEffect("");
        dicLocalCharacter[0] = portal;
        AddScene(go);
        return portal;
    }

    public void AddScene(GameObject obj)
    {
        if (thingContainer != null) obj.Transform.SetParent(thingContainer, true);
        if (obj.Transform.Find("container") is { } container) SetGameObejctLayers(container.GameObject, AnimationLayer);
    }

    public static void SetGameObejctLayers(GameObject obj, int layer) => BattleTools.ChangeAllLayer(obj.Transform, layer);
}
