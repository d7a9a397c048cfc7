namespace Client;

// The registered action event classes without their own file (the movement events live in Movement/). Each keeps the base behaviour until its own work is built:
// it ends in the step it starts. The ignoreWaitEnd flags are already those of the finished classes.

public class AEvent_AddEffect : AEvent_Base { }
