/*
 * Names the int values that mark choices in skill data, one holder class per setting. The classes
 * carry no state, and plain ints let the compiler accept a code from the wrong group. Event codes
 * select the class SkillManager creates, while a group such as CameraAnimatorType picks a branch
 * inside one event.
 */
namespace Client;

// Integer codes carried by the skill action configuration.

public class PSkillEventType
{
    /// <summary>
    /// SkillManager's constructor registers event classes under literal numbers, not these names,
    /// so a code added or renumbered here needs the same change there. For example, 23 creates
    /// AEvent_CameraAnimator; 0 is unregistered, so CreateEvent throws and TryCreateEvent logs once
    /// and returns null.
    /// </summary>
    public const int PlayAnimation = 1, AddEffect = 2, MoveToDestination = 3, ShootBullet = 4, ShakeCamera = 5, Hit = 6,
        Shadow = 7, DestroyMe = 8, Jump = 9, PlaySound = 10, MoveBySpeed = 11, AnimationSpeed = 12, ComboInput = 13,
        AutoGravity = 14, EnableChangeFace = 15, ExecuteAction = 16, FixedWalkArea = 17, MoveToTarget = 18, BezierMove = 19,
        DisplayAvatar = 20, EnableFreeMove = 21, ChangeMoveSpeed = 22, CameraAnimator = 23, ShowUI = 24,
        BezierMoveByArrow = 25, TimeOutHit = 26, WalkAttack = 27, TimeOutSplitHit = 28, TalkDialog = 29, ChangeFaceDir = 30;
}

public class ActPlayMode { public const int Play = 0, CrossFade = 1; }
public class EffectTargetType { public const int self = 0, target = 1, targetPoint = 2; }
public class TargetMode_ShootBullet { public const int skillTarget = 0, skillPos = 1; }
public class Bullet_PosType { public const int None = 0, WalkArea = 1, OnGround = 2, Air = 3; }
public class HitRangeType { public const int Single = 0, Sector = 1, Sphere = 2, Box = 3; }
public class ComboInputKeyID { public const int Attack = 0, Skill_1 = 1, Skill_2 = 2, Skill_3 = 3, Skill_4 = 4, Jump = 5, Collect = 6, Attack2 = 7; }
public class ComboInputExecuteType { public const int UseSkill = 0; }
public class ExecuteActionType { public const int GoToNextSection = 0, TriggerEvent = 1; }
public class ConditionType { public const int OnGround = 0, Drop = 1, CycleTime = 2; }
public class ConditionCombType { public const int And = 0, Or = 1; }
public class BezierMove_TweenType { public const int Linear = 0, Ease_InQuad = 1, Ease_InCubic = 2; }
/// <summary>
/// AEvent_CameraAnimator ignores other values; reset tweens to the saved zoom distance only while
/// isChangeCamera is set.
/// </summary>
public class CameraAnimatorType { public const int changeFollowDistance = 0, reset = 1; }
public class ChangeDirType { public const int START_POS = 0, MOVE_POS = 1, TARGET_ROLE = 2, TARGET_POS = 3; }
public class ComboInputKeyAct { public const int KeyDown = 0, keyUp = 1; }
public class HitSpeacialType { public const int None = 0, BeakBack = 1, Buffer = 2; }
public class UnderAttackMoveDirType { public const int Attack = 0, AttackToUnderAttack = 1; }
public class Skill_TargetType { public const int self = 0, enemy = 1, friend = 2; }
/// <summary>
/// Values are not contiguous: 1 to 5 have no name here.
/// </summary>
public class Skill_MasterType { public const int normal = 0, collect = 6; }
public class Skill_PreHandlerType { public const int None = 0, SelectTargetBack = 1, SelectByForward = 2, SelectByForwardNoBlock = 3; }
