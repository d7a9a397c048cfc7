/*
 * Installs the packed sample configuration, checks that the skill rows can be looked up by id, and
 * plays the dash on a dummy fighter. The loader, the module instance and the fighter's entry in
 * things are set up before the cast record is handed to the skill control.
 */
using System.Numerics;
using Client.Tests.CoreServices;
using Engine;
using PBFightConfig;

namespace Client.Tests.Combat;

/// <summary>The sample hero's three skills as the packed sample configuration gives them.</summary>
public sealed class SampleSkillTests : IDisposable
{
    readonly ClientFixture fx = new();
    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_dash_row_moves_the_caster_to_the_move_point_and_the_combo_rows_exist()
    {
        ConfigTestPackage.InstallInLoader(ConfigTestPackage.Sample());
        ConfigManager.ReadyConfig();
        foreach (int id in new[] { 101000001, 101000101, 101000201, 201000001, 202000001, SkillControl.FallbackActId })
            Assert.NotNull(ConfigManager.GetConfigData_ItemById<PBSkillActInfo>(id));

        var module = new GameObject("map").AddComponent<MainCityModule>();
        MainCityModule.instance = module;
        var dasher = new GameObject("dasher").AddComponent<DummyCharacter>();
        dasher.info = new CCharacterInfo_Fight { id = 4, type = CharacterType.Player, moveSpeed = 5 };
        module.things[4] = dasher;
        dasher.Init();
        var cast = new FightData { skillId = 201000001, launchId = 4, sPosition = Vector3.Zero, mPosition = new Vector3(0, 0, 6) };
        dasher.skillControl!.NetUseSkill(cast);
        // Seven frames are about 0.23 s, when the dasher must be between start and goal: a jump
        // straight to z = 6 would fail the range. Thirty more frames let it finish exactly on the
        // move point.
        fx.Host.Step(1f / 30f, 7);
        float mid = dasher.cacheTransform.Position.Z;
        Assert.InRange(mid, 1f, 5.5f);
        fx.Host.Step(1f / 30f, 30);
        Assert.Equal(new Vector3(0, 0, 6), dasher.cacheTransform.Position);
        Assert.False(dasher.skillControl.isRuning);
    }
}
