namespace Engine;

/// <summary>
/// Where a component class's frame hooks run inside each phase (fixed step, per frame, late, draw): slots in this
/// order, and components of one slot in the order they joined. A class names its slot with
/// <see cref="FrameSlotAttribute"/>; one that names none runs in <see cref="World"/>.
/// </summary>
public enum FrameSlot
{
    /// <summary>The frame's input: keys, pointer, touches.</summary>
    Input,
    /// <summary>Timers and countdowns driven by the frame's time.</summary>
    Timers,
    /// <summary>The network's received messages handed to their handlers.</summary>
    Network,
    /// <summary>The scripts' heartbeat.</summary>
    Scripts,
    /// <summary>The map and everything that names no slot.</summary>
    World,
    /// <summary>The player's own character, after the map it moves in.</summary>
    Hero,
    /// <summary>The other characters and the parts every character carries (animation, controls), after the player's own.</summary>
    Characters,
    /// <summary>Cameras following what moved.</summary>
    Camera,
    /// <summary>The interface, last: it shows the frame's state.</summary>
    Interface,
}

/// <summary>The <see cref="FrameSlot"/> of a component class and its subclasses.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class FrameSlotAttribute(FrameSlot slot) : Attribute
{
    public FrameSlot Slot { get; } = slot;
}
