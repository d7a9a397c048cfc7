/*
 * Carries launch values to BulletThing: Ready takes the placement and data, UseSkill the launcher,
 * ids and target.
 */
using System.Numerics;

namespace Client;

/// <summary>The creation record of a bullet.</summary>
public class BulletThingInfo
{
    public uint heroId;
    public uint id;
    public Vector3 pos;
    public Vector3 fight_heroPos;
    public int temp_Id;
    public float angle;
    public uint fight_TargetId;
    /// <summary>
    /// Aim point used when fight_TargetId finds no fighter.
    /// </summary>
    public Vector3 fight_tPosition;
    public bool isLocal;
    public string? hitSound;
    public PBFightConfig.EData_ShootBullet? data;
}
