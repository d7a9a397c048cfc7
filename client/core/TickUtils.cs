using Engine;

namespace Client;

/// <summary>Interval and time-out timers by id.</summary>
public class TickUtils : Component
{
}
