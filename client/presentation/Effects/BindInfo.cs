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

/// <summary>Fight data of an effect owner that is no character (characters give their record).</summary>
public interface IEffectFighter
{
    uint characterId { get; }
    /// <summary>The model container object: its layer is the display layer, its y scale the model scale.</summary>
    Engine.Transform? modelContainer { get; }
    int heroTemplateId { get; }
    float headY { get; }
}

/// <summary>What effects read of their owner: whether it fights, its id, model container, template and head height.</summary>
public static class EffectOwner
{
    public static bool IsFighter(IBaseThing? t) => t is IFightThing or IEffectFighter;
    public static uint Id(IBaseThing t) => t is IEffectFighter f ? f.characterId : (t as BaseCharacter)?.id ?? 0;
    public static Engine.Transform? Model(IBaseThing t) => t is IEffectFighter f ? f.modelContainer : t.transform;
    public static int TemplateId(IBaseThing t) => t is IEffectFighter f ? f.heroTemplateId : (t as BaseCharacter)?.info?.heroTmpId ?? 0;
    public static float HeadY(IBaseThing t) => t is IEffectFighter f ? f.headY : (t as BaseCharacter)?.info?.headY ?? 0;
}
