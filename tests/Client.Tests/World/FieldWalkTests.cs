using System.Numerics;
using Client.Tests.Resources;
using Engine;
using Tools;

namespace Client.Tests.World;

/// <summary>
/// The whole client over the packed samples and the demo server, on the field map: the hero walks past the
/// gatekeeper, behind the garden wall, onto the jump point and into the west gate, as a player would.
/// </summary>
public class FieldWalkTests
{
    [Fact]
    public async Task Walking_the_field_plays_the_npcs_act_fades_the_wall_jumps_the_fence_and_the_gate_enters_the_town()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var f = new ClientFixture();
        PackedSamples.PrepareBoot();
        GameServerAddress.url = server.Url;
        var random = IdleRandomActControl.fnRandom;
        try
        {
            ClientBoot.CreateFirstScene();
            Until(f, () => f.Lines.Contains("MapTour: entered map 1002"), "the field", 8000);
            // the tour would fight or take the hero back to the town: the walk takes over
            Scripting.LuaState.Main!.DoString("MapTour.Update = function() end; pcall(function() AutoFightRobot.ins.IsAutoFightUse = false end)", "walk");
            SearchPathRobot.ins.StopMove(false);
            var hero = MainCityModule.GetHero()!;
            var things = MainCityModule.instance!.thingsContainer;

            // the gatekeeper waves now and then (every try succeeds here)
            IdleRandomActControl.fnRandom = () => 0f;
            Until(f, () => things.GetCharacter(GameServerMapPlay.NpcId) is NpcCharacter, "the gatekeeper");
            var npc = (NpcCharacter)things.GetCharacter(GameServerMapPlay.NpcId)!;
            Walk(f, hero, npc.cacheTransform.Position + new Vector3(1.5f, 0, 0), "next to the gatekeeper");
            Until(f, () => npc.idleRandomActControl?.avatarControl?.curAnimationName == "Born", "the gatekeeper's idle act");

            // the wall between the camera and the hero turns see-through, and back once the hero leaves it
            var wall = GameObject.Find("Occluder_1")!.GetComponent<MeshRenderer>()!;
            var solid = wall.sharedMaterial;
            var look = Camera.main!.Transform.Forward;
            var away = Vector3.Normalize(new Vector3(look.X, 0, look.Z));
            var centre = wall.Transform.Position;
            Walk(f, hero, centre + away * 2.5f, "behind the wall");
            Until(f, () => wall.sharedMaterial != solid, "the wall's see-through material");
            Assert.Equal(SceneAlphaBuilderTrigger.ALPHA_SHADER_DEFINE_NAME, wall.sharedMaterial!.shader!.Name);
            Walk(f, hero, centre - away * 6f, "in front of the wall");
            Until(f, () => wall.sharedMaterial == solid, "the wall's own material");

            // the jump point east of the entry asks the server, which grants the jump over the fence
            var jump = MapConfigUtil.GetMapItemCfg((int)GameServerMap.FieldMapId).jumpItemDic[1];
            hero.GotoPosition(jump.pos, null, null, null);
            Until(f, () => hero.isJumping, "the jump from the jump point");
            Until(f, () => Flat(hero.cacheTransform.Position, jump.endPos) < 0.5f && !hero.isJumping, "the landing over the fence");
            Assert.Contains("MapPoints: jump point 1", f.Lines);

            // the west gate: the scripts ask for its linked map and the server puts the hero into the town
            var gate = MapConfigUtil.GetMapItemCfg((int)GameServerMap.FieldMapId).entranceItems[0];
            // south of the rock by the path (the mesh keeps 0.4 from rocks, the hero's body has a radius of 0.5); the gate's own figure
            // stands in its middle: the hero stops inside its radius, beside it
            Walk(f, hero, new Vector3(40, 0, 56), "back through the fence's gap");
            hero.GotoPosition(gate.entrancePos + new Vector3(2.2f, 0, 0), null, null, null);
            Until(f, () => f.Lines.Count(l => l == "MapTour: entered map 1001") == 2, "the town through the west gate", 2400);
            Assert.Equal((int)GameServerMap.TownMapId, MainCityModule.GetCurrentMapId());
            Assert.Contains("MapTour: through entrance 1", f.Lines);
            Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
        }
        finally
        {
            IdleRandomActControl.fnRandom = random;
            GameServerAddress.url = "";
            PreLoadBundle.GetDBTable = null;
            PackedSamples.EndBoot();
        }
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    static void Until(ClientFixture f, Func<bool> done, string what, int frames = 1200) =>
        Assert.True(f.Host.StepUntil(done, frames, 180), what + $" (hero at {MainCityModule.GetHero()?.cacheTransform.Position}, moving {MainCityModule.GetHero()?.isMoving}):\n" + string.Join("\n", f.Lines.Where(l => !l.StartsWith("DebugTimeStep") && !l.Contains("进度")).TakeLast(40)));

    /// <summary>Sends the hero along the navigation mesh and waits until it stands there.</summary>
    static void Walk(ClientFixture f, HeroCharacter hero, Vector3 to, string what, int frames = 1200)
    {
        hero.GotoPosition(to, null, null, null);
        Until(f, () => !hero.isMoving && Flat(hero.cacheTransform.Position, to) < 1f, what, frames);
    }
}
