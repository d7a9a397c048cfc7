namespace Engine;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard of this process only: the headless runs' stand-in.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public string GetText() => text;
    public void SetText(string value) => text = value ?? "";
}

/// <summary>
/// The process-wide clipboard door. A window backend installs the system clipboard while its window is open;
/// without a window the text stays in this process.
/// </summary>
public static class Clipboard
{
    static IClipboard service = new MemoryClipboard();

    public static IClipboard Service
    {
        get => service;
        set => service = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string GetText() => service.GetText();
    public static void SetText(string text) => service.SetText(text ?? "");
}
