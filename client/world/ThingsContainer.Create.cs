/*
 * Turns character records into scene objects and enters them in dicCharacters under the record's
 * id. CreateCharacter filters out records whose character is already there; CreateNetRole then
 * makes the object, picks its class with ClassOf, runs one of three set-up methods, registers and
 * scales the result and announces it. The hero has its own path through CreateMyCharacter and
 * CreateMainRole. Pets from CreateArrayViewPet get a new record and go back through
 * CreateCharacter, with their ids kept in the owner's record so that they can be replaced or
 * deleted later.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

public partial class ThingsContainer
{
    /// <summary>The character class a record's type makes; the transformer also asks the scripts for its state.</summary>
    public static Type ClassOf(CCharacterInfo info) => info.type switch
    {
        CharacterType.Npc or CharacterType.MODEL_DUMMY or CharacterType.MODEL_NPC => typeof(NpcCharacter),
        CharacterType.Collect or CharacterType.Npc_Collect => typeof(ResourceCharacter),
        CharacterType.AOE_Summon => typeof(AoeCharacter),
        CharacterType.Buff => typeof(BuffCharacter),
        CharacterType.TOMBSTONE or CharacterType.TOMBSTONE_WORLD_BOSS or CharacterType.TOMBSTONE_BOSS_CITY
            or CharacterType.TOMBSSTONE_BOSS_HOME => typeof(TombStoneCharacter),
        CharacterType.AOE_THROW => typeof(BombCharacter),
        CharacterType.POWDER_BARREL => typeof(TrapClientCharacter),
        CharacterType.TOWER => typeof(FortCharacter),
        CharacterType.TRANSFORMER when !IsTransformed(info.id) => typeof(MonsterTransCharater),
        CharacterType.Pet_Client => typeof(PetClientCharacter),
        CharacterType.Jump_Pos => typeof(JumpPosCharacter),
        CharacterType.Entrance => typeof(PortalCharacter),
        CharacterType.Drop_Item_Model_Client => typeof(DropItemModelCharacter),
        CharacterType.Client_Npc_Physic => typeof(NpcPhysicCharacter),
        _ => typeof(DummyCharacter),
    };

    /// <summary>
    /// While this flag is set, the transformer case in ClassOf does not match and the record falls
    /// through to DummyCharacter.
    /// </summary>
    static bool IsTransformed(uint id) => ScriptConfig.ToFlag(LuaConfigHelp.GetOtherPlayerValueInfo(id, "transform_state"));

    public void CreateCharacter(CCharacterInfo? info)
    {
        if (info == null) { Log.Warning("Create Character with null Info !!"); return; }
        // A missing entry or a dead object leads to a new character. A live entry is kept and the
        // record ignored, unless it is a fighter marked dead, which is replaced below.
        if (!dicCharacters.TryGetValue(info.id, out var old) || !old.IsAlive) { CreateNetRole(info); return; }
        if (old is FightCharacter f && f.isDead)
        {
            DelCharacter(info.id, true);
            // Calls itself after the delete and relies on DelCharacter having removed the entry or
            // ended its object; otherwise the same branch would be taken again.
            CreateCharacter(info);
        }
    }

    public BaseCharacter CreateNetRole(CCharacterInfo info)
    {
        var go = EngineObject.Instantiate(rolePrefab ?? HeroPrefab());
        go.Name = info.tmpId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // on the character layer before the set-up, so a character the set-up hides comes back onto it
        BaseCharacter.ChangeAllLayer(go, GameLayer.CHARACTER, false);
        var type = ClassOf(info);
        BaseCharacter c = type == typeof(DummyCharacter) ? CreateNormalCharacter(info, go)
            : type == typeof(FortCharacter) ? CreateFortCharacter(info, go)
            : SetUpOther(info, go, type);
        // Registered only after the set-up, so a lookup by id during the set-up does not find the
        // new character, but before the events below, whose listeners may look it up.
        dicCharacters[info.id] = c;
        // Repeated after the set-up, which may have added model objects under go. A character that
        // is not a fighter goes back on the layer only if it is shown.
        if (c is FightCharacter || IsShown(c)) BaseCharacter.ChangeAllLayer(go, GameLayer.CHARACTER, false);
        UpdateDefaultModelScale(c);
        go.Transform.SetParent(thingContainer, true);
        UpdatePetShow();
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(BaseSceneLogic.SceneLogic_Event_AddCharacter, info);
        AppFacade.instance?.SendNotification(NoticeConst.NEW_CHARACTER_ENTER_VIEW, info.id);
        LuaFacade.SendNotification(NoticeConst.NEW_CHARACTER_ENTER_VIEW, info.id);
        return c;
    }

    /// <summary>
    /// The record is assigned before Init, so that Init can already read it. The type must derive
    /// from BaseCharacter, or the cast throws.
    /// </summary>
    static BaseCharacter Add(GameObject go, Type type, CCharacterInfo info)
    {
        var c = (BaseCharacter)go.AddComponent(type);
        c.info = info;
        c.Init();
        return c;
    }

    BaseCharacter SetUpOther(CCharacterInfo info, GameObject go, Type type)
    {
        var c = Add(go, type, info);
        // Types without a case here, such as Npc, Buff or TOMBSTONE, leave with just what Add and
        // Init gave them.
        switch (info.type)
        {
            case CharacterType.Collect or CharacterType.Npc_Collect:
                var res = (ResourceCharacter)c;
                res.CreateModel(info.modelID, info.anID, 0);
                res.Play(ActionType.Stand, null);
                c.SetPosition(info.pos.X, info.pos.Z);
                c.LookAtEuler(new Vector3(0, info.angle, 0));
                break;
            case CharacterType.AOE_Summon:
                c.LookAtEuler(new Vector3(0, info.angle, 0));
                break;
            // Only a transformer that is not transformed gets here; ClassOf sends the other form
            // to CreateNormalCharacter.
            case CharacterType.TRANSFORMER:
                var trans = (FightCharacter)c;
                trans.CreateModel(BodyKey(info.modelID), info.anID);
                trans.PlayStand(false);
                c.SetPosition(info.pos.X, info.pos.Z);
                break;
            case CharacterType.Pet_Client:
                var pet = (PetClientCharacter)c;
                // The owner is found through masterId, which only a fight record carries; with
                // another record the pet has no owner.
                pet.SetOwner(info is CCharacterInfo_Fight f ? GetFightRole(f.masterId) : null);
                pet.CreateModel(BodyKey(info.modelID), info.anID);
                pet.PlayStand(false);
                c.SetPosition(info.pos.X, info.pos.Z);
                c.LookAtEuler(new Vector3(0, info.angle, 0));
                break;
        }
        return c;
    }

    public BaseCharacter CreateFortCharacter(CCharacterInfo info, GameObject go)
    {
        var c = (FortCharacter)Add(go, typeof(FortCharacter), info);
        c.CreateModel(BodyKey(info.modelID), info.anID);
        c.PlayStand(false);
        c.SetPosition(info.pos.X, info.pos.Z);
        c.LookAtEuler(new Vector3(0, info.angle, 0));
        // Comes last, so a tower whose record is already dead ends in the dead pose instead of the
        // stand started above.
        UpdateState(c);
        return c;
    }

    public BaseCharacter CreateNormalCharacter(CCharacterInfo info, GameObject go)
    {
        var c = (DummyCharacter)Add(go, typeof(DummyCharacter), info);
        var (model, ani) = ModelKeys(info);
        c.SetPosition(info.pos.X, info.pos.Z);
        c.CreateModel(BodyKey(model), ani);
        c.PlayStand(false);
        switch (info.type)
        {
            case CharacterType.Player:
                // A player takes one of the limited display places only if it needs showing. With
                // a limit of 20 and 20 already counted, the next one is hidden and the counter
                // stays at 20.
                if (CheckCharacterNeedShow(c) && _currShowPlayerNumber < _showPlayerNumber) _currShowPlayerNumber++;
                else c.isShow = false;
                c.SetAvatarCellShow(m_boolMap.value);
                break;
            case CharacterType.Pet:
                // A pet record must be a CCharacterInfo_Fight, or the cast throws. This case
                // returns early, so the record's angle is not applied to pets.
                PlacePetBesideHero(c, (CCharacterInfo_Fight)info);
                UpdateState(c);
                return c;
            case CharacterType.Monster or CharacterType.NEUTRAL_MONSTER_1 or CharacterType.NEUTRAL_MONSTER_2 or CharacterType.TREASURE_BOX:
                if (!CheckCharacterNeedShow(c)) c.isShow = false;
                break;
        }
        c.LookAtEuler(new Vector3(0, info.angle, 0));
        UpdateState(c);
        return c;
    }

    /// <summary>A record without a model key gets an avatar without a body ("null") rather than a load of no file.</summary>
    static string BodyKey(string? model) => string.IsNullOrEmpty(model) ? "null" : model;

    /// <summary>The model and clip keys of a record: its own; a hero's body cell; a skin's "herotemplate" row (wins).</summary>
    public static (string? model, string? ani) ModelKeys(CCharacterInfo info)
    {
        string? model = info.modelID, ani = info.anID;
        // A body of -1 means no body cell. If the id has no cell row, the record's own keys stay.
        if (info is CCharacterInfo_Fight_Hero h && h.m_body != -1 && Config_AvatarCellInfo.GetAvatarCellInfo(h.m_body) is { } cell)
        {
            model = cell.modelId;
            ani = cell.aniId;
        }
        // Runs last so that the skin overrides the body cell: with record key "a", cell "b" and
        // skin "c" the result is "c". A skin without a row changes nothing.
        if (info is CCharacterInfo_Fight f && f.skinID > 0 && ConfigManager.GetConfigData_ItemById<herotemplate>(f.skinID) is { } skin)
        {
            model = skin.modelId;
            ani = skin.aniId;
        }
        return (model, ani);
    }

    /// <summary>The hero's own pet must not stand behind a wall: it is moved to the wall's face on the line from the hero.</summary>
    void PlacePetBesideHero(FightCharacter pet, CCharacterInfo_Fight info)
    {
        // Only a pet whose master is the local user is moved, and only while the hero object is
        // alive.
        if (heroRole == null || !heroRole.IsAlive || info.masterId != GameDataManager.Inst.playerBaseData.userId) return;
        var from = heroRole.cacheTransform.LocalPosition;
        var to = pet.cacheTransform.LocalPosition;
        var d = to - from;
        float len = d.Length();
        // With hero and pet on the same spot there is no direction, and the division below would
        // be by zero.
        if (len <= 0) return;
        int mask = Layers.Mask(BattleTools.layer_Ground, BattleTools.layer_Scene);
        // The ray ends at the pet, so a wall behind it does not count. With the hero at x 0, the
        // pet at x 4 and a wall face at x 3, the pet is moved to x 3.
        if (Physics.Raycast(from, d / len, out var hit, len, mask)) pet.SetPosition(hit.point.X, hit.point.Z);
    }

    public static void UpdateState(FightCharacter c)
    {
        // Does nothing unless the record says dead or waitRelive, so calling it on a living
        // character is harmless, but it does not bring a dead one back either.
        if (c.characterInfo is not { } info || (info.state != CCharacterInfo_State.dead && info.state != CCharacterInfo_State.waitRelive)) return;
        c.isDead = true;
        c.moveControl.Stop();
        // A hero record also has its mounts cell set to -1 before the dead pose is played.
        if (info is CCharacterInfo_Fight_Hero) c.SetAvatarCell(AvatarCellType.mounts, -1);
        c.PlayAction(ActionType.DeadPose);
    }

    /// <summary>Scale and controller size from the character's "herotemplate" row.</summary>
    public static void UpdateDefaultModelScale(BaseCharacter c)
    {
        var info = c.info;
        if (info == null) return;
        // The row is chosen by the first id above 0: for a fight record the skin, then for a hero
        // m_changeMmodelResId and the role's change_model_res_id, and last heroTmpId. With skin 0,
        // m_changeMmodelResId 0, role value 501 and heroTmpId 10, row 501 is used.
        int key = info.heroTmpId;
        if (info is CCharacterInfo_Fight { skinID: > 0 } f) key = f.skinID;
        else if (info is CCharacterInfo_Fight_Hero h)
            key = h.m_changeMmodelResId > 0 ? h.m_changeMmodelResId
                : h.roleInfo is { change_model_res_id: > 0 } r ? (int)r.change_model_res_id : h.heroTmpId;
        var row = ConfigManager.GetConfigData_ItemById<herotemplate>(key);
        if (row == null) return;
        info.headY = row.headY;
        // Keeps the row's raw value; the correction below affects only the local scale.
        cacheScale = row.Scale;
        float scale = row.Scale;
        // Written as a negated comparison so that NaN is caught along with zero and negative
        // values; these and tiny positive values become 1.
        if (!(scale > 0) || MathF.Abs(scale) < 1e-6f) scale = 1f;
        c.baseLocalScale = new Vector3(scale);
        c.UpdateScale(info.baseScale);
        if (c.GameObject.GetComponent<CharacterController>() is { } cc)
        {
            // The controller is never lower than 1.6. Scale 1.2, modelH 2 and baseScale 1 give
            // 2.4, while scale 0.5 gives 1 and is raised to 1.6.
            cc.height = MathF.Max(1.6f, scale * row.modelH * info.baseScale);
            if (row.radius > 0) cc.radius = row.radius;
            // Half the height as centre puts the foot of the controller at the character's origin.
            cc.center = new Vector3(0, cc.height / 2f, 0);
        }
    }

    // ---- the hero ----

    public void CreateMyCharacter()
    {
        // Repeated calls do nothing while the hero lives, so the scene event below is raised once
        // for each hero object made here.
        if (heroRole != null && heroRole.IsAlive) return;
        var info = MainCityModuleProxy.heroInfo;
        if (info == null) return;
        CreateMainRole(info);
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(BaseSceneLogic.SceneLogic_Event_AddCharacter, info);
    }

    public void CreateMainRole(CCharacterInfo_Fight_Hero info)
    {
        // Only the building of the object depends on this test. The steps after the block run on
        // each call, so calling again with a live hero refreshes its stand, scale, dead state and
        // equipment.
        if (heroRole == null || !heroRole.IsAlive)
        {
            var go = EngineObject.Instantiate(rolePrefab ?? HeroPrefab());
            var hero = go.AddComponent<HeroCharacter>();
            hero.info = info;
            // Set before Init, as the record is, so that Init can already tell the main hero from
            // other characters.
            hero.isMain = true;
            hero.Init();
            string? model = info.modelID, ani = info.anID;
            // Same rule as in ModelKeys: a body of -1 or a missing cell row keeps the record's own
            // keys.
            if (info.m_body != -1 && Config_AvatarCellInfo.GetAvatarCellInfo(info.m_body) is { } cell)
            {
                model = cell.modelId;
                ani = cell.aniId;
            }
            hero.CreateModel(BodyKey(model), ani);
            heroRole = hero;
            dicCharacters[info.id] = hero;
            BaseCharacter.ChangeAllLayer(go, GameLayer.CHARACTER, false);
            hero.LookAtEuler(new Vector3(0, info.angle, 0));
            go.Transform.SetParent(thingContainer, true);
        }
        heroRole.PlayStand(false);
        UpdateDefaultModelScale(heroRole);
        UpdateState(heroRole);
        // Equipment is left alone while the record names a changed model.
        if (info.m_changeMmodelResId <= 0) heroRole.UpdateAllEquip(false);
        LuaFacade.SendNotification(NoticeConst.NEW_CHARACTER_ENTER_VIEW, info.id);
    }

    // ---- pets ----

    /// <summary>A client pet for a pet skill, beside its owner towards the pet's position; null without a player owner.</summary>
    public PetClientCharacter? CreateArrayViewPet(uint ownerId, int petId, role.Position? petPos, int petSkinId, int arrayIndex)
    {
        if (GetFightRole(ownerId) is not { characterInfo: CCharacterInfo_Fight_Hero ownerInfo } owner) return null;
        var o = owner.cacheTransform.LocalPosition;
        // Without a pet position p stays at the owner, so the distance below is 0 and the pet is
        // placed behind the owner.
        var p = o;
        if (petPos != null) BattleTools.GetFixYPosition(petPos, o.Y, out p);
        // Height is left out, so the pet is placed by the ground direction alone.
        var d = new Vector3(p.X - o.X, 0, p.Z - o.Z);
        float dist = d.Length();
        Vector3 u;
        if (dist > 0) u = d / dist;
        else
        {
            var fwd = Vector3.Transform(Vector3.UnitZ, owner.cacheTransform.Rotation);
            // The owner's forward direction, flattened and negated: an owner facing +Z gives (0,
            // 0, -1), a place at its back.
            u = -Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
        }
        // A fifth of the way to the pet's position, but at least 2 from the owner: a distance of
        // 15 gives 3, and a distance of 5 gives 2 rather than 1.
        var at = o + u * MathF.Max(0.2f * dist, 2f);
        // A skin id above 0 wins; otherwise the model id comes from the pet's row in the item
        // table.
        int res = petSkinId > 0 ? petSkinId : ScriptConfig.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("item", petId, "resID"));
        var rec = CCharacterUtil.CreateArrayViewPet(ownerId, petId, at, res);
        if (rec == null) return null;
        // Index 3 uses m_petInfoId2 and index 2 uses m_petInfoId1. The pet already in the slot is
        // deleted before its id is overwritten, since the id is what finds it again. Other indexes
        // leave both slots alone.
        if (arrayIndex == 3)
        {
            if (ownerInfo.m_petInfoId2 != 0) DelCharacter(ownerInfo.m_petInfoId2, true);
            ownerInfo.m_petInfoId2 = rec.id;
        }
        else if (arrayIndex == 2)
        {
            if (ownerInfo.m_petInfoId1 != 0) DelCharacter(ownerInfo.m_petInfoId1, true);
            ownerInfo.m_petInfoId1 = rec.id;
        }
        CreateCharacter(rec);
        // Read back by id because CreateCharacter returns nothing; the result is null if no
        // PetClientCharacter stands under that id.
        var pet = GetCharacter(rec.id) as PetClientCharacter;
        pet?.LookAtPosition(p, false, 0);
        return pet;
    }

    public void DeletePet(uint ownerId)
    {
        // Does nothing when the owner is not in the scene or its record is not a hero record of
        // type Player.
        if (GetCharacter(ownerId)?.info is CCharacterInfo_Fight_Hero { type: CharacterType.Player } h) DeletePets(h);
    }

    void DeletePets(CCharacterInfo_Fight_Hero h)
    {
        // An id of 0 marks an empty slot. Each id is reset after its delete, so a second call does
        // not delete by an old id.
        if (h.m_petInfoId != 0) { DelCharacter(h.m_petInfoId, true); h.m_petInfoId = 0; }
        if (h.m_petInfoId1 != 0) { DelCharacter(h.m_petInfoId1, true); h.m_petInfoId1 = 0; }
        if (h.m_petInfoId2 != 0) { DelCharacter(h.m_petInfoId2, true); h.m_petInfoId2 = 0; }
    }
}
