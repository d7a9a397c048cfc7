/*
 * Fills and lays out the panels above characters, one class per kind of character. Ready runs the
 * base setup first, then writes texts, icons and colours from the bound character's record and
 * config rows. For heroes and monsters, OnLateUpdate reapplies node visibility or places after the
 * base step of each frame, writing positions only when something changed. Heroes, monsters and
 * pets measure or stack their parts in code, so a text has to be set before the layout that
 * depends on its width.
 */
using System.Numerics;
using ConfigData;
using Engine;
using Widgets;

namespace Client;

/// <summary>The overhead panel of players and robots: health, name, guild, server and title nodes stacked 23 units apart.</summary>
public class UIHeroHeadPanel : UICharacterHeadPanelHp
{
    public static readonly Vector3 TITLE_START_POS = new(0, 13, 0), PER_TITLE_DIST = new(0, 72, 0);
    public const int MAIN_HERO_TITLE_DEPTH = 130, OTHER_TITLE_DEPTH = 33;
    public const float NODE_STEP = 23f;
    static Vector3 helpVec3 = Vector3.One;

    public UILabel? m_labelServerName, m_labelTitle;
    public GameObject? m_goGuildNode, m_goServerNode, m_goTitleNode;
    public List<GameObject?> listRootNodes = new();
    public float m_rideNameOffset;
    public FightCharacter? m_fightCharacter;
    public List<int> m_listTitleEffId = new(), m_listTitleId = new();
    public List<UIEffectWidget>? m_listTitleInst;
    public UISprite? m_spriteEnemy;

    public override void Ready()
    {
        base.Ready();
        InitUI();
        UpdateRideOffset();
        UpdateTitleShow();
        UpadteEnmeyShow();
        UpdateHpBarColor();
        Repaint(m_goElementNode);
    }

    void InitUI()
    {
        if (m_labelTitle != null) m_labelTitle.text = "";
        // Filled only while empty, so a second Ready does not list the nodes twice. The order is
        // the stacking order from the bottom: health, name, guild, server, title.
        if (listRootNodes.Count == 0) listRootNodes.AddRange([m_goHpNode, m_goNameNode, m_goGuildNode, m_goServerNode, m_goTitleNode]);
    }

    void UpdateRideOffset()
    {
        // The mount's row supplies the offset only when the fighter has a mount cell above 0 and
        // that cell has a row.
        if (m_binder is FightCharacter fc && fc.avatarCells.TryGetValue(AvatarCellType.mounts, out int cell) && cell > 0
            && Config_AvatarCellInfo.GetAvatarCellInfo(cell) is { } row)
            m_rideNameOffset = row.headY;
    }

    public override void UpdateForDataChange()
    {
        UpdateRideOffset();
        UpdateTitleShow();
    }

    protected override void OnEnable()
    {
        int layer = Layers.NameToLayer(BattleTools.layer_PlayerName);
        // A negative index means the layer name is unknown, and the object then keeps its layer.
        // Title widgets copy this layer.
        if (layer >= 0) GameObject.Layer = layer;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        bool changed = SetNode(m_goHpNode, true);
        // the hero's id, place and health line is a developer aid
        bool debug = GameDebug.isEnabled && Alive(m_binder) && MainCityModule.GetHero() is { } hero && hero == m_binder;
        // The compound assignment runs SetNode even when changed is already true; a
        // short-circuiting || would leave later nodes unswitched.
        changed |= SetNode(m_goServerNode, debug);
        changed |= SetNode(m_goGuildNode, false);
        // Switching a node opens or closes a gap in the stack, so places are recomputed only in
        // such frames.
        if (changed) ResetAllNodesPosition();
        if (debug && m_labelServerName != null)
        {
            // The debug flag already required a living binder, so it can be used here without a
            // test. The text's y is the position's Z, the second ground axis.
            var p = m_binder!.Transform.LocalPosition;
            m_labelServerName.text = string.Format("id : {0} x:{1} y:{2} hp:{3}", m_binder.id, p.X.ToString("f2"), p.Z.ToString("f2"), m_fightInfo?.hp ?? 0);
        }
        UpdateShadow(Time.DeltaTime);
        if (Alive(m_spriteEnemy)) Show(m_spriteEnemy.GameObject, false);
    }

    static bool SetNode(GameObject? go, bool on)
    {
        // True is returned only for a real switch; a missing or destroyed node counts as unchanged
        // and causes no restacking.
        if (!Alive(go) || go.ActiveSelf == on) return false;
        go.SetActive(on);
        return true;
    }

    /// <summary>The active nodes of <see cref="listRootNodes"/> stacked upward 23 units apart, in list order.</summary>
    public void ResetAllNodesPosition()
    {
        int k = 0;
        foreach (var n in listRootNodes)
        {
            if (n == null || !n.ActiveInHierarchy) continue;
            // k advances only for active nodes, so hidden ones leave no gap: with the guild off
            // and the other four on, health is at 0, name at 23, server at 46 and title at 69.
            n.Transform.LocalPosition = new Vector3(0, NODE_STEP * k++, 0);
        }
    }

    /// <summary>One title effect widget per listed title effect (nothing fills the lists yet); widgets beyond them are hidden.</summary>
    public void UpdateTitleShow()
    {
        // With no ids but existing widgets the method must go on, because the last loop is what
        // hides them.
        if (m_listTitleEffId.Count == 0 && (m_listTitleInst == null || m_listTitleInst.Count == 0)) return;
        m_listTitleInst ??= new List<UIEffectWidget>();
        bool isHero = MainCityModule.instance is { } m && m.thingsContainer.IsMainHero(m_binder);
        for (int i = 0; i < m_listTitleEffId.Count; i++)
        {
            // Widgets are added in step with i, so a new one lands at index i; existing ones are
            // reused.
            if (i >= m_listTitleInst.Count)
            {
                var go = new GameObject(string.Format("Container_Title{0}", i + 1)) { Layer = GameObject.Layer };
                if (m_goTitleNode != null) go.Transform.SetParent(m_goTitleNode.Transform, false);
                go.Transform.LocalRotation = Quaternion.Identity;
                m_listTitleInst.Add(go.AddComponent<UIEffectWidget>());
            }
            var w = m_listTitleInst[i];
            w.GameObject.SetActive(true);
            w.depth = isHero ? MAIN_HERO_TITLE_DEPTH : OTHER_TITLE_DEPTH;
            // The setter ignores an unchanged id, so refreshing the titles does not restart their
            // effects.
            w.EffId = m_listTitleEffId[i];
            // Titles stand 72 units apart from 13 upward: 13, 85, 157.
            w.Transform.LocalPosition = TITLE_START_POS + PER_TITLE_DIST * i;
            // A title without an entry in m_listTitleId gets 0, and 0 is read below as scale 1.
            // Only x and y are scaled.
            float k = i < m_listTitleId.Count ? LuaConfigHelp.GetLuaConfigFloatField("DB_TitleTemplate", m_listTitleId[i], "sceneScale") : 0f;
            helpVec3 = new Vector3(k == 0 ? 1 : k, k == 0 ? 1 : k, 1);
            w.Transform.LocalScale = helpVec3;
            // Done after the id is set, so that an effect object just created under the widget is
            // already there.
            SceneLogicPart.SetLayerDeep(w.GameObject, GameObject.Layer);
        }
        // Surplus widgets are kept for reuse: with three widgets and one id, indices 1 and 2 are
        // hidden.
        for (int i = m_listTitleEffId.Count; i < m_listTitleInst.Count; i++) m_listTitleInst[i].GameObject.SetActive(false);
    }

    /// <summary>
    /// The id list is untouched, so the next UpdateTitleShow shows the listed titles again.
    /// </summary>
    public void HideAllTitle() { if (m_listTitleInst != null) foreach (var t in m_listTitleInst) t.GameObject.SetActive(false); }

    public void UpadteEnmeyShow() { if (m_spriteEnemy != null) Show(m_spriteEnemy.GameObject, false); }

    /// <summary>
    /// Read from the fight record at each call, so a changed maximum shows at once; 0 without a
    /// record.
    /// </summary>
    public override double GetMaxHp() => m_fightInfo?.maxHp ?? 0;
}

/// <summary>The overhead panel of monsters: the rank icon ("JY_1" elite, "boss_1" boss) left of the name.</summary>
public class UIMonsterHeadPanel : UICharacterHeadPanelHp
{
    public const string BOSS_ICON = "boss_1", JINGYING_ICON = "JY_1";
    public UISprite? m_spriteIcon;
    public int m_heroType;
    public double m_maxHp;
    public Vector3 m_haveHpNamePos = new(0, 24, 0);

    public override void Ready()
    {
        // Taken before the base setup, so a GetMaxHp call made during it already gets this value.
        // A record that is not a fight record gives 0.
        m_maxHp = (info as CCharacterInfo_Fight)?.maxHp ?? 0;
        base.Ready();
        var row = PlacementRow;
        // Without a placement row or its hero template, the rank icon and name layout are left as
        // they are.
        if (row == null || ConfigManager.GetConfigData_ItemById<herotemplate>(row.heroId) == null) return;
        m_heroType = row.sonType;
        // Type 3 gets the elite icon and 17 the boss icon; other types give null, which centres
        // the name alone.
        string? icon = m_heroType == 3 ? JINGYING_ICON : m_heroType == 17 ? BOSS_ICON : null;
        // The name must be written before LayoutIcon, which measures the printed text.
        UpdateNameLabelColor();
        LayoutIcon(icon);
        Repaint(m_goElementNode);
    }

    /// <summary>The name alone centred, or the icon and the name centred as a pair with a 4-unit gap.</summary>
    public void LayoutIcon(string? icon)
    {
        if (m_labelName == null) return;
        float lw = m_labelName.printedSize.X;
        var lp = m_labelName.Transform.LocalPosition;
        if (icon == null || m_spriteIcon == null)
        {
            if (m_spriteIcon != null) Show(m_spriteIcon.GameObject, false);
            // The cast drops the fraction to keep the label on a whole unit: a width of 61 gives
            // -30.
            m_labelName.Transform.LocalPosition = lp with { X = -(int)(lw / 2) };
            return;
        }
        Show(m_spriteIcon.GameObject, true);
        m_spriteIcon.spriteName = icon;
        // Resizes the sprite to the new icon first, since the width read next enters the layout.
        m_spriteIcon.MakePixelPerfect();
        float iw = m_spriteIcon.width;
        // The x values are left edges. With a name 60 wide and an icon 20 wide, the icon starts at
        // -42 and the name at -18, so the pair spans -42 to 42.
        float ix = -(lw + iw + 4) / 2;
        var ip = m_spriteIcon.Transform.LocalPosition;
        m_spriteIcon.Transform.LocalPosition = ip with { X = ix };
        m_labelName.Transform.LocalPosition = lp with { X = ix + iw + 4 };
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        Show(m_goHpNode, true);
        // the nodes' places are set again only when they moved (a set marks everything below stale)
        if (Alive(m_goNameNode) && m_goNameNode.Transform.LocalPosition != m_haveHpNamePos) m_goNameNode.Transform.LocalPosition = m_haveHpNamePos;
        if (Alive(m_goHpNode) && m_goHpNode.Transform.LocalPosition != Vector3.Zero) m_goHpNode.Transform.LocalPosition = Vector3.Zero;
        UpdateShadow(Time.DeltaTime);
        // Repeated each frame because the developer text shows a moving position and the switch
        // can change at run time.
        UpdateNameLabelColor();
    }

    /// <summary>The monster's name; its id and place only under the developer switch.</summary>
    public void UpdateNameLabelColor()
    {
        // If the label or the character is gone, the last text stays.
        if (!Alive(m_labelName) || !Alive(m_binder)) return;
        if (GameDebug.isEnabled)
        {
            var p = m_binder.Transform.LocalPosition;
            m_labelName.text = string.Format("id : {0}\n x:{1} y:{2}", m_binder.id, p.X.ToString("f2"), p.Z.ToString("f2"));
        }
        else m_labelName.text = info?.name ?? "";
    }

    public override double GetMaxHp() => m_maxHp;
}

/// <summary>The overhead panel of NPCs: name and the placement row's title.</summary>
public class UINpcHeadPanel : UICharacterHeadPanel
{
    public UILabel? m_labelTitle;
    public bool haveTitle;
    public bool HaveTitle => haveTitle;

    public override void Ready()
    {
        base.Ready();
        if (PlacementRow is not { } row) return;
        // Set before the label test, so HaveTitle is right even on a panel without a title label.
        haveTitle = !string.IsNullOrEmpty(row.title);
        if (m_labelTitle == null) return;
        Show(m_labelTitle.GameObject, haveTitle);
        if (haveTitle) m_labelTitle.text = row.title;
    }
}

/// <summary>The overhead panel of pets: the name outlined in its quality colour and the attribute icon.</summary>
public class UIPetHeadPanel : UICharacterHeadPanel
{
    public static readonly Color32[] ARR_PET_NAME_QUALITY_COLOR =
    [
        C(0.5254f, 0.5254f, 0.5254f), C(0.2823f, 0.7019f, 0.4471f), C(0.1294f, 0.5725f, 0.9882f),
        C(0.9176f, 0.1294f, 0.9882f), C(0.9647f, 0.4666f, 0.1019f), C(0.9372f, 0.2156f, 0.2666f),
    ];
    /// <summary>
    /// Turns 0 to 1 parts into bytes by rounding, with full alpha: 0.5254 * 255 = 133.98 becomes
    /// 134.
    /// </summary>
    static Color32 C(float r, float g, float b) => new((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255), 255);

    public UISprite? m_spriteAttrIcon;
    public GameObject? m_showNode;
    public CCharacterInfo_Fight? m_fightInfo;

    public override void Ready()
    {
        base.Ready();
        // Null when the record is not a fight record; the icon then uses grade 0.
        m_fightInfo = info as CCharacterInfo_Fight;
        if (info != null && ConfigManager.GetConfigData_ItemById<herotemplate>(info.heroTmpId) != null) UpdatePetShow();
    }

    public void UpdatePetShow()
    {
        // A pet that is unbound, dead or on the hidden layer has its node switched off and its
        // data refresh skipped.
        bool shown = m_binder != null && m_binder.IsAlive && m_binder.GameObject.Layer != GameLayer.HIDE;
        Show(m_showNode, shown);
        if (shown) UpdateForDataChange();
    }

    /// <summary>The outline colour of a pet quality; qualities outside 0 … 5 take the nearest end of the table.</summary>
    public static Color32 QualityColor(int quality) => ARR_PET_NAME_QUALITY_COLOR[Math.Clamp(quality, 0, ARR_PET_NAME_QUALITY_COLOR.Length - 1)];

    /// <summary>
    /// Grades count from 0 but icon names from 1: type 2 with grade 0 gives "min_1", and an
    /// unlisted type with grade 2 gives "ti_3".
    /// </summary>
    public static string AttrIcon(int petType, int grade) => string.Format(petType switch { 1 => "li_{0}", 2 => "min_{0}", 3 => "zhi_{0}", _ => "ti_{0}" }, grade + 1);

    public override void UpdateForDataChange()
    {
        if (info == null) return;
        int quality = LuaConfigHelp.GetLuaConfigIntField("DB_pettemplate", info.tmpId, "quality");
        // The outline needs only the label, so it is set before the return for panels without an
        // icon.
        if (m_labelName != null) m_labelName.effectColor = QualityColor(quality);
        int petType = LuaConfigHelp.GetLuaConfigIntField("DB_pettemplate", info.heroTmpId, "petType");
        if (m_spriteAttrIcon == null || m_labelName == null) return;
        m_spriteAttrIcon.spriteName = AttrIcon(petType, m_fightInfo?.grade ?? 0);
        float lw = m_labelName.printedSize.X, iw = m_spriteAttrIcon.width;
        // Icon and name are centred as a pair without a gap: a name 80 wide and an icon 20 wide
        // put the icon at -50 and the name at -30, ending at 50.
        float ix = -(lw + iw) / 2;
        m_spriteAttrIcon.Transform.LocalPosition = new Vector3(ix, 0, 0);
        m_labelName.Transform.LocalPosition = new Vector3(ix + iw, 0, 0);
    }
}

/// <summary>The overhead name of collectables.</summary>
public class UIResHeadPanel : UICharacterHeadPanel { }

/// <summary>An overhead name panel no character kind uses.</summary>
public class UIAssistantHeadPanel : UICharacterHeadPanel { }

/// <summary>Carried by health-bar templates; no behaviour.</summary>
public class CharacterHeadHpBar : Component { }

/// <summary>A stopwatch from the moment it is enabled (real time).</summary>
public class TimeShow : Component
{
    public float oldTime, totalTime;
    /// <summary>
    /// Enabling again restarts the count; while disabled, totalTime keeps its last value.
    /// </summary>
    protected override void OnEnable() => oldTime = Time.RealtimeSinceStartup;
    protected override void Update() => totalTime = Time.RealtimeSinceStartup - oldTime;
}
