/*
 * Plays the local server's answers through the client's hit code, from a cast request to the
 * number shown. The constructor installs the server's skill part, sets up a camera and a tick
 * timer, and adds callbacks that pass hp changes, area alerts and area releases on to the
 * presentation. Casts go out as network messages, so a test must step the world until its answers
 * have arrived. The callbacks leave their traces in the lists and the counter that the tests wait
 * on.
 */
using System.Numerics;
using Engine;
using PBFightConfig;
using Tools;

namespace Client.Tests.Combat;

/// <summary>The local server's hit, area alert and area release answers played out through the hit presentation.</summary>
public sealed class HitStreamTests : IDisposable
{
    readonly SkillWorld s = new();
    readonly List<string> shown = new();
    readonly List<AoeAlertEffectContainer> alerts = new();
    int releases;

    public HitStreamTests()
    {
        GameServerSkill.Install(s.Server);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 8, -12);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        GameVars.mainCamera = cam;
        // A timer that is already present is kept; Dispose clears the field in both cases.
        GameVars.tickUtils ??= new GameObject("ticks").AddComponent<TickUtils>();
        // the map's handlers of 3452, 3459 and 3460
        s.Net.AddCallBack(NetConst.MSG_GC_MAP_HP_CHANGE_NEW_NTF, e => HitScript.HandlerHitTarget((map.HpChangeNewNtf)((NetMsgData)e.data!).data!), typeof(map.HpChangeNewNtf));
        s.Net.AddCallBack(NetConst.MSG_GC_MAP_RELEASE_AOE_ALERT, e =>
        {
            var c = new GameObject("aoeAlert:-1").AddComponent<AoeAlertEffectContainer>();
            c.Init((map.ReleaseAoeAlert)((NetMsgData)e.data!).data!);
            alerts.Add(c);
        }, typeof(map.ReleaseAoeAlert));
        s.Net.AddCallBack(NetConst.MSG_GC_MAP_RELEASE_AOE_NTF, e => { releases++; HitScript.HandlerAoeRelease((map.ReleaseAoeNtf)((NetMsgData)e.data!).data!); }, typeof(map.ReleaseAoeNtf));
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(HitScript.SkillHitEvent, e =>
        {
            var h = (map.HpChangeNewNtf)e.data!;
            shown.Add(Math.Abs(h.changeHp) + (h.dead ? " dead" : ""));
        });
    }

    public void Dispose()
    {
        GameVars.mainCamera = null;
        GameVars.tickUtils = null;
        s.Dispose();
    }

    /// <summary>
    /// The point is given in the server's two coordinates and serves as both the caster's position
    /// and the target position; target 0 means a cast without a target.
    /// </summary>
    void Cast(int skill, uint target, float x = 0, float y = 0) => s.Net.Cs_Send(NetConst.MSG_CG_MAP_RELEASE_SKILL_NEW, new map.ReleaseSkillNewReq
    {
        playerID = 7001, skillTypeID = (uint)skill, targetID = target, pos = new role.Position { x = x, y = y }, targetPos = new role.Position { x = x, y = y },
    });

    [Fact]
    public void Three_strikes_show_their_numbers_the_third_kills_and_a_split_skill_shows_its_parts()
    {
        s.Monster(90, new Vector3(0, 0, 2));
        for (int i = 0; i < 3; i++) Cast(SkillWorld.Strike, 90);
        // frames of almost no game time while the answers come: on a loaded machine the first number would
        // otherwise have flown away before the third arrives
        Assert.True(s.W.Fx.Host.StepUntil(() => shown.Count == 3, maxSteps: 100_000, maxWallSeconds: 10, dt: 1e-5f), "three hits");
        Assert.Equal(["120", "120", "120 dead"], shown);
        Assert.Equal(3, DamageTipsManager.ins.activeCount);

        // The next strike of 120 is shown as 120 * 0.25 = 30 and 120 * 0.75 = 90.
        var split = new Edata_TimeOutSplitHit { showTimes = { 0.05f, 0.1f }, showRatios = { 0.25f, 0.75f } };
        HitScript.SetTimeOutSplitHit(SkillWorld.Strike, split);
        Cast(SkillWorld.Strike, 90);
        s.Until(() => shown.Count == 5, "the split parts");
        Assert.Equal(["30", "90"], shown.Skip(3));
    }

    [Fact]
    public void A_cast_at_a_point_warns_of_its_area_and_releases_it()
    {
        Cast(SkillWorld.Area, 0, 3, 4);
        s.Until(() => alerts.Count == 1 && releases == 1, "the area answers");
        // The alert carries the id of the caster, and a cast on bare ground shows no number.
        Assert.Equal(7001u, alerts[0].objID);
        Assert.Empty(shown);
    }
}
