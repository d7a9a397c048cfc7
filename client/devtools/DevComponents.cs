using Engine;

namespace Client;

/// <summary>The frame-rate display.</summary>
public class FPSText : Component
{
    public static FPSText? instance;
    /// <summary>An extra line of the display (the device's processor, written by the quality model).</summary>
    public static string robotText = "";
    public string moreText = "";
    public bool isActiveFpsShow => IsActiveAndEnabled;

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    /// <summary>Hides the object that holds the display.</summary>
    public void HideDisplay()
    {
        var parent = Transform.Parent;
        (parent != null ? parent.GameObject : GameObject).SetActive(false);
    }
}

/// <summary>The log window.</summary>
public class LogManager : Component
{
}

/// <summary>The in-game debug console.</summary>
public class ConsoleDebuger : Component
{
    public bool AllowDebugging;
}
