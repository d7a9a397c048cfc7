using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// A tap on the map ground walks the hero there: the press and release of the first pointer within a few pixels,
/// a ray from the main camera onto the "Ground" layer, a navigation path, and the hero's move report.
/// </summary>
public class MapTouchWalk : Component
{
    const float MaxSlide = 12f;
    Vector2? pressAt;

    protected override void Update()
    {
        var pointers = PointerInput.pointers;
        if (pointers.Count == 0) { pressAt = null; return; }
        var p = pointers[0];
        if (p.Down) { pressAt ??= p.Position; return; }
        if (pressAt is not { } from) return;
        pressAt = null;
        if (Vector2.Distance(from, p.Position) <= MaxSlide) Tap(p.Position);
    }

    /// <summary>A tap the scripts make (screen pixels from the top-left).</summary>
    public static bool TapAt(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>Walks the hero to the ground under a screen point; false when nothing there can be reached.</summary>
    public static bool Tap(Vector2 screen)
    {
        var hero = MainCityModule.GetHero();
        var cam = Camera.main;
        if (hero == null || cam == null || GameScene.instance.isBusy || !hero.stateControl.canMove) return false;
        var ray = cam.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray.origin, ray.direction, out var hit, 2000f, Layers.Mask(BattleTools.layer_Ground, "Character"))) return false;
        if (hit.gameObject is { Layer: GameLayer.CHARACTER } picked)
        {
            MainCityModule.instance?.OnClickCharacter(picked.GetComponentInParent<BaseCharacter>());
            return true;
        }
        if (!NavPathUtils.FindPath(hero.cacheTransform.Position, hit.point, NavPathUtils.helpsNavMeshPath, NavPathUtils.areaMask, 3f)) return false;
        AppFacade.instance?.SendNotification("PLAYER_EXECUTE_HAND_CONTROL");
        hero.moveControl.StartMoveByPath(NavPathUtils.helpsNavMeshPath);
        hero.PlayRun();
        Log.Info($"hero walks to ({hit.point.X:0.#}, {hit.point.Z:0.#})");
        return true;
    }
}
