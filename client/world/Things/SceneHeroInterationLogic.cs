/*
 * Turns a selected character id into a looping ring effect bound to that character.
 * ChangeSelectTarget drops the old ring, looks up the new target and calls PlaceRing, while
 * UpdateSelectCharacterEffect rebuilds the ring on the same target. PlaceRing and RemoveRing share
 * m_lastClickedCharacter and m_lastEff, so a ring has to be removed while the field still holds
 * the character that wears it.
 */
using System.Numerics;
using ConfigData;

namespace Client;

/// <summary>The ring at the feet of the hero's selected target: friendly (18) or enemy (19); none for monsters with their own ring.</summary>
public class SceneHeroInterationLogic : SceneLogicPart
{
    public const int FRIENDLY_CHARACTER_EFF_ID = 18;
    public const int ENEMY_CHARACTER_EFF_ID = 19;
    /// <summary>
    /// Holds the selectEffectID per monster template id. It is static, so the values outlast a
    /// single scene part.
    /// </summary>
    public static readonly Dictionary<int, int> monsterDiySelect = new();
    public BaseCharacter? m_lastClickedCharacter;
    public EffectThing? m_lastEff;

    /// <summary>The friend-or-foe answer; an enemy is a fighter the hero may attack.</summary>
    public static Func<BaseCharacter, bool> fnIsEnemy = c => c is FightCharacter f && FightControl.IsCharacterCanAttacked(f);

    /// <summary>
    /// Gives 0 both when nothing is selected and when the selected character is no longer alive.
    /// </summary>
    public uint selectedId => m_lastClickedCharacter != null && m_lastClickedCharacter.IsAlive ? m_lastClickedCharacter.id : 0;

    public override void Init(BaseSceneLogic? sceneLogic)
    {
        base.Init(sceneLogic);
        BaseSceneLogic.sceneEventDispatcher.AddEventListener("SceneLogic_Event_RemoveCharacter", OnRemoveCharacter);
    }

    public void Handle_CHANGE_SELECT_TARGET_BY_ID(object? id) => ChangeSelectTarget(Convert.ToUInt32(id ?? 0u));

    /// <summary>The forms the game scene logic calls.</summary>
    public void SelectTarget(uint id) => ChangeSelectTarget(id);
    public void RefreshRing(uint id) => UpdateSelectCharacterEffect(id);

    public void ChangeSelectTarget(uint id)
    {
        var things = MainCityModule.instance?.thingsContainer;
        if (things == null) return;
        // Must run before the field is reassigned: RemoveRing asks the old character's effect
        // logic to give the ring back.
        if (m_lastClickedCharacter != null) RemoveRing();
        m_lastClickedCharacter = things.GetCharacter(id);
        if (m_lastClickedCharacter == null) return;
        PlaceRing();
    }

    public void UpdateSelectCharacterEffect(uint id)
    {
        if (m_lastClickedCharacter == null || !m_lastClickedCharacter.IsAlive) return;
        // Id 0 means whichever character is selected; another id has to match the selection,
        // otherwise the call does nothing.
        if (id != 0 && id != m_lastClickedCharacter.id) return;
        RemoveRing();
        PlaceRing();
    }

    /// <summary>
    /// A friend gets 18 and an enemy that is not a monster gets 19. A monster whose table value is
    /// 7 gets 0, which makes PlaceRing stop; with a table value of 0 it gets 19.
    /// </summary>
    public int GetSelectEffectId(BaseCharacter c)
    {
        if (!fnIsEnemy(c)) return FRIENDLY_CHARACTER_EFF_ID;
        if (c.info?.type != (int)CharacterType.Monster) return ENEMY_CHARACTER_EFF_ID;
        return GetDiySelectEffectID(c) > 0 ? 0 : ENEMY_CHARACTER_EFF_ID;
    }

    public static int GetDiySelectEffectID(BaseCharacter c)
    {
        if (c.info == null || c.info.type != (int)CharacterType.Monster) return 0;
        int tmpId = c.info.tmpId;
        // A result of 0 is cached too, so the script table is asked once per template id.
        if (!monsterDiySelect.TryGetValue(tmpId, out var v))
            monsterDiySelect[tmpId] = v = PlayerScripts.ToInt(LuaConfigHelp.GetDBTableSingleConfigValue("monster", tmpId, "selectEffectID"));
        return v;
    }

    void PlaceRing()
    {
        var c = m_lastClickedCharacter!;
        int effId = GetSelectEffectId(c);
        if (effId <= 0) return;
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(effId);
        if (row == null) return;
        var bind = BindInfo.Create();
        bind.FillData(row);
        // The ring keeps scale 1 when the character has no "herotemplate" row.
        float scale = ConfigManager.GetConfigData_ItemById<herotemplate>(c.info?.heroTmpId ?? 0)?.circleScale ?? 1f;
        bind.scale = Vector3.One * scale;
        var ef = EffectManager.ins.CreateEffectByName(row.imgId);
        if (ef == null) return;
        ef.isLoop = true;
        ef.Play();
        m_lastEff = ef;
        c.GetEffectLogic()?.AddEffect(ef, -1, bind);
        // a binder without its model's root (or none) leaves the ring off the character: it stands at its feet then
        if (!ef.Transform.IsChildOf(c.Transform)) EffectManager.BindTo(ef, c.cacheTransform, bind);
    }

    void RemoveRing()
    {
        if (m_lastEff == null) return;
        // A dead or missing character has no effect logic to ask, so the effect is then recovered
        // directly.
        var logic = m_lastClickedCharacter != null && m_lastClickedCharacter.IsAlive ? m_lastClickedCharacter.GetEffectLogic() : null;
        if (logic != null) logic.RemoveEffect(m_lastEff, true);
        else m_lastEff.Recover();
        m_lastEff = null;
    }

    void OnRemoveCharacter(UEventData e)
    {
        if (e.data == null || m_lastClickedCharacter == null) return;
        // Takes off only the ring. The field keeps its character, and selectedId turns 0 once that
        // character is no longer alive.
        if (Convert.ToUInt32(e.data) == m_lastClickedCharacter.id) RemoveRing();
    }
}
