/*
 * Dresses, shows, tints, rescales and swaps the avatar of a fight character. Equipment goes
 * through SetAvatarCell, which records the id in avatarCells and forwards it to avatarControl,
 * while the mount decides whether weapon and wing may appear. Disguise and hiding run as states:
 * stateControl reports changes to OnStateChange, which leads back here to PretendStateChange and
 * OnHidingChange. A model swap goes through RebuildAvatar first, and its caller then supplies the
 * body. Visibility has two independent means, a layer switch driven by two flags and the isShow
 * switch on the container.
 */
using System.Numerics;
using Engine;

namespace Client;

// Appearance: equipment cells and mounts, show flags and the placeholder, the hiding tint, disguise, display weight,
// the afterimage trail.
public partial class FightCharacter
{
    /// <summary>The display id asked for on each avatar cell.</summary>
    public readonly Dictionary<AvatarCellType, int> avatarCells = new();
    public bool _isAvatarShow_Fight = true, _isAvatarShow_Universal = true, _isShow = true;
    /// <summary>
    /// Cache behind showWeight. Only a value above 0 counts as cached; PathOver sets it back to 0
    /// so that the next read computes it afresh.
    /// </summary>
    public int m_showWeight;
    public bool isMakeShadow;
    /// <summary>
    /// Seconds: the gap between afterimages, the life given to each, and the countdown to the next
    /// one.
    /// </summary>
    public float makeShadowInterval, shadowLifeTime, nextMakeTime;
    GameObject? _dummy;

    /// <summary>
    /// Gives 0 both for a cell never set and for an emptied one. The mounts cell can also hold -1,
    /// which ExcuteJump stores to dismount, so test for &gt; 0 rather than != 0.
    /// </summary>
    public int GetAvatarCell(AvatarCellType type) => avatarCells.TryGetValue(type, out var id) ? id : 0;
    public bool isOnMounts => GetAvatarCell(AvatarCellType.mounts) > 0;

    /// <summary>
    /// Needs isRide and the mounts cell to agree, so SetAvatarCell writes both before anything
    /// reads this row.
    /// </summary>
    AvatarCellInfo? MountRow => isRide ? Config_AvatarCellInfo.GetAvatarCellInfo(GetAvatarCell(AvatarCellType.mounts)) : null;

    /// <summary>Puts every cell of a player record on: weapon and wing (unless the mount hides them), mount, hat, hair.</summary>
    public virtual void UpdateAllEquip(bool ignoreBody)
    {
        if (info is not CCharacterInfo_Fight_Hero r) return;
        // Outside the editor the record's mount is overwritten here on each call, so a value put
        // in m_mounts beforehand does not survive.
        if (!MainCityModule.isEditorMode) r.m_mounts = Config_AvatarCellInfo.CheckAndGetMountsDispId(r.id, false, 0, 0, 0);
        var mount = r.m_mounts > 0 ? Config_AvatarCellInfo.GetAvatarCellInfo(r.m_mounts) : null;
        // Weapon and wing are still checked against the mount worn until now, which may blank
        // them. The mounts call below puts both on again under the new mount's rules.
        SetAvatarCell(AvatarCellType.weapon, mount?.hideWeapon == true ? 0 : r.m_weapon);
        SetAvatarCell(AvatarCellType.wing, mount?.hideWing == true ? 0 : r.m_wing);
        SetAvatarCell(AvatarCellType.mounts, r.m_mounts);
        SetAvatarCell(AvatarCellType.hat, r.m_hat);
        SetAvatarCell(AvatarCellType.hair, r.m_hair);
        // isRide was just set by the mounts cell above. A skill still running when the character
        // ends up mounted is broken off and walking stops.
        if (isRide && skillControl?.isRuning == true)
        {
            skillControl.TryInterruptSkill(true);
            StopMove();
        }
        CheckShowAction();
    }

    /// <summary>Puts a display id on a cell; a mount decides riding and what it hides, or starts shared riding.</summary>
    public virtual void SetAvatarCell(AvatarCellType type, int equipId)
    {
        var hero = info as CCharacterInfo_Fight_Hero;
        if (type == AvatarCellType.mounts)
        {
            isRide = equipId > 0;
            avatarCells[type] = equipId;
            CheckShowAction();
            ChangeRideAction();
            var row = isRide ? Config_AvatarCellInfo.GetAvatarCellInfo(equipId) : null;
            if (row?.needAdaptGround == true) GetCustomControl<AdaptGroundControl>(true)!.Enabled = true;
            else SetEnableCustomControl<AdaptGroundControl>(false);
            if (hero != null)
            {
                // These nested calls take the non-mount branch, which reads MountRow, so they must
                // come after isRide and the mounts cell are set. Dismounting brings the record's
                // weapon and wing back because row is then null.
                SetAvatarCell(AvatarCellType.weapon, row?.hideWeapon == true ? 0 : hero.m_weapon);
                SetAvatarCell(AvatarCellType.wing, row?.hideWing == true ? 0 : hero.m_wing);
            }
        }
        else if ((type == AvatarCellType.wing && MountRow?.hideWing == true) || (type == AvatarCellType.weapon && MountRow?.hideWeapon == true))
        {
            // The mount hides this cell: 0 is stored instead of the requested id, so the id must
            // come from the record again once the mount is off.
            avatarCells[type] = 0;
            avatarControl?.SetAvatarCell((int)type, 0);
            return;
        }
        else avatarCells[type] = equipId;
        if (type != AvatarCellType.mounts) { avatarControl?.SetAvatarCell((int)type, equipId); return; }
        int onMounts = LuaConfigHelp.FuncGetOtherObjectValueList == null ? 0
            : PlayerScripts.ToInt(LuaConfigHelp.GetOtherPlayerValueInfo(id, EnumPlayerValueList.PLAYER_IS_ON_MOUNT));
        isShareRide = hero != null && hero.m_partnerRider != 0;
        // With 0 or 1 the mount is put on this avatar. With 2 and a partner the character joins
        // the partner's mount and its own avatar gets no mount cell; in other cases the avatar's
        // mount cell stays as it was.
        if (onMounts is 0 or 1) avatarControl?.SetAvatarCell((int)type, equipId);
        else if (onMounts == 2 && hero != null && hero.m_partnerRider != 0) OnShareRide(hero.m_partnerRider);
    }

    /// <summary>The shared-riding control, made on first request.</summary>
    public MoveShareRideControl moveShareRideControl => GetCustomControl<MoveShareRideControl>(true)!;

    /// <summary>Riding on a partner's mount.</summary>
    protected virtual void OnShareRide(uint partnerId) => moveShareRideControl.EnableShareRide(partnerId);

    /// <summary>
    /// The flag is inverted: true hides the cell. The id in avatarCells is kept either way.
    /// </summary>
    public void SetAvatarCellShow(AvatarCellType type, bool hide) => avatarControl?.SetAvatarCellVisible((int)type, !hide);
    public void SetAvatarCellShow(int value) => avatarControl?.SetAvatarCellVisible(value);

    // ---- scale ----

    public override void UpdateScale(float f)
    {
        // Multiplies the base scale, not the current one, so repeated calls do not accumulate. The
        // factor is not remembered here; UpdateModelScale(float) stores it in scaleRate for later
        // reapplying.
        if (container != null) container.Transform.LocalScale = baseLocalScale * f;
    }

    public void UpdateModelScale(float f)
    {
        UpdateScale(f);
        scaleRate = f;
    }

    public void UpdateModelScale() => UpdateScale(scaleRate);
    public float GetModelScale() => container?.Transform.LocalScale.Y ?? 1f;

    // ---- show flags and placeholder ----

    public bool isAvatarShow => _isAvatarShow_Fight && _isAvatarShow_Universal;

    public bool isAvatarShow_Fight
    {
        get => _isAvatarShow_Fight;
        set { if (_isAvatarShow_Fight == value) return; _isAvatarShow_Fight = value; UpDateAvatarShow(); }
    }

    public bool isAvatarShow_Universal
    {
        get => _isAvatarShow_Universal;
        set { if (_isAvatarShow_Universal == value) return; _isAvatarShow_Universal = value; UpDateAvatarShow(); }
    }

    public virtual void UpDateAvatarShow()
    {
        // Hides by layer and leaves the objects active. Both flags must be true to show, so hiding
        // by one cause is not undone when the other ends.
        if (container != null) SetLayerTree(container, Layers.NameToLayer(isAvatarShow ? BattleTools.layer_Default : BattleTools.layer_Hide));
        effectLogic?.UpdateAllEffectLayer();
        if (GameQualityManager.IsLimit(GameQualityItem.QUALITY_ITEM_SHADOW)) ShowBottomShadow(isAvatarShow);
    }

    static void SetLayerTree(GameObject obj, int layer)
    {
        obj.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerTree(t.GetChild(i).GameObject, layer);
    }

    public bool isShow
    {
        get => _isShow;
        set
        {
            // There is no equality test, so setting true again restarts the stand animation.
            _isShow = value;
            container?.SetActive(value);
            if (!value)
            {
                // The placeholder hangs on the character's own transform, not on the container, so
                // it stays visible while the container is inactive. Other types get just the
                // bottom shadow.
                if (info?.type is CharacterType.Player or CharacterType.Robot or CharacterType.DUMMY) dummy.SetActive(true);
                ShowBottomShadow(true);
                return;
            }
            // Uses the field, since the dummy property would build a placeholder merely to hide
            // it.
            _dummy?.SetActive(false);
            avatarControl?.Play(ActStand, null, 0f);
            avatarControl?.Play(avatarControl.GetAnimationClip(ActStandIdle) != null ? ActStandIdle : ActStand, null, 0f);
            if (!GameQualityManager.IsLimit(GameQualityItem.QUALITY_ITEM_SHADOW)) ShowBottomShadow(false);
        }
    }

    public const string DummyPrefabName = "DummyPrefab";
    static GameObject? builtinDummyPrefab;

    /// <summary>The built-in placeholder: a plain standing block of a figure's size.</summary>
    public static GameObject DummyPrefab()
    {
        // The template is shared by all characters, but is rebuilt once it was destroyed or the
        // engine host has changed.
        if (builtinDummyPrefab != null && builtinDummyPrefab.IsAlive && builtinDummyPrefab.Host == EngineHost.Current) return builtinDummyPrefab;
        var t = GameObject.CreateTemplate(DummyPrefabName);
        var body = new GameObject("Body");
        body.Transform.SetParent(t.Transform, false);
        body.Transform.LocalScale = new Vector3(0.5f, 1.7f, 0.35f);
        body.AddComponent<MeshFilter>().sharedMesh = BuiltinResources.Get<Mesh>(BuiltinResources.Cube);
        body.AddComponent<MeshRenderer>().sharedMaterial = BuiltinResources.Get<Material>(BuiltinResources.DefaultDiffuse);
        return builtinDummyPrefab = t;
    }

    /// <summary>The placeholder shown while the model is switched off; made on first request.</summary>
    public GameObject dummy
    {
        get
        {
            if (_dummy != null && _dummy.IsAlive) return _dummy;
            _dummy = Instantiate(DummyPrefab(), cacheTransform);
            _dummy.Name = DummyPrefabName;
            ChangeAllLayer(_dummy, container?.Layer ?? GameObject.Layer, false);
            return _dummy;
        }
    }

    // ---- hiding tint ----

    /// <summary>Hiding state from the scripts' "invisible" value (never in the editor).</summary>
    public void CheckInvisible()
    {
        uint v = MainCityModule.isEditorMode ? 0 : PlayerScripts.ToUInt(this is HeroCharacter
            ? LuaConfigHelp.GetPlayerValueInfo("invisible") : LuaConfigHelp.GetOtherPlayerValueInfo(id, "invisible"));
        // Any non-zero value hides. The visible effect comes from OnHidingChange, reached through
        // the state callback.
        stateControl.SetState(EnumState.State_Hiding, v != 0);
    }

    /// <summary>Hidden characters vanish for strangers and turn half transparent for team-mates.</summary>
    void OnHidingChange(bool hiding)
    {
        if (!hiding)
        {
            isAvatarShow_Universal = true;
            SetTint(ShaderInvisibleColor.OUT_HIDE_COLOR);
            return;
        }
        bool mate = this is HeroCharacter || GameDataManager.Inst.playerBaseData.IsSameTeam(id);
        // For a stranger the layer switch does the hiding, so no tint is set. The reset above
        // restores both the layer and the colour.
        isAvatarShow_Universal = mate;
        if (mate) SetTint(this is HeroCharacter ? ShaderInvisibleColor.SELF_HIDE_COLOR : ShaderInvisibleColor.OTHER_HIDE_COLOR);
        // The hero's skill focus is dropped when its target hides, team-mates included.
        if (this is not HeroCharacter && MainCityModule.GetHero()?.useSkillHelpControl is { } help && help.focusTargetId == id)
            help.SetFocusCharacter(0);
    }

    void SetTint(Color c) => avatarControl?.avatarMaterial.SetColor(c.r, c.g, c.b, c.a);

    // ---- disguise ----

    int PretendTemplateId => info switch
    {
        CCharacterInfo_Fight_Hero h when this is HeroCharacter => h.m_changeMmodelResId > 0 ? h.m_changeMmodelResId : 0,
        CCharacterInfo_Fight_Hero h => (int)(h.roleInfo?.change_model_res_id ?? 0),
        _ => 0,
    };

    public void CheckPretendState()
    {
        // Only starts a disguise; a template id of 0 leaves the present state alone. Ending one
        // takes PretendStateChange(false).
        if (PretendTemplateId != 0) PretendStateChange(true);
    }

    public void PretendStateChange(bool isPretend)
    {
        if (isPretend)
        {
            int tmp = PretendTemplateId;
            // OnStateChange routes this state back into PretendStateChange, so StartPretend may be
            // asked twice for one id; its m_pretendId test turns the second request into a no-op.
            if (tmp > 0) stateControl.SetState(EnumState.State_Transfiguration, true);
            StartPretend(tmp);
        }
        else
        {
            stateControl.SetState(EnumState.State_Transfiguration, false);
            EndPretend();
        }
    }

    /// <summary>Rebuilds the model as the template's; nothing for the current disguise or a template without a row.</summary>
    public void StartPretend(int heroCfgId)
    {
        if (heroCfgId == m_pretendId) return;
        var row = ConfigManager.GetConfigData_ItemById<ConfigData.herotemplate>(heroCfgId);
        if (row == null) return;
        m_pretendId = heroCfgId;
        // The old avatar is disposed here, so cells, body and scale must all be applied after this
        // line.
        RebuildAvatar(!string.IsNullOrEmpty(row.aniId));
        UpdateAllEquip(false);
        avatarControl!.CreateMain(UrlManager.GetBodyPath(row.modelId), row.aniId, 0);
        ThingsContainer.UpdateDefaultModelScale(this);
        UpdateModelScale();
    }

    /// <summary>Back to the own body and cells; the dead play "Dead" again.</summary>
    public void EndPretend()
    {
        m_pretendId = 0;
        if (info is not CCharacterInfo_Fight_Hero r) return;
        RebuildAvatar(!string.IsNullOrEmpty(Config_AvatarCellInfo.GetAvatarCellInfo(r.m_body)?.aniId));
        SetAvatarCell(AvatarCellType.body, r.m_body);
        SetAvatarCell(AvatarCellType.weapon, r.m_weapon);
        SetAvatarCell(AvatarCellType.wing, r.m_wing);
        SetAvatarCell(AvatarCellType.mounts, r.m_mounts);
        SetAvatarCell(AvatarCellType.hair, r.m_hair);
        UpdateAllEquip(false);
        ThingsContainer.UpdateDefaultModelScale(this);
        UpdateModelScale();
        if (isDead) PlayAction(ActDead);
    }

    void RebuildAvatar(bool isComplex)
    {
        // Disposing comes first because it clears avatarControl. The container and effectLogic are
        // handed on to the new avatar, but no body or cells are put on it here.
        DisposeAvatar();
        var avatar = NewAvatar(isComplex);
        avatar.objRoot = container;
        avatar.effectLogic = effectLogic;
        avatarControl = avatar;
    }

    /// <summary>Rebuilds the model from a model and an animation id (a skin change).</summary>
    public virtual void ChangeModel(string? modelId, string? aniId)
    {
        // The record takes the new ids even when no avatar exists or modelId is null; in those
        // cases the model itself is left as it is.
        if (info != null) { info.modelID = modelId; info.anID = aniId; }
        if (avatarControl != null && modelId != null)
        {
            RebuildAvatar(!string.IsNullOrEmpty(aniId));
            avatarControl!.UpdateAvatarY(info?.avatarY ?? 0f);
            avatarControl.CreateMain(UrlManager.GetBodyPath(modelId), aniId, 0);
        }
        PlayStand(true);
    }

    // ---- display weight ----

    /// <summary>How much the scene wants to show this player: the own player first, then the scripts' weight, then nearness.</summary>
    public int showWeight
    {
        get
        {
            if (info?.type != CharacterType.Player) return 0;
            // A positive weight is reused without measuring again, so it does not follow later
            // movement until m_showWeight is cleared. Zero or negative results are worked out on
            // each read.
            if (m_showWeight > 0) return m_showWeight;
            if (id == GameDataManager.Inst.playerBaseData.userId) return m_showWeight = int.MaxValue;
            int w = PlayerScripts.ToInt(CharacterPorts.Call("LuaPort_GetTargetPkWeight", id));
            if (w <= 0 && MainCityModule.GetHero() is { } hero)
            {
                float d = BattleTools.GetDistanceFor2D(hero.cacheTransform.LocalPosition, cacheTransform.LocalPosition);
                // Nearness applies only when the scripts give no positive weight. Distance 0 gives
                // 6, distance 10 gives 6 - 2.4 = 3.6, rounded up to 4, and from 25 on the result
                // is 0 or less.
                w = (int)MathF.Ceiling(6f - 6f * d / 25f);
            }
            return m_showWeight = w;
        }
    }

    // ---- afterimages ----

    public void StartMakeShadow(float intervalTime, float lifeTime)
    {
        makeShadowInterval = intervalTime;
        shadowLifeTime = lifeTime;
        // Zero makes the first afterimage due at the next UpdateMakeShadow.
        nextMakeTime = 0f;
        isMakeShadow = true;
    }

    public void StopMakeShadow() => isMakeShadow = false;

    public void UpdateMakeShadow()
    {
        if (!isMakeShadow) return;
        nextMakeTime -= Time.DeltaTime;
        if (nextMakeTime > 0) return;
        // The countdown restarts from the full interval and drops any overshoot, so at most one
        // afterimage is made per frame. With an interval of 0.1 and frames of 0.04 it runs 0.06,
        // 0.02, -0.02: one every third frame. A failed creation also waits a full interval.
        nextMakeTime = makeShadowInterval;
        if (FightControl.CreateShadow(this) is { } shadow)
        {
            shadow.isRecover = false;
            shadow.lifeTime = shadowLifeTime;
        }
    }

    /// <summary>One afterimage of the model; the avatar makes it (null without a loaded model).</summary>
    public virtual ShadowThing? CreateShadow() => avatarControl?.CreateShadowThing();
}
