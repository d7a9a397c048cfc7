/*
 * Turns clicks into marker objects and prints their world positions. OnClick casts a ray from the
 * main camera through the pointer, puts a copy of the template at the ground hit and adds it to
 * the list that DrawPoints later reads. The copies are children of this component's transform.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Widgets;

namespace Client;

/// <summary>Lays out monster points: a click on the ground places a marker copy of <see cref="monster"/>; <see cref="DrawPoints"/> logs them.</summary>
public class AutoMonsterPoint : Component, IUIEventReceiver
{
    public GameObject? monster;
    public List<GameObject> monsters = new();

    public void OnClick()
    {
        var mouse = PointerInput.pointers.FirstOrDefault(p => p.Id == 0);
        // FirstOrDefault gives a default value when no pointer has id 0, so presence is checked
        // separately before the position is used.
        if (!PointerInput.pointers.Exists(p => p.Id == 0)) return;
        if (mouse.Position.X < 0 || mouse.Position.Y < 0 || mouse.Position.X > Camera.ScreenWidth || mouse.Position.Y > Camera.ScreenHeight) return;
        var cam = Camera.main;
        if (cam == null || monster == null) return;
        var ray = cam.ScreenPointToRay(mouse.Position);
        int ground = Layers.NameToLayer(BattleTools.layer_Ground);
        int mask = Layers.Mask(BattleTools.layer_Ground, BattleTools.layer_Character, BattleTools.layer_PlayerName);
        // Characters and player names are in the mask so that they stop the ray too; a click on
        // one then fails the ground test and places nothing, instead of reaching the ground behind
        // it.
        if (!Engine.Physics.Raycast(ray.origin, ray.direction, out var hit, 1000f, mask) || hit.gameObject.Layer != ground) return;
        var copy = Instantiate(monster, hit.point, Quaternion.Identity, Transform);
        copy.Transform.LocalScale = new Vector3(250);
        copy.Layer = Layers.NameToLayer(BattleTools.layer_Default);
        var collider = copy.GetComponent<Collider>();
        if (collider != null) collider.enabled = false;
        monsters.Add(copy);
    }

    /// <summary>Logs one line per placed copy that still exists and is active, then "Done".</summary>
    public void DrawPoints()
    {
        var sb = new StringBuilder();
        foreach (var m in monsters)
        {
            // Skipped copies stay in the list, so one that is activated again shows up in the next
            // log.
            if (m == null || !m.IsAlive || !m.ActiveSelf) continue;
            var p = m.Transform.Position;
            sb.Append("x:").Append(p.X.ToString(CultureInfo.InvariantCulture)).Append('\t')
              .Append("y:").Append(p.Y.ToString(CultureInfo.InvariantCulture)).Append('\t')
              .Append("z:").Append(p.Z.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        Log.Info(sb.ToString());
        Log.Info("Done");
    }
}
