/*
 * Keeps what the client knows of each scene object and merges the server's value updates into it.
 * An update enters through one of the two UpdateValueList overloads, a script table or a
 * map.Attrib message. Each override calls its base first, so valueList already holds the new
 * values when the typed fields are derived from it. Only values present in the incoming update are
 * derived again, and the returned ValueListUpdateType bits tell the caller which aspects to
 * refresh. The plain record derives nothing and returns 0; the fight record and then the hero
 * record add their bits.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>The data record of a scene character: identity, kind, template ids, placement and the dynamic values.</summary>
public class CCharacterInfo
{
    public uint id;
    public string? name;
    public string? anID;
    public string? modelID;
    public Vector3 pos;
    public int type;
    /// <summary>
    /// Row id in the object's own table, such as monster, pet, NPC or entrance. heroTmpId is the
    /// model template's id instead, except for area objects, where it carries the skill's type id.
    /// </summary>
    public int tmpId;
    public int heroTmpId;
    public int sex;
    public float headY = 2.5f;
    public float angle;
    public float baseScale = 1f;
    public float avatarY;

    /// <summary>Dynamic values by value id; null until the first merge.</summary>
    public Dictionary<uint, object>? valueList;
    /// <summary>
    /// Source object of the record where a builder keeps one: the config row of a map point or the
    /// server message of a thrown bomb.
    /// </summary>
    public object? tempData;

    /// <summary>Merges an unpacked value table (value id → value). Keys that are not whole numbers are dropped.</summary>
    public virtual int UpdateValueList(IReadOnlyDictionary<object, object> list)
    {
        // Both branches merge alike; the first only sizes the new dictionary to the incoming
        // table. Ids missing from the table keep their earlier value.
        if (valueList == null)
        {
            valueList = new Dictionary<uint, object>(list.Count);
            foreach (var (k, v) in list) if (ValueKey(k, out var id)) valueList[id] = v;
        }
        else
        {
            foreach (var (k, v) in list) if (ValueKey(k, out var id)) valueList[id] = v;
        }
        return 0;
    }

    /// <summary>Merges key i with value i; with fewer values than keys only the common length is merged.</summary>
    public virtual int UpdateValueList(map.Attrib syData)
    {
        valueList ??= new Dictionary<uint, object>();
        int n = Math.Min(syData.key.Count, syData.value.Count);
        if (n < syData.key.Count)
            Log.Warning("UpdateValueList: " + syData.key.Count + " keys but " + syData.value.Count + " values");
        // A key that occurs twice ends with its later value.
        for (int i = 0; i < n; i++) valueList[syData.key[i]] = syData.value[i];
        return 0;
    }

    /// <summary>The merged value of a name read as an integer (missing: 0; halves to even).</summary>
    public int ValueInt(string name) => PlayerScripts.ToInt(Value(name));

    public double ValueDouble(string name) => PlayerScripts.ToDouble(Value(name));

    public object? Value(string name)
    {
        uint id = EnumPlayerValueList.GetValueToId(name);
        // Null stands both for a record without a merge and for an id that was never received.
        return valueList != null && valueList.TryGetValue(id, out var v) ? v : null;
    }

    /// <summary>Whether the incoming table holds the value of that name.</summary>
    protected static bool Has(IReadOnlyDictionary<object, object> list, string name)
    {
        uint id = EnumPlayerValueList.GetValueToId(name);
        // Scans instead of looking the id up, because the keys are boxed numbers of varying type:
        // a boxed double 5 does not equal a boxed uint 5. ValueKey brings them to one type first.
        foreach (var k in list.Keys) if (ValueKey(k, out var kid) && kid == id) return true;
        return false;
    }

    protected static bool Has(map.Attrib syData, string name) => syData.key.Contains(EnumPlayerValueList.GetValueToId(name));

    static bool ValueKey(object k, out uint id)
    {
        // Other types become NaN, which fails the comparisons below and is dropped. 7.0 gives id
        // 7, while 7.5, -1 and the text "7" are refused. The upper bound keeps the cast to uint in
        // range.
        double d = k switch { double x => x, long x => x, int x => x, uint x => x, float x => x, _ => double.NaN };
        if (d >= 0 && d <= uint.MaxValue && Math.Floor(d) == d) { id = (uint)d; return true; }
        id = 0;
        return false;
    }
}

/// <summary>The record of a character that fights.</summary>
public class CCharacterInfo_Fight : CCharacterInfo
{
    public int grade;
    public int job;
    public int state;
    public double hp;
    public double maxHp;
    public float moveSpeed;
    public int camp;
    public uint masterId;
    public bool hurtActLimit;
    public Vector3 runToPos;
    public int currSkillId;
    public double skillStartT;
    public int skinID;
    public List<role.Buff> headBuffList = new();
    public List<role.Buff> fightBuffList = new();
    /// <summary>
    /// Filled from the role message by CreateViewFightRole and read for the end time of countdown
    /// effects. TryGetBuffData and RemoveBuffData do not look here.
    /// </summary>
    public List<role.BuffInfo> effectBuffList = new();

    public override int UpdateValueList(IReadOnlyDictionary<object, object> list)
    {
        base.UpdateValueList(list);
        return FightBits(n => Has(list, n));
    }

    public override int UpdateValueList(map.Attrib syData)
    {
        base.UpdateValueList(syData);
        return FightBits(n => Has(syData, n));
    }

    /// <summary>
    /// The has test asks about the incoming update, while ValueInt and ValueDouble read the merged
    /// list, so the base merge must come first. An update with hit points and speed sets both
    /// fields and returns HP | MOVE_SPEED; the other fields keep their values.
    /// </summary>
    int FightBits(Func<string, bool> has)
    {
        int bits = 0;
        // kept in double precision: hit points above 2^24 must survive the merge
        if (has(EnumPlayerValueList.Player_Hp)) { hp = ValueDouble(EnumPlayerValueList.Player_Hp); bits |= ValueListUpdateType.HP; }
        if (has(EnumPlayerValueList.Player_Speed)) { moveSpeed = (float)ValueDouble(EnumPlayerValueList.Player_Speed); bits |= ValueListUpdateType.MOVE_SPEED; }
        // Only reported: the record has no field for it, so a reader takes the value from
        // valueList.
        if (has(EnumPlayerValueList.MONSTER_TRANSFORM_STATE)) bits |= ValueListUpdateType.MONSTER_TRANSFORM_STATE;
        if (has(EnumPlayerValueList.PET_SKIN_ID)) { skinID = ValueInt(EnumPlayerValueList.PET_SKIN_ID); bits |= ValueListUpdateType.PET_SKIN; }
        if (has(EnumPlayerValueList.CHARACTER_INVISIBLE)) bits |= ValueListUpdateType.CHARACTER_INVISIBLE;
        return bits;
    }

    /// <summary>Takes over the message's buff list as the head list (show type 1) or the fight list.</summary>
    public void UpdateBuffData(role.Buffs buffMsg)
    {
        // The list is taken by reference, so a later RemoveBuffData also changes the message's own
        // list.
        if (buffMsg.showType == 1) headBuffList = buffMsg.buffs;
        else fightBuffList = buffMsg.buffs;
    }

    public role.Buff? TryGetBuffData(uint buffId) =>
        headBuffList.Find(b => b.typeID == buffId) ?? fightBuffList.Find(b => b.typeID == buffId);

    /// <summary>Removes at most one buff: from the head list, else from the fight list.</summary>
    public void RemoveBuffData(uint temp_id)
    {
        int i = headBuffList.FindIndex(b => b.typeID == temp_id);
        // Stops here, so a buff of the same type in the fight list stays.
        if (i >= 0) { headBuffList.RemoveAt(i); return; }
        i = fightBuffList.FindIndex(b => b.typeID == temp_id);
        if (i >= 0) fightBuffList.RemoveAt(i);
    }
}

/// <summary>A player's scene record: appearance display ids (−1 none), pets, riding and the server record.</summary>
public class CCharacterInfo_Fight_Hero : CCharacterInfo_Fight
{
    public uint m_petInfoId, m_petInfoId1, m_petInfoId2;
    public int m_changeMmodelResId;
    public int m_body = -1, m_weapon = -1, m_wing = -1, m_mounts = -1, m_hat = -1, m_foot = -1, m_hair = -1;
    public int weaponResID;
    public int strongMaster;
    public int advancePro;
    public uint m_partnerRider;
    public role.ThinRole? roleInfo;

    public override int UpdateValueList(IReadOnlyDictionary<object, object> list)
    {
        int bits = base.UpdateValueList(list);
        return bits | HeroBits(n => Has(list, n));
    }

    public override int UpdateValueList(map.Attrib syData)
    {
        int bits = base.UpdateValueList(syData);
        return bits | HeroBits(n => Has(syData, n));
    }

    /// <summary>
    /// Turns merged ids into display ids. The lookups take job and sex, so both must be set before
    /// an update is merged.
    /// </summary>
    int HeroBits(Func<string, bool> has)
    {
        int bits = 0;
        if (has(EnumPlayerValueList.Player_Wing_Id))
        {
            m_wing = Config_AvatarCellInfo.CheckAndGetWingDispId(job, sex, ValueInt(EnumPlayerValueList.Player_Wing_Id));
            bits |= ValueListUpdateType.WING;
        }
        if (has(EnumPlayerValueList.Player_Fashion_Id)) { m_body = Cloth(ValueInt(EnumPlayerValueList.Player_Fashion_Id)); bits |= ValueListUpdateType.FATION_CLOTH; }
        // Dress counts only while the merged fashion id is 0. With fashion 12 and dress 5 the body
        // stays that of 12; with fashion 0 and dress 5 in one update, the line above sets the body
        // for 0 and this one replaces it, so the order matters.
        if (has(EnumPlayerValueList.Player_Dress_Type_Id) && ValueInt(EnumPlayerValueList.Player_Fashion_Id) == 0)
        {
            m_body = Cloth(ValueInt(EnumPlayerValueList.Player_Dress_Type_Id));
            bits |= ValueListUpdateType.FATION_CLOTH;
        }
        if (has(EnumPlayerValueList.Player_Weapon_Type_Id)) { m_weapon = Weapon(); bits |= ValueListUpdateType.WEAPON; }
        if (has(EnumPlayerValueList.Player_StrongMaster)) { m_weapon = Weapon(); bits |= ValueListUpdateType.WEAPON; }
        // Both the weapon and the cloth lookup take this value, so a change to it alone has to
        // derive both again.
        if (has(EnumPlayerValueList.Player_AdvancePro))
        {
            m_weapon = Weapon();
            m_body = Cloth(ValueInt(EnumPlayerValueList.Player_Fashion_Id));
            bits |= ValueListUpdateType.WEAPON | ValueListUpdateType.FATION_CLOTH;
        }
        if (has(EnumPlayerValueList.PLAYER_IS_ON_MOUNT) && MountChanged()) bits |= ValueListUpdateType.MOUNT;
        if (has(EnumPlayerValueList.PLAYER_MOUNT_FACE_ID) && MountChanged()) bits |= ValueListUpdateType.MOUNT;
        if (has(EnumPlayerValueList.Player_Masquerade_Mask))
        {
            m_hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(job, sex, ValueInt(EnumPlayerValueList.Player_Masquerade_Mask));
            bits |= ValueListUpdateType.HAIR;
        }
        // A mask outranks hair: with a merged mask id other than 0, a new hair id is kept in
        // valueList but leaves m_hair alone.
        if (has(EnumPlayerValueList.Player_Hair_Id) && ValueInt(EnumPlayerValueList.Player_Masquerade_Mask) == 0)
        {
            m_hair = Config_AvatarCellInfo.CheckAndGetJobValidHairDispId(job, sex, ValueInt(EnumPlayerValueList.Player_Hair_Id));
            bits |= ValueListUpdateType.HAIR;
        }
        if (has(EnumPlayerValueList.PLAYER_CHANGE_MODEL_RES_ID))
        {
            // Without a server record the value stays in valueList only, yet the bit is still
            // raised.
            if (roleInfo != null) roleInfo.change_model_res_id = (uint)ValueInt(EnumPlayerValueList.PLAYER_CHANGE_MODEL_RES_ID);
            bits |= ValueListUpdateType.CHANGE_MODEL_RES_ID;
        }
        if (has(EnumPlayerValueList.CHARACTER_INVISIBLE)) bits |= ValueListUpdateType.CHARACTER_INVISIBLE;
        if (has(EnumPlayerValueList.PLAYER_IS_SHARE_RIDE))
        {
            m_partnerRider = (uint)ValueInt(EnumPlayerValueList.PLAYER_IS_SHARE_RIDE);
            bits |= ValueListUpdateType.SHARE_RIDE;
        }
        return bits;
    }

    int Cloth(int clothId) =>
        Config_AvatarCellInfo.CheckAndGetJobValidClothDispId(job, sex, clothId, ValueInt(EnumPlayerValueList.Player_AdvancePro));

    int Weapon() => Config_AvatarCellInfo.CheckAndGetJobValidWeaponDispId(job, sex,
        ValueInt(EnumPlayerValueList.Player_Weapon_Type_Id), 0, ValueInt(EnumPlayerValueList.Player_StrongMaster),
        ValueInt(EnumPlayerValueList.Player_AdvancePro));

    /// <summary>
    /// Compares the mount looked up by character id with the one last stored. It stores nothing, so
    /// the MOUNT bit returns with each mount update until m_mounts is set to the new id.
    /// </summary>
    bool MountChanged() => Config_AvatarCellInfo.CheckAndGetMountsDispId(id, false, 0, 0, 0) != m_mounts;

    public void ResetEquip()
    {
        // valueList is left as it is. Cloth and Weapon read their inputs from there and not from
        // strongMaster or advancePro, so the next update that derives a part works from the merged
        // values again.
        strongMaster = advancePro = weaponResID = 0;
        m_wing = m_mounts = m_hat = m_foot = m_body = m_weapon = m_hair = -1;
    }

    /// <summary>The display id of an avatar cell kind; −1 for kinds the record does not keep.</summary>
    public int GetPartCfgId(int partType) => partType switch
    {
        1 => m_mounts,
        2 => m_wing,
        3 => m_weapon,
        6 => m_body,
        10 => m_hair,
        28 => m_hat,
        _ => -1,
    };
}

/// <summary>A thrown bomb's record.</summary>
public class CCharacterInfo_Bomb : CCharacterInfo
{
    public int grade;
    public uint masterId;
    public ulong releaseTime, landingTime, explodeTime;
}

/// <summary>A buff as shown; no code path creates it.</summary>
public class CCharacterInfo_BuffData
{
    public uint buffTypeId;
    public EnumBuffShowPos buffShowPos = EnumBuffShowPos.Player_Head;
    public uint buffCnt;
    public ulong buffCreateTime, buffEndTime;
    public int showParam;
}
