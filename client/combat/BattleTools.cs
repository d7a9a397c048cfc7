using System.Numerics;
using Engine;

namespace Client;

/// <summary>Geometry and object helpers of the combat code.</summary>
public static partial class BattleTools
{
    // movement tuning, open to the scripts (ResetStatics puts the start values back)
    public static float turnSpeed = 720f, autoNavSpeed = 100f, limitTweenAngle = 135f;
    public static float offsetGroundHeight = 0.1f, checkGroundMaxDistance = 2000f;
    /// <summary>How far above the ground height a thing still counts as on the ground.</summary>
    public static float onGroundHeight = 0f;
    public static Vector3 gravity = new(0, -9.8f, 0);
    public const string layer_Ground = "Ground", layer_Character = "Character", layer_Scene = "Scene",
        layer_Animation = "Animation", layer_Hide = "Hide", layer_Default = "Default", layer_ColliderWithWall = "ColliderWithWall",
        layer_AirWall = "AirWall", layer_DamageBox = "DamageBox", layer_BearBox = "BearBox", layer_Story = "StoryPlot",
        layer_PlayerName = "PlayerName", layer_Widget = "Layer8", layer_Post = "Layer9", layer_UI = "UI",
        layer_StoryScene = "StoryScene", layer_Water = "Water";
    public static float moveSpeed = 7f, jumpMaxDis = 2f, jumpHeight = 3f, chaseUpdateDistance = 2f,
        searchTargetRangeBySkill = 15f, bounceWeaken = 0.4f;

    public static int GetLayerMask(string layerName) => Layers.Mask(layerName);
    public static int GetLayerMask(int layerId) => 1 << (layerId & 31);

    /// <summary>The one-bit mask of the "Character" layer, the form the physics queries take.</summary>
    public static int GetCharacterLayer() => GetLayerMask(layer_Character);

    /// <summary>A server angle (radians) as an engine yaw in degrees.</summary>
    public static float GetServerAngleToClient(float a)
    {
        double r = a < 0 ? a + 2 * Math.PI : a;
        return (float)((2.5 * Math.PI - r) * 180.0 / Math.PI);
    }

    /// <summary>The ground height under (x, z): a ray down from 1000 onto "Ground", plus the offset.</summary>
    public static bool GetGroundHeightCheck(float x, float z, out float height)
    {
        if (EngineHost.Current != null && Engine.Physics.Raycast(new Vector3(x, 1000f, z), -Vector3.UnitY, out var hit,
                checkGroundMaxDistance, Layers.Mask(layer_Ground)))
        {
            height = hit.point.Y + offsetGroundHeight;
            return true;
        }
        height = 0f;
        return false;
    }

    /// <summary>The point on the ground (height 0 when none), snapped to the navigation mesh within 200 when it can be.</summary>
    public static void GetFixYPosition(Vector3 point, out Vector3 result) => result = FixY(point.X, point.Z, 0f);

    /// <summary>The server position form: x = pos.x, z = pos.y; without ground the fallback height is given.</summary>
    public static void GetFixYPosition(role.Position pos, float fallbackY, out Vector3 result) => result = FixY(pos.x, pos.y, fallbackY);

    /// <summary>The server position form: x = pos.x, z = pos.y; without ground the hero's height (0 without a hero).</summary>
    public static void GetFixYPosition(role.Position pos, out Vector3 result) =>
        result = FixY(pos.x, pos.y, MainCityModule.GetHero() is { IsAlive: true } hero ? hero.cacheTransform.Position.Y : 0f);

    static Vector3 FixY(float x, float z, float fallbackY)
    {
        var p = new Vector3(x, GetGroundHeightCheck(x, z, out var h) ? h : fallbackY, z);
        return NavPathUtils.SampleNavPosition(p, out var snapped, -1, 200f) ? snapped : p;
    }

    /// <summary>The distance in the ground plane (height ignored).</summary>
    public static float GetDistanceFor2D(Vector3 start, Vector3 end)
    {
        float dx = end.X - start.X, dz = end.Z - start.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Puts the object and all its descendants on the layer.</summary>
    public static void ChangeAllLayer(Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        for (int i = 0; i < transform.ChildCount; i++) ChangeAllLayer(transform.GetChild(i), layer);
    }
}
