/*
 * Shows, scales, turns and colours the guide models in answer to skill button events. A press
 * copies the skill's guide data into the fields, sizes the models and shows them; a drag turns the
 * inner shape and changes the colour; Update keeps the models on the hero while m_isSkillRangeShow
 * is set. The models are static and built on first use by GuideModels. Model gives null as long as
 * one is missing, and the small helpers such as Show, Scale and Tint accept that null, so the
 * handlers also run before the bundle is loaded.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// The skill aiming guide around the hero while a skill button is held or dragged: an outer circle for the reach and an
/// inner shape placed and turned by the drag, cyan while the skill can be used and red while it cannot.
/// </summary>
public class ScenePlayerEffLogic : SceneLogicPart
{
    public const string GuideBundle = "Effect/EF_SkillGuide.kbnd";
    public static readonly Color CAN_USE_SKILL_INSIDE_COLOR = Rgba(83, 241, 255);
    public static readonly Color CANT_USE_SKILL_INSIDE_COLOR = Rgba(233, 39, 70);
    public static readonly Color CAN_USE_SKILL_OUTSIDE_COLOR = Rgba(137, 245, 255);
    public static readonly Color CANT_USE_SKILL_OUTSIDE_COLOR = Rgba(231, 64, 89);
    /// <summary>
    /// The position of a name is cast to SkillGuideModelType, so this order must follow the enum:
    /// "InsideSector_120" at index 2 is stored under the member with value 2.
    /// </summary>
    static readonly string[] templateNames = ["InsideCube", "InsideCircle", "InsideSector_120", "OutsideCircle"];

    public static readonly Dictionary<SkillGuideModelType, GameObject> s_dicGuideModel = new();
    static GameObject? rangeRoot;

    public bool m_isSkillRangeShow;
    public bool m_isSkillCanUse;
    public SkillGuideType m_guideType;
    public SkillGuideModelType m_modelType = SkillGuideModelType.NONE;
    public int m_skillId;
    /// <summary>
    /// Kept between events because RangeFollowPlayer needs the last drag position to place the
    /// aimed circle anew each frame.
    /// </summary>
    public Vector2 m_dragPosPct;
    public float m_outSideCircleRadius;

    static Color Rgba(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>The guide models, built once per run from the guide bundle (its load is asked for while it is missing).</summary>
    public static Dictionary<SkillGuideModelType, GameObject> GuideModels
    {
        get
        {
            // The cached models count only while their root object lives; once it is gone, the
            // dictionary is emptied and built again.
            if (s_dicGuideModel.Count > 0 && rangeRoot != null && rangeRoot.IsAlive) return s_dicGuideModel;
            s_dicGuideModel.Clear();
            var loader = GameVars.loader;
            // asked before its first load: load it, without the loader's error line for data it does not hold
            var data = loader != null && loader.IsLoadedData(GuideBundle) ? loader.GetData_Obj(GuideBundle) : null;
            // Returns the empty dictionary while the data is missing, so the next access tries
            // again.
            if (data == null) { loader?.Load(GuideBundle); return s_dicGuideModel; }
            rangeRoot = new GameObject("SkillRange");
            EngineObject.DontDestroyOnLoad(rangeRoot);
            for (int i = 0; i < templateNames.Length; i++)
            {
                var template = Template(data, templateNames[i]);
                // A template that is not found leaves its key out, and Model then answers null for
                // that shape.
                if (template == null) continue;
                var model = EngineObject.Instantiate(template, rangeRoot.Transform);
                model.Name = templateNames[i];
                // Models start hidden, so one that is built in the middle of a press stays
                // invisible until a Show call turns it on.
                model.SetActive(false);
                s_dicGuideModel[(SkillGuideModelType)i] = model;
            }
            return s_dicGuideModel;
        }
    }

    /// <summary>
    /// Takes either kind of loaded data and tries the plain name first, then the name with
    /// ".prefab"; other data gives null.
    /// </summary>
    static GameObject? Template(object data, string name) => data switch
    {
        AssetContainer c => c.LoadAsset(name) ?? c.LoadAsset(name + ".prefab"),
        AssetBundle b => (b.LoadAsset(name) ?? b.LoadAsset(name + ".prefab")) as GameObject,
        _ => null,
    };

    static GameObject? Model(SkillGuideModelType t) => GuideModels.TryGetValue(t, out var m) && m.IsAlive ? m : null;
    static GameObject? Outside => Model(SkillGuideModelType.RANGE);

    static void Show(GameObject? m, bool on) { if (m != null) m.SetActive(on); }

    static void HideInside()
    {
        for (var t = SkillGuideModelType.CUBE; t <= SkillGuideModelType.SECTOR_120; t++) Show(Model(t), false);
    }

    public void Handle_PLAYER_PRESS_SKILL(SkillDragInfo info)
    {
        m_isSkillCanUse = info.skillId != 0 && info.isPress;
        // Reset first, so a release, or a skill without a guide model, leaves Update with nothing
        // to follow.
        m_isSkillRangeShow = false;
        if (!info.isPress || info.skillId == 0)
        {
            Show(Outside, false);
            HideInside();
            return;
        }
        m_skillId = info.skillId;
        var skill = GameDataManager.Inst.playerSkillData.GetSkillItem(info.skillId)?.skillData;
        if (skill == null || skill.guideData.skillGuideModelType == SkillGuideModelType.NONE) return;
        m_isSkillRangeShow = true;
        m_guideType = skill.guideData.skillGuideType;
        m_modelType = skill.guideData.skillGuideModelType;
        m_outSideCircleRadius = skill.useDistance;
        Show(Outside, true);
        // Needs m_guideType and m_modelType from the lines above, since it picks and scales the
        // shape by them.
        ShowDispModel(skill);
        RangeFollowPlayer();
        UpdateModelColor();
    }

    public void Handle_PLAYER_DRAG_SKILL(SkillDragInfo info)
    {
        // Stored before the turn is worked out, because the rotation is calculated from it.
        m_dragPosPct = info.pressPoint;
        m_isSkillCanUse = !info.isCancel;
        // The circle guides are not turned; RangeFollowPlayer moves the CIRCLE types to the aimed
        // point instead.
        if (m_guideType is not (SkillGuideType.NONE or SkillGuideType.CIRCLE_Self or SkillGuideType.CIRCLE) && Model(m_modelType) is { } inside)
            inside.Transform.Rotation = UseSkillHelpControl.CalcSkillRangeRotate(m_skillId, m_dragPosPct);
        UpdateModelColor();
    }

    /// <summary>The forms the game scene logic calls.</summary>
    public void OnPress(object? dragInfo) { if (dragInfo is SkillDragInfo i) Handle_PLAYER_PRESS_SKILL(i); }
    public void OnDrag(object? dragInfo) { if (dragInfo is SkillDragInfo i) Handle_PLAYER_DRAG_SKILL(i); }

    public void ShowDispModel(SkillItemData skill)
    {
        var g = skill.guideData;
        float use = skill.useDistance;
        // A guide without an inner shape shows only the outer circle, scaled to the skill's use
        // distance.
        if (m_modelType is SkillGuideModelType.RANGE or SkillGuideModelType.NONE)
        {
            Scale(Outside, use, use);
            HideInside();
            return;
        }
        var inside = Model(m_modelType);
        // The outer circle follows the inner shape for cubes and sectors, and the use distance for
        // circles. A cube of width 2 and height 8 is scaled 2 by 8 inside a circle of 8; a circle
        // of radius 3 with use distance 10 gives 3 inside 10.
        switch (m_guideType)
        {
            case SkillGuideType.CUBE: Scale(inside, g.width, g.height); Scale(Outside, g.height, g.height); break;
            case SkillGuideType.SECTOR: Scale(inside, g.radius, g.radius); Scale(Outside, g.radius, g.radius); break;
            case SkillGuideType.CIRCLE_Self or SkillGuideType.CIRCLE: Scale(inside, g.radius, g.radius); Scale(Outside, use, use); break;
        }
        // Hiding every inner shape before showing the chosen one clears away the shape of an
        // earlier skill.
        HideInside();
        Show(inside, true);
    }

    static void Scale(GameObject? m, float x, float z) { if (m != null) m.Transform.LocalScale = new Vector3(x, 1, z); }

    public void RangeFollowPlayer()
    {
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        var up = new Vector3(0, 0.2f, 0);
        var pos = hero.cacheTransform.Position;
        if (Outside is { } o) o.Transform.Position = pos + up;
        if (m_modelType == SkillGuideModelType.NONE || m_guideType == SkillGuideType.NONE || Model(m_modelType) is not { } inside) return;
        // Circle guides stand at the position calculated from skill and drag, other shapes at the
        // hero. Both are raised by 0.2.
        inside.Transform.Position = m_guideType is SkillGuideType.CIRCLE_Self or SkillGuideType.CIRCLE
            ? UseSkillHelpControl.CalcSkillDispPos(m_skillId, m_dragPosPct) + up
            : pos + up;
    }

    public void UpdateModelColor()
    {
        if (!m_isSkillRangeShow) return;
        Tint(Outside, m_isSkillCanUse ? CAN_USE_SKILL_OUTSIDE_COLOR : CANT_USE_SKILL_OUTSIDE_COLOR);
        if (m_modelType != SkillGuideModelType.NONE)
            Tint(Model(m_modelType), m_isSkillCanUse ? CAN_USE_SKILL_INSIDE_COLOR : CANT_USE_SKILL_INSIDE_COLOR);
    }

    static void Tint(GameObject? m, Color c)
    {
        // The colour goes on the renderer of the first child, not of the model itself, so a model
        // without children is left as it is.
        if (m == null || m.Transform.ChildCount == 0) return;
        m.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()?.material?.SetColor("_TintColor", c);
    }

    public override void Update()
    {
        if (m_isSkillRangeShow) RangeFollowPlayer();
    }

    public override void Clear()
    {
        m_modelType = SkillGuideModelType.NONE;
        // With no models built it stops here, because the Model calls below would go through
        // GuideModels and ask for the bundle.
        if (s_dicGuideModel.Count == 0) return;
        HideInside();
        Show(Outside, false);
    }
}
