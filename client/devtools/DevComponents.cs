using Engine;

namespace Client;

/// <summary>The log window.</summary>
public class LogManager : Component
{
}

/// <summary>The in-game debug console.</summary>
public class ConsoleDebuger : Component
{
    public bool AllowDebugging;
}
