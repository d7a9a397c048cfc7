using Engine;

namespace Client;

/// <summary>The hiding of the scene things' effects and containers: their trees to the "Hide" layer and back.</summary>
public static class ThingLayers
{
    public static void Hide(params Component?[] parts)
    {
        foreach (var p in parts) if (p != null && p.IsAlive) BaseCharacter.ChangeAllLayer(p.GameObject, GameLayer.HIDE, true);
    }

    public static void Show(params Component?[] parts)
    {
        foreach (var p in parts) if (p != null && p.IsAlive) BaseCharacter.ChangeAllLayer(p.GameObject, GameLayer.DEFAULT_LAYER, false);
    }

    public static void Hide(GameObject? obj)
    {
        if (obj != null && obj.IsAlive) BaseCharacter.ChangeAllLayer(obj, GameLayer.HIDE, true);
    }

    public static void Show(GameObject? obj, int fallback = GameLayer.DEFAULT_LAYER)
    {
        if (obj != null && obj.IsAlive) BaseCharacter.ChangeAllLayer(obj, fallback, false);
    }
}
