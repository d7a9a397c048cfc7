using System.Numerics;
using Engine;
using Tools;
using Widgets;

namespace Client.Tests.World;

/// <summary>
/// The whole boot over the packed samples with the demo game server: a click beside a small goblin walking in the
/// town, where the ray from the camera meets the ground, selects the goblin rather than walking the hero there.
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
}
