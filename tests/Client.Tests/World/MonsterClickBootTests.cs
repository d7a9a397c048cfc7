using System.Numerics;
using Engine;
using Tools;
using Widgets;

namespace Client.Tests.World;

/// <summary>
/// The whole boot over the packed samples with the demo game server: a click beside a small goblin walking in the
/// town, where the ray from the camera meets the ground, selects the goblin rather than walking the hero there; a
/// click on a goblin standing at the hero's side on arrival in the field, where the ray meets the hero's own body first
/// and the map's jump point lies under the camera, selects the goblin.
/// </summary>
public class MonsterClickBootTests
{
    [Fact]
    public async Task A_click_beside_a_walking_goblin_selects_it()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        bool Seen(string line) { lock (f.Lines) return f.Lines.Contains(line); }
        var clicked = new List<uint>();
        void OnLua(string name, object? body) { if (name == NoticeConst.CHARACTER_CLICKED) clicked.Add(Convert.ToUInt32(body)); }
        LuaFacade.Sent += OnLua;
        try
        {
            // the tour closes the first map's windows as it starts walking: the map is free for clicks then
            Assert.True(f.Host.StepUntil(() => Seen("MapTour: walking to map 1002"), 9000, 60), boot.Log());
            var things = MainCityModule.instance!.thingsContainer;
            var cam = Camera.main!;
            var panel = MainCityModule.instance.touchPanel!.GameObject;
            FightCharacter? goblin = null;
            Vector2 at = default;
            // a goblin on its way, on screen, with the map panel under the point beside it
            bool Found()
            {
                foreach (var c in things.dicCharacters.Values)
                {
                    if (c is not FightCharacter { info.type: CharacterType.Monster, isMoving: true, isDead: false } m) continue;
                    var feet = cam.WorldToScreenPoint(m.cacheTransform.Position);
                    var head = cam.WorldToScreenPoint(m.cacheTransform.Position + new Vector3(0, 1f, 0));
                    var side = cam.WorldToScreenPoint(m.cacheTransform.Position + cam.Transform.Right * (m.characterController?.radius ?? 0.5f));
                    var p = new Vector2((feet.X + head.X) / 2 + (side.X - feet.X) + 10, (feet.Y + head.Y) / 2);
                    if (feet.Z <= 0 || p.X < 50 || p.X > Camera.ScreenWidth - 50 || p.Y < 50 || p.Y > Camera.ScreenHeight - 50) continue;
                    if (UICamera.Raycast(p) != panel || OnABody(p) || Crowded(m, p)) continue;
                    goblin = m;
                    at = p;
                    return true;
                }
                return false;
            }
            // no other character stands near the point on screen (body or name)
            bool Crowded(FightCharacter m, Vector2 p)
            {
                foreach (var o in things.dicCharacters.Values)
                {
                    if (ReferenceEquals(o, m) || !o.IsAlive) continue;
                    var at = cam.WorldToScreenPoint(o.cacheTransform.Position + new Vector3(0, 1f, 0));
                    if (at.Z > 0 && Vector2.Distance(new Vector2(at.X, at.Y), p) < 160) return true;
                }
                return false;
            }
            // where the click lands the ray from the camera meets the ground, not a body
            bool OnABody(Vector2 p)
            {
                var ray = cam.ScreenPointToRay(p);
                return !Physics.Raycast(ray.origin, ray.direction, out var hit, 1000f, Layers.Mask(BattleTools.layer_Ground, BattleTools.layer_Character))
                    || hit.gameObject!.Layer == GameLayer.CHARACTER;
            }
            Assert.True(f.Host.StepUntil(Found, 3000, 60), "no walking goblin on screen\n" + boot.Log());

            void Click(Vector2 p)
            {
                try
                {
                    PointerInput.injected = true;
                    PointerInput.Set(0, p, true);
                    f.Host.Step(1f / 30f);
                    PointerInput.Set(0, p, false);
                    f.Host.Step(1f / 30f, 2);
                }
                finally { PointerInput.Reset(); }
            }
            Click(at);
            Assert.Equal([goblin!.id], clicked);
            var help = MainCityModule.GetHero()!.useSkillHelpControl!;
            Assert.Equal(goblin.id, help.focusTargetId);

            // its overhead name takes a click too
            help.SetFocusCharacter(0);
            var heads = ((GameSceneLogic)MainCityModule.instance.sceneLogic!).m_head3DLogic;
            var name = cam.WorldToScreenPoint(heads.GetCharacterHeadPanel(goblin.id)!.Transform.Position);
            Click(new Vector2(name.X, name.Y));
            Assert.Equal([goblin.id, goblin.id], clicked);
            Assert.Equal(goblin.id, help.focusTargetId);
            Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
        }
        finally { LuaFacade.Sent -= OnLua; }
    }

    static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public async Task A_click_on_a_goblin_beside_the_hero_where_the_hero_stands_in_front_selects_the_goblin()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        // the player plays from here: the field's goblins come up to the hero and strike
        var hero = boot.PlayInField();
        var help = hero.useSkillHelpControl!;
        var things = MainCityModule.instance!.thingsContainer;
        var cam = Camera.main!;
        var panel = MainCityModule.instance.touchPanel!.GameObject;
        FightCharacter? goblin = null;
        Vector2 at = default;
        (Vector2 feet, Vector2 head, float z) Figure(BaseCharacter c)
        {
            var feet = cam.WorldToScreenPoint(c.cacheTransform.Position);
            var head = cam.WorldToScreenPoint(c.cacheTransform.Position + new Vector3(0, 1f, 0));
            return (new Vector2(feet.X, feet.Y), new Vector2(head.X, head.Y), feet.Z);
        }
        // a goblin standing within 2 m of the hero, and a point on its figure where the ray meets the hero's body
        bool Found()
        {
            if (hero.isDead) return false;
            foreach (var c in things.dicCharacters.Values)
            {
                if (c is not FightCharacter { info.type: CharacterType.Monster, isMoving: false, isDead: false } m) continue;
                if (BattleTools.GetDistanceFor2D(m.cacheTransform.Position, hero.cacheTransform.Position) > 2f) continue;
                var (feet, head, z) = Figure(m);
                if (z <= 0) continue;
                for (float t = 0; t <= 1f; t += 0.125f)
                    for (float dx = -12; dx <= 12; dx += 6)
                    {
                        var p = Vector2.Lerp(feet, head, t) + new Vector2(dx, 0);
                        if (p.X < 50 || p.X > Camera.ScreenWidth - 50 || p.Y < 50 || p.Y > Camera.ScreenHeight - 50) continue;
                        if (UICamera.Raycast(p) != panel) continue;
                        var ray = cam.ScreenPointToRay(p);
                        if (!Physics.Raycast(ray.origin, ray.direction, out var hit, 1000f, Layers.Mask(BattleTools.layer_Ground, BattleTools.layer_Character))
                            || hit.gameObject?.GetComponentInParent<BaseCharacter>() is not HeroCharacter) continue;
                        // no other figure near the point
                        if (things.dicCharacters.Values.Any(o => !ReferenceEquals(o, m) && !ReferenceEquals(o, hero) && o.IsAlive
                            && Figure(o) is var fo && fo.z > 0 && ToSegment(p, fo.feet, fo.head) < 50)) continue;
                        goblin = m;
                        at = p;
                        return true;
                    }
            }
            return false;
        }
        Assert.True(f.Host.StepUntil(Found, 3000, 60), "no goblin standing behind the hero's body\n" + boot.Log());
        help.SetFocusCharacter(0);
        try
        {
            PointerInput.injected = true;
            PointerInput.Set(0, at, true);
            f.Host.Step(1f / 30f);
            PointerInput.Set(0, at, false);
            f.Host.Step(1f / 30f, 2);
        }
        finally { PointerInput.Reset(); }
        Assert.Equal(goblin!.id, help.focusTargetId);
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
