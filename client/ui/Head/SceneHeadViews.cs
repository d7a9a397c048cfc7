/*
 * Builds the widget trees that characters carry over their heads. Register passes a factory per
 * name that runs Build when it is invoked, while Install runs Build for the whole list at once and
 * caches the results. Build creates the root, adds the panel or bubble component, and lets
 * HpPanel, Bubble or inline code create the child nodes and store them in that component's fields.
 * The runtime methods of those components then read these fields, so a node left unassigned here
 * is a null there.
 */
using System.Numerics;
using Client.LoadUtil;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The templates of "UI/ModuleUI/SceneUI.bundle.kbnd" (overhead panels, speech bubbles, the damage number), built
/// in code: <see cref="Register"/> offers them as code templates of that bundle, <see cref="Install"/> puts them in
/// the loader's cache when no such bundle is loaded.
/// </summary>
public static class SceneHeadViews
{
    /// <summary>
    /// Each entry needs a matching case in Build, because Register and Install pass these names to
    /// it and an unmatched one throws.
    /// </summary>
    public static readonly string[] Names = ["HeroHeadPanel", "MonsterHeadPanel", "NpcHeadPanel", "PetHeadPanel", "ResHeadPanel", "AssistantHeadPanel", "PlayerDialogBubble", "MonsterDialogBubble", DamageTipsView.TemplateName];

    public static void Register()
    {
        // The loop variable is new on each turn, so each factory keeps its own name.
        foreach (var n in Names) CodeTemplateAssets.Register(SceneCharacterHead3DLogic.SceneUIBundle, n, () => Build(n));
    }

    public static void Install(LoaderTools loader)
    {
        var key = LoaderTools.ConvertUrl(SceneCharacterHead3DLogic.SceneUIBundle);
        // An entry already under this key wins, which also makes a second call do nothing.
        if (loader.data.ContainsKey(key)) return;
        var c = new AssetContainer();
        foreach (var n in Names) c.dicPrefab[n] = Build(n);
        loader.data[key] = c;
    }

    /// <summary>A name-only panel's name above the head point (health panels stack the bar at 0, the name over it).</summary>
    const float NameY = 12f;

    public static GameObject Build(string name)
    {
        var root = Template(name);
        switch (name)
        {
            case "HeroHeadPanel": HpPanel(root.AddComponent<UIHeroHeadPanel>(), root, "50c060ff"); break;
            case "MonsterHeadPanel": HpPanel(root.AddComponent<UIMonsterHeadPanel>(), root, "e04040ff"); break;
            case "NpcHeadPanel":
            {
                var p = root.AddComponent<UINpcHeadPanel>();
                p.m_labelName = Label(root, "Name", 0, NameY, "f0d890ff");
                // Stands 24 above the name, at 12 + 24 = 36, because a default label is 22 + 4 =
                // 26 high.
                p.m_labelTitle = Label(root, "Title", 0, NameY + 24, "a0d0ffff");
                break;
            }
            case "PetHeadPanel":
            {
                var p = root.AddComponent<UIPetHeadPanel>();
                // The offset sits on this node, so the name and icon under it use y 0 and switch
                // on and off together.
                p.m_showNode = Node(root, "Show", 0, NameY);
                p.m_labelName = Label(p.m_showNode, "Name", 0, 0, "ffffffff");
                p.m_spriteAttrIcon = UIFactory.AddSprite(p.m_showNode, "AttrIcon", -40, 0, 18, 18, "ffd040ff", 3);
                break;
            }
            case "ResHeadPanel": root.AddComponent<UIResHeadPanel>().m_labelName = Label(root, "Name", 0, NameY, "c0ffc0ff"); break;
            case "AssistantHeadPanel": root.AddComponent<UIAssistantHeadPanel>().m_labelName = Label(root, "Name", 0, NameY, "ffffffff"); break;
            case "PlayerDialogBubble": Bubble(root.AddComponent<UIPlayerDialogBubble>(), root, true); break;
            case "MonsterDialogBubble": Bubble(root.AddComponent<UIMonsterDialogBubble>(), root, false); break;
            case DamageTipsView.TemplateName: DamageTipsView.Fill(root); break;
            default: throw new ArgumentException("no scene template " + name);
        }
        // overhead panels stand at the model's head height (times its scale), their nodes stacked in pixels from
        // there; bubbles at the record's head height, on their arrow's tip above the name
        if (root.GetComponent<UICharacterHeadPanel>() is { } panel) panel.m_useCodeOffset = true;
        // The root is returned inactive, and WorldSpacePanelDrawer passes over a child until it is
        // active in the hierarchy.
        root.SetActive(false);
        return root;
    }

    static GameObject Template(string name)
    {
        var go = GameObject.CreateTemplate(name);
        // WorldSpacePanelDrawer tests this layer against the interface camera's mask to decide
        // whether the panel is drawn.
        go.Layer = GameLayer.UI_LAYER;
        return go;
    }

    static GameObject Node(GameObject parent, string name, float x, float y)
    {
        var go = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    static UILabel Label(GameObject parent, string name, float x, float y, string color, int size = 22)
    {
        // The width of 200 is only a starting size, since ResizeFreely below lets the text set it.
        var l = UIFactory.AddLabel(parent, name, "", x, y, 200, size + 4, size, 5);
        l.overflowMethod = UILabel.Overflow.ResizeFreely;
        l.color = UIFactory.ParseColor(color);
        return l;
    }

    static UIProgressBar Bar(GameObject parent, string name, string color, int depth)
    {
        var s = UIFactory.AddSprite(parent, name, 0, 0, 100, 9, color, depth);
        s.type = UISprite.Type.Filled;
        var bar = s.GameObject.AddComponent<UIProgressBar>();
        // HpPanel casts this widget back to UISprite, so it has to stay one.
        bar.foregroundWidget = s;
        return bar;
    }

    /// <summary>
    /// Wires the parts shared by health panels first, then the hero or monster extras according to
    /// the component's runtime type.
    /// </summary>
    static void HpPanel(UICharacterHeadPanelHp p, GameObject root, string barColor)
    {
        // the nodes stand on the panel itself (one transform level less to draw); the element node only repaints
        p.m_goElementNode = Node(root, "ElementNode", 0, 0);
        var nodes = root;
        p.m_goHpNode = Node(nodes, "HpNode", 0, 0);
        p.m_barShadow = Bar(p.m_goHpNode, "Shadow", "f0e0a0ff", 2);
        p.m_barHp = Bar(p.m_goHpNode, "Hp", barColor, 3);
        p.m_spriteLine = UIFactory.AddSprite(p.m_goHpNode, "Line", 0, 0, 100, 9, "ffffff30", 4);   // the split line over the bar
        // UpdateBar sets this fill in steps through SplitFill: health at 0.7 gives 0.75.
        p.m_spriteLine.type = UISprite.Type.Filled;
        // one widget draws the back and the three fills; the bars' own sprites only hold colour and fill
        var bar = UIFactory.AddSprite(p.m_goHpNode, "HpBack", 0, 0, 104, 13, "101010d0", 1);
        var draw = bar.GameObject.AddComponent<HeadHpBarWidget>();
        // Four units more than the 100 by 9 fills in both directions, which leaves a rim of the
        // back visible.
        draw.SetDimensions(104, 13);
        draw.depth = 1;
        draw.back = bar;
        draw.shadow = (UISprite)p.m_barShadow.foregroundWidget!;
        draw.hp = (UISprite)p.m_barHp.foregroundWidget!;
        draw.line = p.m_spriteLine;
        // Only the sprite component is disabled. Its object must stay active because the drawing
        // widget lives on it.
        bar.Enabled = false;
        draw.shadow.Enabled = draw.hp.Enabled = draw.line.Enabled = false;
        p.m_goNameNode = Node(nodes, "NameNode", 0, 0);
        p.m_labelName = Label(p.m_goNameNode, "Name", 0, 0, "ffffffff");
        if (p is UIHeroHeadPanel h)
        {
            h.m_goGuildNode = Node(nodes, "GuildNode", 0, 0);
            h.m_goGuildNode.SetActive(false);
            h.m_goServerNode = Node(nodes, "ServerNode", 0, 0);
            h.m_labelServerName = Label(h.m_goServerNode, "Server", 0, 0, "c0c0c0ff", 16);
            h.m_goTitleNode = Node(nodes, "TitleNode", 0, 0);
            h.m_labelTitle = Label(h.m_goTitleNode, "Title", 0, 0, "ffd060ff");
        }
        else if (p is UIMonsterHeadPanel m)
        {
            // A child of the name node, so hiding the name hides the icon too.
            m.m_spriteIcon = UIFactory.AddSprite(p.m_goNameNode, "Icon", 0, 0, 20, 20, "ffc040ff", 6);
            m.m_spriteIcon.GameObject.SetActive(false);
        }
    }

    static void Bubble(UIDialogBubble b, GameObject root, bool player)
    {
        b.m_offset = 0f;
        // The heights here and on the arrow are starting values that FitBackground replaces. One
        // line of text 26 high gives a background of 42, the arrow at -(21 + 5) = -26 and this
        // node at 50 + 26 + 6 = 82.
        b.m_widgetElement = Node(root, "Element", 0, 40).AddComponent<UIWidget>();
        var e = b.m_widgetElement.GameObject;
        // The depths given in this method set the initial stacking only. OnEnable renumbers them
        // per bubble: the first one enabled gets 200 + 5 = 205 here, 206 for the arrow and 207 for
        // the content.
        b.m_SpriteBG = UIFactory.AddSprite(e, "Bg", 0, 0, 100, 40, "fdf6e0f0", 1);
        b.m_SpriteArror = Node(e, "Arrow", 0, -26).AddComponent<UITexture>();
        b.m_SpriteArror.SetDimensions(14, 12);
        b.m_SpriteArror.color = UIFactory.ParseColor("fdf6e0f0");
        b.m_labelContent = UIFactory.AddLabel(e, "Content", "", 0, 0, 170, 26, 20, 3);
        b.m_labelContent.color = UIFactory.ParseColor("302820ff");
        b.m_labelContent.overflowMethod = UILabel.Overflow.ResizeFreely;
        b.m_labelContent.wrapAtWords = true;   // whatever the game's word switches: Latin words whole, Chinese anywhere
        // Uses the same font size, 20, as the content label. UpdateContent picks the wrap width
        // from what this label measures, so the sizes must change together.
        b.m_labelCalcWidth = UIFactory.AddLabel(e, "CalcWidth", "", 0, 0, 170, 26, 20, 4);
        b.m_labelCalcWidth.overflowMethod = UILabel.Overflow.ResizeFreely;
        b.m_labelCalcWidth.alpha = 0f;   // measures only
        // Monster bubbles are complete at this point; the rich text and voice nodes belong to
        // player bubbles.
        if (b is not UIPlayerDialogBubble pb) return;
        var rich = UIFactory.AddLabel(e, "Rich", "", 0, 0, 170, 26, 20, 5);
        rich.color = UIFactory.ParseColor("302820ff");
        rich.wrapAtWords = true;
        pb.m_richLabel = rich.GameObject.AddComponent<RichLabel>();
        // ShownLabel falls back to the plain content label while this is null, and UpdateContent
        // empties that label after filling the rich one.
        pb.m_richLabel.label = rich;
        pb.m_goVoiceNode = Node(e, "Voice", -40, 0);
        UIFactory.AddSprite(pb.m_goVoiceNode, "VoiceIcon", 0, 0, 18, 18, "4a78c8ff", 6);
        pb.m_labelVoiceTip = UIFactory.AddLabel(pb.m_goVoiceNode, "VoiceTip", "", 40, 0, 70, 24, 18, 6);
        // Must start off: while this node is active, ShownLabel sizes the background from the
        // plain label instead of the rich one.
        pb.m_goVoiceNode.SetActive(false);
    }
}
