using System.Numerics;
using ConfigData;
using PBFightConfig;

namespace Client;

/// <summary>The placement of an effect or bound object: Euler rotation (degrees), position, scale and bone.</summary>
public struct BindInfo
{
    public Vector3 eulerAngle;
    public Vector3 position;
    public Vector3 scale;
    public string? boneName;

    public static BindInfo Create() => new() { scale = Vector3.One };

    /// <summary>From a skill action's bind record: every vector as it stands (a zero scale stays zero).</summary>
    public static BindInfo Create(PBindInfo? info) => new()
    {
        eulerAngle = V(info?.eulerAngle), position = V(info?.position), scale = V(info?.scale), boneName = info?.boneName,
    };

    static Vector3 V(PVector3? v) => v == null ? Vector3.Zero : new Vector3(v.x, v.y, v.z);

    /// <summary>From an effect configuration row; an all-zero scale there means unit scale.</summary>
    public void FillData(EffectInfo row)
    {
        position = new Vector3(row.posX, row.posY, row.posZ);
        eulerAngle = new Vector3(row.angleX, row.angleY, row.angleZ);
        scale = new Vector3(row.scaleX, row.scaleY, row.scaleZ);
        if (scale.LengthSquared() < 1e-10f) scale = Vector3.One;
        boneName = row.boneName;
    }
}

/// <summary>Seat types of effect rows: where an effect is put.</summary>
public static class SeatType
{
    public const int Scene = 0;
    public const int SceneWithRoleBone = 1;
    public const int AttachRole = 2;
    public const int followTarget = 3;
    public const int SceneWithRoleBone_OnGround = 4;
    public const int FaceToRole = 5;
}

/// <summary>Status ids of the effect registry named by the native code.</summary>
public static class EfStatus
{
    public const int MoveHit = 1;
}

/// <summary>A scene thing effects hang on: a character or a bullet.</summary>
public interface ISceneThing
{
    Engine.Transform? transform { get; }
    Engine.Transform? FindBone(string name);
    EffectLogic? GetEffectLogic();
}

/// <summary>A scene thing that fights: it can be followed, has a display layer, a model scale and a heart height.</summary>
public interface IFightThing : ISceneThing
{
    uint characterId { get; }
    /// <summary>The model container object: its layer is the character's display layer, its y scale the model scale.</summary>
    Engine.Transform? modelContainer { get; }
    int heroTemplateId { get; }
    float headY { get; }
}
