/*
 * Checks the shapes drawn on the ground while a skill button is held: which guide models appear,
 * their size, place and tint, and when they go. A test defines the Lua skill functions, puts
 * template models where the loader looks for the guide bundle, clears the static model cache,
 * creates a hero and registers a skill. It then calls the press and drag handlers of
 * ScenePlayerEffLogic directly and inspects the models.
 */
using System.Numerics;
using Client.LoadUtil;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Things;

[Collection(EngineCollection.Name)]
public class AimingGuideTests
{
    /// <summary>The four guide templates (a flat child with a mesh renderer each) as the loaded guide bundle.</summary>
    internal static void InstallGuideModels()
    {
        // Stored under the converted bundle URL, the key the loader files loaded bundles by, so
        // the guide code finds it without a file. The mesh sits on a child because the tint is
        // read from the first child's renderer, and the roots start inactive so that a template
        // does not itself show as a guide.
        var c = new AssetContainer();
        foreach (var name in new[] { "InsideCube", "InsideCircle", "InsideSector_120", "OutsideCircle" })
        {
            var root = new GameObject(name);
            var child = new GameObject("mesh");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<MeshFilter>().sharedMesh = Mesh.Plane("guide", 1f);
            child.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color") ?? Shader.Error);
            root.SetActive(false);
            c.dicPrefab[name] = root;
        }
        ((LoaderTools)GameVars.loader!).data[LoaderTools.ConvertUrl(ScenePlayerEffLogic.GuideBundle)] = c;
    }

    /// <summary>
    /// Fixed answers for the Lua functions the skill data relies on, to be run before a skill is
    /// built. They declare no parameters, since Lua drops surplus arguments, so callers may still
    /// pass a skill id.
    /// </summary>
    const string SkillPorts = """
        function LuaPort_GetSkillIconById() return "" end
        function LuaPort_GetSkillCDTime() return 0 end
        function LuaPort_GetSkillTagStr() return "" end
        function LuaPort_GetSkillPostPoseCDTime() return 0 end
        function LuaPort_GetSkillAutoFightWeight() return 1 end
        function LuaPort_GetSkillIsAutoFight() return true end
        function LuaPort_GetSkillArrayIndexBySkillID() return -1 end
        function LuaPort_GetSkillPlanSkillIndexBySkillID() return -1 end
        function LuaPort_GetSkillCountBySkillID() return 0 end
        function LuaPort_GetSkillIsForbiddenBySkillID() return false end
        """;

    /// <summary>
    /// Registers the skill in the shared player data, where the handlers look it up by id; a second
    /// call with the same id replaces the first. Sizes that a shape does not use are passed as 0.
    /// </summary>
    static void Skill(int id, SkillGuideType type, SkillGuideModelType model, float w, float h, float r, float use)
    {
        var data = new SkillItemData(id) { useDistance = use };
        data.guideData.skillGuideType = type;
        data.guideData.skillGuideModelType = model;
        data.guideData.width = w;
        data.guideData.height = h;
        data.guideData.radius = r;
        GameDataManager.Inst.playerSkillData.skillItemDic[id] = new PlayerSkillItemData(id, data);
    }

    /// <summary>
    /// Depends on the model keeping its mesh as the first child, as the templates above are built.
    /// </summary>
    static Color Tint(GameObject m) => m.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.material!.GetColor("_TintColor");

    [Fact]
    public void A_rectangle_skill_shows_its_size_turns_red_on_cancel_and_cyan_back_and_hides_on_release()
    {
        using var w = new ThingWorld();
        w.W.Run(SkillPorts);
        InstallGuideModels();
        // The cache is static and may still hold models from an earlier test; emptied, it has to
        // be filled from the templates just installed.
        ScenePlayerEffLogic.s_dicGuideModel.Clear();
        var hero = w.Hero(4, 2);
        Skill(11, SkillGuideType.CUBE, SkillGuideModelType.CUBE, 3, 8, 0, 6);
        var part = new ScenePlayerEffLogic();
        part.Handle_PLAYER_PRESS_SKILL(new SkillDragInfo { skillId = 11, isPress = true });
        var models = ScenePlayerEffLogic.s_dicGuideModel;
        var cube = models[SkillGuideModelType.CUBE];
        var outside = models[SkillGuideModelType.RANGE];
        Assert.True(cube.ActiveSelf && outside.ActiveSelf);
        Assert.False(models[SkillGuideModelType.CIRCLE].ActiveSelf);
        // Width 3 goes to X and height 8 to Z. The outer ring takes the 8 for both axes and not
        // the use distance of 6, which is why the two values differ here.
        Assert.Equal(new Vector3(3, 1, 8), cube.Transform.LocalScale);
        Assert.Equal(new Vector3(8, 1, 8), outside.Transform.LocalScale);
        // Raised 0.2 above the hero's position.
        Assert.Equal(hero.cacheTransform.Position + new Vector3(0, 0.2f, 0), outside.Transform.Position);
        Assert.Equal(ScenePlayerEffLogic.CAN_USE_SKILL_INSIDE_COLOR, Tint(cube));
        var at = cube.Transform.Position;
        // A cancelling drag changes the colours only: although the press point has moved to (0.5,
        // 0), the cube must stay where it was. The same drag without isCancel then brings the
        // usable tint back.
        part.Handle_PLAYER_DRAG_SKILL(new SkillDragInfo { skillId = 11, isPress = true, pressPoint = new Vector2(0.5f, 0), isCancel = true });
        Assert.Equal(ScenePlayerEffLogic.CANT_USE_SKILL_INSIDE_COLOR, Tint(cube));
        Assert.Equal(ScenePlayerEffLogic.CANT_USE_SKILL_OUTSIDE_COLOR, Tint(outside));
        Assert.Equal(at, cube.Transform.Position);
        part.Handle_PLAYER_DRAG_SKILL(new SkillDragInfo { skillId = 11, isPress = true, pressPoint = new Vector2(0.5f, 0) });
        Assert.Equal(ScenePlayerEffLogic.CAN_USE_SKILL_OUTSIDE_COLOR, Tint(outside));
        part.Handle_PLAYER_PRESS_SKILL(new SkillDragInfo { skillId = 11, isPress = false });
        Assert.False(cube.ActiveSelf || outside.ActiveSelf);
    }

    [Fact]
    public void A_skill_without_a_guide_model_shows_nothing()
    {
        using var w = new ThingWorld();
        w.W.Run(SkillPorts);
        InstallGuideModels();
        ScenePlayerEffLogic.s_dicGuideModel.Clear();
        w.Hero(0, 0);
        Skill(12, SkillGuideType.CIRCLE, SkillGuideModelType.NONE, 0, 0, 2, 6);
        var part = new ScenePlayerEffLogic();
        part.Handle_PLAYER_PRESS_SKILL(new SkillDragInfo { skillId = 12, isPress = true });
        // Checked apart from the models, because the next assert also holds when no model was
        // created.
        Assert.False(part.m_isSkillRangeShow);
        Assert.DoesNotContain(ScenePlayerEffLogic.GuideModels.Values, m => m.ActiveSelf);
    }
}
