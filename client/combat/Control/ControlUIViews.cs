using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The layouts of the combat controls (joystick bottom left, attack and skill buttons bottom right) and of the
/// territorial-war bar, built in code under the common bundle's URL; each names its parts in a <see cref="UIStorage"/>.
/// </summary>
public static class ControlUIViews
{
    public const string ViewUrl = UIAtlasHelp.CommonBundle;
    public const int SkillPlaces = 8, WarPlaces = 4;
    /// <summary>The icon of a skill button's aim pad.</summary>
    public const string RangePad = "skill_range";
    static readonly string[] IconColors = ["d9783aff", "3a9ad9ff", "9a52d9ff", "d9c23aff", "52d98aff", "d95278ff", "52c8d9ff", "c8d952ff"];

    public static void Register()
    {
        CodeTemplateAssets.Register(ViewUrl, ControlUI.MODULE_NAME, ControlWindow);
        CodeTemplateAssets.Register(ViewUrl, ControlUI.MODULE_NAME + "-PC", ControlWindow);
        CodeTemplateAssets.Register(ViewUrl, TerritorialWarSkillUI.MODULE_NAME, WarBar);
    }

    static GameObject Node(GameObject? parent, string name, float x, float y)
    {
        var go = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    sealed class Parts(GameObject view)
    {
        readonly List<UIStorageItem> items = new();
        public void Add(string key, EngineObject part) => items.Add(new UIStorageItem { key = key, source = part, typeName = part.GetType().Name });
        public void Save() => view.AddComponent<UIStorage>().items = items.ToArray();
    }

    public static GameObject ControlWindow()
    {
        var view = Node(null, ControlUI.MODULE_NAME, 0, 0);
        view.AddComponent<UIPanel>();
        var parts = new Parts(view);
        var safe = Node(view, "SafeArea", 0, 0);
        safe.AddComponent<UIPanel>().depth = 1;
        var fade = safe.AddComponent<TweenAlpha>();
        fade.Enabled = false;
        parts.Add("safeAreaTweenAlpha", fade);

        // the touch area is felt, not seen: only the base and its knob are drawn
        var area = UIFactory.AddSprite(safe, "m_GoJoystickArea", -460, -170, 380, 360, "ffffff00", 1);
        area.GameObject.AddComponent<UIBoxCollider>();
        parts.Add("m_GoJoystickArea", area.GameObject);
        var joyBase = UIFactory.AddSprite(safe, "m_GoJoystickNode", -470, -200, 180, 180, "ffffff40", 2);
        parts.Add("m_GoJoystickNode", joyBase.GameObject);
        var knob = UIFactory.AddSprite(joyBase.GameObject, "m_GoJoggylePoint", 0, 0, 80, 80, "e8eefacc", 3);
        parts.Add("m_GoJoggylePoint", knob.GameObject);
        var roker = UIFactory.AddSprite(safe, "m_Roker", -250, -320, 56, 56, "ffffff30", 2);
        roker.GameObject.AddComponent<UIBoxCollider>();
        parts.Add("m_Roker", roker.GameObject);

        var normal = UIFactory.AddButton(safe, "skillNormal", "Attack", 540, -260, 130, 130, 3);
        normal.GetComponent<UISprite>()!.color = UIFactory.ParseColor("c0392bff");
        parts.Add("skillNormal", normal);
        var target = UIFactory.AddButton(safe, "BtnChangeTarget", "Target", 580, -90, 80, 60, 3);
        parts.Add("BtnChangeTarget", target);
        var mount = UIFactory.AddButton(safe, "m_mountBtn", "Mount", 590, -10, 80, 60, 3);
        parts.Add("m_mountBtn", mount);

        var anchor = Node(safe, "SkillAnchor", 540, -260);
        var bar = Node(anchor, "SkillNode", 0, 0);
        bar.AddComponent<UIWidget>().SetDimensions(2, 2);
        parts.Add("SkillNode", bar);
        for (int k = 1; k <= SkillPlaces; k++)
        {
            // places 1 to 4 take the scripts' positions; the pet row (6 to 8) is laid out by the module
            var at = k switch { 1 => new Vector2(-180, -30), 2 => new Vector2(-140, 110), 3 => new Vector2(-20, 170), 4 => new Vector2(-290, 40), 5 => new Vector2(-300, 170), _ => new Vector2(0, 290) };
            var button = SkillButton(bar, "skillUseNode_" + k, at, IconColors[k - 1], k >= 6 ? 0.8f : 1f);
            button.m_isNormalSkill = false;
            parts.Add("skillUseNode_" + k, button.GameObject);
        }
        parts.Save();
        return view;
    }

    public static GameObject WarBar()
    {
        var view = Node(null, TerritorialWarSkillUI.MODULE_NAME, 0, 0);
        view.AddComponent<UIPanel>().depth = 2;
        var parts = new Parts(view);
        var row = Node(view, "skillNode", 0, 0);
        parts.Add("skillNode", row);
        for (int k = 1; k <= WarPlaces; k++)
        {
            // a row along the bottom between the rocker and the skill bar, clear of both
            var button = SkillButton(row, "skillUseNode_" + k, new Vector2(-150 + 110 * (k - 1), -300), IconColors[k + 3], 0.9f);
            parts.Add("skillUseNode_" + k, button.GameObject);
        }
        parts.Save();
        return view;
    }

    /// <summary>One skill button: icon, masks, labels, lock, effects and the aim range with its knob and cancel hint.</summary>
    static ControlUISkillButton SkillButton(GameObject parent, string name, Vector2 at, string iconColor, float scale)
    {
        var face = UIFactory.AddSprite(parent, name, at.X, at.Y, 96, 96, iconColor, 4);
        var go = face.GameObject;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.AddComponent<UIBoxCollider>();
        var b = go.AddComponent<ControlUISkillButton>();
        // untinted: the skill's icon shows in its own colours
        b.m_spriteSkillIcon = UIFactory.AddSprite(go, "Icon", 0, 0, 86, 86, "ffffffff", 5);
        b.m_spriteSkillIconMask = UIFactory.AddSprite(go, "IconMask", 0, 0, 86, 86, "101420e0", 6).GameObject;
        var cool = UIFactory.AddSprite(go, "CoolMask", 0, 0, 86, 86, "000000b0", 7);
        cool.type = UISprite.Type.Filled;
        cool.fillDirection = UISprite.FillDirection.Vertical;
        b.m_spriteCoolMask = cool;
        var power = UIFactory.AddSprite(go, "CombatPowerMask", 0, -40, 86, 6, "f0c040ff", 7);
        power.type = UISprite.Type.Filled;
        b.m_spriteCombatPowerMask = power;
        b.m_spriteChargedMask = UIFactory.AddSprite(go, "ChargedMask", 0, 0, 86, 86, "00000060", 6);
        b.m_combatEffect = Node(go, "CombatEffect", 0, 0).AddComponent<UIEffectWidget>();
        b.m_comEffNode = Node(go, "ComEffNode", 0, 0).AddComponent<UIEffectWidget>();
        b.m_labelOpenLevel = UIFactory.AddLabel(go, "LevelLabel", "", 0, 0, 90, 40, 26, 8);
        b.m_skillTagLabel = UIFactory.AddLabel(go, "TagLabel", "", 0, 36, 90, 22, 16, 8);
        b.m_skillCountLabel = UIFactory.AddLabel(go, "CountLabel", "", 34, -34, 30, 24, 18, 8);
        b.m_spriteLock = UIFactory.AddSprite(go, "Lock", 0, 0, 36, 36, "808080ff", 8).GameObject;
        b.m_forbiddenFlag = UIFactory.AddSprite(go, "Forbidden", 0, 0, 86, 86, "80000080", 8).GameObject;
        b.m_forbiddenFlag.SetActive(false);

        var range = Node(go, "RangeNode", 0, 0);
        b.m_goRangeNode = range;
        // the pad's look is its picture (a ring): the press tints it white or red
        b.m_spriteRange = UIFactory.AddSprite(range, "Range", 0, 0, 220, 220, "ffffffff", 9);
        UIAtlasHelp.SetItemIcon(b.m_spriteRange, RangePad);
        b.m_tfJoystick = UIFactory.AddSprite(range, "Knob", 0, 0, 56, 56, "ffffffc0", 10).Transform;
        var tips = Node(range, "CancelTips", 0, 0).AddComponent<UIWidget>();
        tips.SetDimensions(2, 2);
        b.m_cancelTipsNode = tips;
        // the place to drag the finger to for calling the cast off, named on both of its looks
        b.m_cancelOn = UIFactory.AddSprite(tips.GameObject, "CancelOn", 0, 300, 72, 72, "ff3030ff", 11).GameObject;
        UIFactory.AddLabel(b.m_cancelOn, "Label", "取消\nCancel", 0, 0, 68, 64, 16, 12);
        b.m_cancelOff = UIFactory.AddSprite(tips.GameObject, "CancelOff", 0, 300, 72, 72, "ffffff80", 11).GameObject;
        UIFactory.AddLabel(b.m_cancelOff, "Label", "取消\nCancel", 0, 0, 68, 64, 16, 12).color = new Color32(20, 24, 36, 255);
        range.SetActive(false);
        return b;
    }
}
