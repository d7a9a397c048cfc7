/*
 * Decides which characters are drawn and carries quality settings over to them.
 * OnShowPlayerStateChange ranks players and monsters by ShowWeight, then applies the player budget
 * and CheckCharacterNeedShow. When that changes anything, UpdatePetShow follows, because a pet
 * takes its state from its master. Parts of player avatars go another way: UpdateAllCellShow keeps
 * them as bits in m_boolMap, pushes the whole mask to the other players and saves it.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Which characters are drawn: the shown-player limit, the quality items, pets after their masters, cell bits, shadows.</summary>
public partial class ThingsContainer
{
    public const int QUALITY_ITEM_OTHERS_PLAYER = 64, QUALITY_ITEM_FACTION_PLAYER = 128, QUALITY_ITEM_TEAM_PLAYER = 256, QUALITY_ITEM_MONSTER = 512;
    public const string CellBitsKey = "GameQuality_BitBoolMap";

    /// <summary>
    /// The player budget. The constructor and Init write this field directly, which avoids the
    /// saving and the new selection that the property's setter performs.
    /// </summary>
    public int _showPlayerNumber;
    public int _currShowPlayerNumber;
    /// <summary>
    /// A set bit means hidden, so GetCellShow returns the inverse.
    /// </summary>
    public BitBoolMap m_boolMap = new();
    /// <summary>
    /// Reused between selections and emptied at the end of each, so it doesn't keep removed
    /// characters referenced.
    /// </summary>
    readonly List<FightCharacter> selectHelp = new();

    public int showPlayerNumber
    {
        get => _showPlayerNumber;
        set
        {
            if (value == _showPlayerNumber) return;
            _showPlayerNumber = value;
            PlayerPrefs.SetInt(PlayerNumberKey, value);
            OnShowPlayerStateChange(true);
        }
    }

    static bool Limited(int item) => GameQualityManager.IsLimit((GameQualityItem)item);

    public bool CheckCharacterNeedShow(FightCharacter? c)
    {
        if (c?.info is not { } info) return true;
        // With the monster limit on, grades 0 and 1 are hidden while grade 2 and above stay
        // visible.
        if (info.type == CharacterType.Monster && Limited(QUALITY_ITEM_MONSTER) && info is CCharacterInfo_Fight { grade: < 2 }) return false;
        if (info.type != CharacterType.Player || IsMainHero(c)) return true;
        // This limit hides other players outright, so the team and faction limits, which must ask
        // the scripts, matter only while it is off.
        if (Limited(QUALITY_ITEM_OTHERS_PLAYER)) return false;
        if (Limited(QUALITY_ITEM_TEAM_PLAYER) && AskScripts("LuaPort_CheckIsSameTeam", info.id)) return false;
        if (Limited(QUALITY_ITEM_FACTION_PLAYER) && AskScripts("LuaPort_CheckIsSameFaction", info.id)) return false;
        return true;
    }

    static bool AskScripts(string port, uint id)
    {
        var fn = LuaPort.GetPoolLuaFun(port);
        // A missing script function counts as "no", so the player is not hidden on that ground.
        if (fn == null) return false;
        var r = fn.Invoke((long)id);
        return r.Length > 0 && r[0] is true;
    }

    /// <summary>A fight character by its shown state (placeholder and blob shadow while off); any other by its layer.</summary>
    public static bool IsShown(BaseCharacter c) => c is FightCharacter f ? f.isShow : c.GameObject.Layer != GameLayer.HIDE;

    static void SetShown(FightCharacter c, bool show)
    {
        // Assigning only on a real change keeps the setter from running for nothing.
        if (c.isShow != show) c.isShow = show;
    }

    /// <summary>
    /// Display weight: 0 for non-players, the largest for the local player, the scripts' weight when positive,
    /// else ceil(6 − 6·d/25) for the horizontal distance d to the hero.
    /// </summary>
    public int ShowWeight(FightCharacter c)
    {
        if (c.info is not { type: CharacterType.Player } info) return 0;
        if (info.id == GameDataManager.Inst.playerBaseData.userId) return int.MaxValue;
        var fn = LuaPort.GetPoolLuaFun("LuaPort_GetTargetPkWeight");
        // The script's number arrives as a double and is truncated, so 0.5 becomes 0 and falls
        // through to the distance formula.
        int w = fn != null && fn.Invoke((long)info.id) is { Length: > 0 } r && r[0] is double d ? (int)d : 0;
        if (w > 0) return w;
        // Without a hero there is no distance to measure; 6 is what a player right beside the hero
        // would get.
        if (heroRole == null || !heroRole.IsAlive) return 6;
        var a = heroRole.cacheTransform.LocalPosition;
        var b = c.cacheTransform.LocalPosition;
        float dist = new Vector2(a.X - b.X, a.Z - b.Z).Length();
        // Distance 0 gives 6, 10 gives ceil(3.6) = 4 and 25 gives 0; farther away the weight can
        // go negative, as 30 gives −1.
        return (int)MathF.Ceiling(6f - 6f * dist / 25f);
    }

    /// <summary>Chooses anew which players and monsters are shown: highest weight first, within the player budget.</summary>
    public void OnShowPlayerStateChange(bool isReSelect)
    {
        selectHelp.Clear();
        var weights = new List<int>();
        foreach (var c in dicCharacters.Values)
        {
            // The hero is left out because it is not subject to the limits, and pets are settled
            // afterwards by UpdatePetShow.
            if (c is not FightCharacter f || !f.IsAlive || IsMainHero(f)) continue;
            if (f.info?.type is not (CharacterType.Player or CharacterType.Monster)) continue;
            if (!isReSelect && IsShown(f)) continue;
            int w = ShowWeight(f);
            // Inserts before the first smaller weight, keeping both lists in step and in
            // descending order. With weights 6, 4, 4 a new 5 goes to index 1, while a new 4 goes
            // last, so ties keep dictionary order.
            int at = weights.FindIndex(x => x < w);
            if (at < 0) { selectHelp.Add(f); weights.Add(w); }
            else { selectHelp.Insert(at, f); weights.Insert(at, w); }
        }
        _currShowPlayerNumber = 0;
        int shown = 0;
        bool changed = false;
        foreach (var f in selectHelp)
        {
            bool isPlayer = f.info!.type == CharacterType.Player;
            // The budget is tested first, so players beyond it cost no script call; monsters skip
            // that test.
            bool show = (!isPlayer || shown < _showPlayerNumber) && CheckCharacterNeedShow(f);
            if (show) shown++;
            if (isPlayer) _currShowPlayerNumber++;
            if (IsShown(f) != show) { SetShown(f, show); changed = true; }
        }
        selectHelp.Clear();
        if (changed) UpdatePetShow();
    }

    /// <summary>Pets are shown exactly while their masters are; one notification when any changed.</summary>
    public void UpdatePetShow()
    {
        bool changed = false;
        foreach (var c in dicCharacters.Values)
        {
            if (c is not FightCharacter pet || !pet.IsAlive || ReferenceEquals(pet, heroRole) || pet.characterInfo is not { type: CharacterType.Pet } info) continue;
            var master = GetFightRole(info.masterId);
            // With no living master registered, the pet's fight avatar is switched off but its
            // shown state is left as it is.
            if (master == null) { pet.isAvatarShow_Fight = false; continue; }
            pet.isAvatarShow_Fight = master.isAvatarShow;
            bool show = IsShown(master);
            if (IsShown(pet) != show) { SetShown(pet, show); changed = true; }
        }
        if (changed) AppFacade.instance?.SendNotification("GAME_QUALITY_PET_SHOW_STATE_CHANGE");
    }

    public void UpdateAllCellShow(int cellType, bool hide)
    {
        // Returning on an unchanged bit saves the walk over the players, the write to the
        // preferences and the notification.
        if (m_boolMap.GetBitValue(cellType) == hide) return;
        m_boolMap.SetBitValue(cellType, hide);
        foreach (var c in dicCharacters.Values)
            if (c is FightCharacter { info.type: CharacterType.Player } f && f.IsAlive && !ReferenceEquals(f, heroRole))
                f.SetAvatarCellShow(m_boolMap.value);
        PlayerPrefs.SetInt(CellBitsKey, m_boolMap.value);
        // Cell type 30 is also reported to the scripts, with true meaning hidden.
        if (cellType == 30) LuaFacade.SendNotification("GAME_QUALITY_TITLE_SHOW_STATE_CHANGE", hide);
    }

    public bool GetCellShow(int cellType) => !m_boolMap.GetBitValue(cellType);

    public void UpdateShadowShow()
    {
        bool on = GameQualityManager.IsLimit(GameQualityItem.QUALITY_ITEM_SHADOW);
        foreach (var c in dicCharacters.Values)
            if (c.IsAlive) c.ShowBottomShadow(on);
    }
}
