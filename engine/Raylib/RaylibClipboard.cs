using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The window system's clipboard through raylib; the window answers other programs' reads while its frames run.</summary>
sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";
    public void SetText(string text) => RL.SetClipboardText(text);
}
