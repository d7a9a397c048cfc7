using Engine;

namespace Client;

/// <summary>The log window.</summary>
public class LogManager : Component
{
}
