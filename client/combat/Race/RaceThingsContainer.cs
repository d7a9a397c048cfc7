using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The characters of the race mirror fight under the node "Things" of the module: every fighter by id, and the
/// player's side (the main roles). Models are drawn on the "UI" layer, which only the battle camera renders.
/// </summary>
public class RaceThingsContainer
{
    public GameObject? roleTemplate;
    public readonly Dictionary<uint, DummyCharacter> mainRoleDic = new();
    public readonly Dictionary<long, BaseCharacter> dicCharacters = new();
    public readonly Dictionary<long, BulletThing> dicBullets = new();
    public readonly Dictionary<long, BulletThing> dicLocalBullets = new();
    public Transform? thingContainer;
    public readonly List<long> clearAllBulletIds = new();
    public readonly List<long> clearAllCharacterIds = new();

    static readonly Random random = new();

    public void Init(Transform moduleRoot)
    {
        var things = new GameObject(ThingsContainer.ThingsName);
        things.Transform.Position = Vector3.Zero;
        things.Transform.SetParent(moduleRoot, true);
        thingContainer = things.Transform;
        // the stage has no map under it: a floor keeps the fighters' moves at its height
        var floor = new GameObject("Floor") { Layer = Math.Max(0, Layers.NameToLayer(BattleTools.layer_Ground)) };
        floor.Transform.SetParent(things.Transform, false);
        floor.Transform.Position = RaceMirrorFightModule.fightCenterPos;
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 1f, 40f);
        box.center = new Vector3(0f, -0.5f, 0f);
        roleTemplate = ThingsContainer.HeroPrefab();
        if (roleTemplate.GetComponent<CharacterController>() is { } cc) cc.center = new Vector3(0, cc.height / 2f, 0);
        _ = AvatarControl.tmpRoot;
    }

    public BaseCharacter? GetCharacter(long id) => dicCharacters.TryGetValue(id, out var c) && c.IsAlive ? c : null;

    /// <summary>Puts a fighter on the stage from its record (model, stance, place, layers).</summary>
    public DummyCharacter CreateNetRole(CCharacterInfo info)
    {
        var go = EngineObject.Instantiate(roleTemplate ?? ThingsContainer.HeroPrefab());
        go.Name = "RaceRole_" + info.id;
        var c = go.AddComponent<DummyCharacter>();
        c.info = info;
        c.Init();
        var (model, ani) = ThingsContainer.ModelKeys(info);
        c.CreateModel(model ?? "", ani);
        c.enableAutoGravity = false;
        c.PlayAction(ActionType.Stand);
        go.Transform.Position = info.pos;
        c.LookAtEuler(new Vector3(0, random.Next(0, 360), 0));
        if (c.avatarControl != null) c.avatarControl.avatarMaterial.lodLevel = LODMaterial_Level.low;
        if (info is CCharacterInfo_Fight { state: -1 or -2 })
        {
            c.isDead = true;
            c.StopAllState(true);
            c.SetAvatarCell(AvatarCellType.mounts, -1);
            c.PlayAction(ActionType.DeadPose);
        }
        dicCharacters[info.id] = c;
        BattleTools.ChangeAllLayer(go.Transform, Math.Max(0, Layers.NameToLayer(BattleTools.layer_Character)));
        ThingsContainer.UpdateDefaultModelScale(c);
        go.Transform.SetParent(thingContainer, true);
        if (go.Transform.Find("container") is { } container)
            BattleTools.ChangeAllLayer(container, Math.Max(0, Layers.NameToLayer(BattleTools.layer_UI)));
        return c;
    }

    /// <summary>Takes the fighter off the stage; the main-role registry and the hit counts keep their entries.</summary>
    public void DelCharacter(long id) => StageCharacters.Delete(dicCharacters, id);

    /// <summary>Removes every fighter but one with the map hero's id when <paramref name="keepHero"/> is set; without it the main roles go too.</summary>
    public void ClearAllCharacter(bool keepHero)
    {
        StageCharacters.DeleteAll(dicCharacters, clearAllCharacterIds, keepHero);
        if (!keepHero) mainRoleDic.Clear();
    }

    public void ClearAllBullet()
    {
        clearAllBulletIds.AddRange(dicBullets.Keys);
        clearAllBulletIds.AddRange(dicLocalBullets.Keys);
        foreach (var id in clearAllBulletIds)
        {
            var b = dicBullets.Remove(id, out var x) ? x : dicLocalBullets.Remove(id, out var y) ? y : null;
            if (b == null || !b.IsAlive) continue;
            b.OnRemoveFromScene();
            EngineObject.Destroy(b.GameObject);
        }
        clearAllBulletIds.Clear();
    }

    /// <summary>The nearest living fighter of the other side (x-z distance; ties keep the earlier one).</summary>
    public DummyCharacter? SearchNearestEnemy(long characterId)
    {
        if (GetCharacter(characterId) is not DummyCharacter me) return null;
        DummyCharacter? best = null;
        float bestDis = float.MaxValue;
        var here = me.cacheTransform.Position;
        foreach (var c in dicCharacters.Values)
        {
            if (c is not DummyCharacter d || !d.IsAlive || d == me || d.isMain == me.isMain || d.isDead) continue;
            float dis = BattleTools.GetDistanceFor2D(here, d.cacheTransform.Position);
            if (dis < bestDis) { bestDis = dis; best = d; }
        }
        return best;
    }
}
