namespace Client;

// The registered action event classes without their own file (the movement events live in Movement/). Each keeps the base behaviour until its own work is built:
// it ends in the step it starts. The ignoreWaitEnd flags are already those of the finished classes.

public class AEvent_PlayAnimation : AEvent_Base { }
public class AEvent_AddEffect : AEvent_Base { }
public class AEvent_ShootBullet : AEvent_Base { }
public class AEvent_ShakeCamera : AEvent_Base { }
public class AEvent_Hit : AEvent_Base { }
public class AEvent_Shadow : AEvent_Base { public override void Start() => ignoreWaitEnd = true; }
public class AEvent_DestroyMe : AEvent_Base { }
public class AEvent_PlaySound : AEvent_Base { }
public class AEvent_AnimationSpeed : AEvent_Base { }
public class AEvent_ComboInput : AEvent_Base { }
public class AEvent_ExecuteAction : AEvent_Base { public AEvent_ExecuteAction() => ignoreWaitEnd = true; }
public class AEvent_DisplayAvatar : AEvent_Base { }
public class AEvent_CameraAnimator : AEvent_Base { }
public class AEvent_ShowUI : AEvent_Base { }
public class AEvent_TimeOutHit : AEvent_Base { }
public class AEvent_TimeOutSplitHit : AEvent_Base { }
public class AEvent_TalkDialog : AEvent_Base { }
