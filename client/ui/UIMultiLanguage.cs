using Engine;
using Widgets;

namespace Client;

/// <summary>A label filled once with the text of <see cref="key"/> from the process-wide multi-language table.</summary>
public class UIMultiLanguage : Component
{
    /// <summary>Key → text; the multi-language manager installs its own table here when it loads it.</summary>
    public static Dictionary<string, string> dic { get => ClientRun.Current.loaders.languageTexts; set => ClientRun.Current.loaders.languageTexts = value; }
    public static Dictionary<string, string> dicLanguage { get => dic; set => dic = value ?? new(); }

    public string key = "";

    /// <summary>The text under the key, or empty text.</summary>
    public static string GetValue(string? key) => key != null && dic.TryGetValue(key, out var v) ? v : "";
    public static string GetText(string key) => GetValue(key);

    protected override void Awake()
    {
        var label = GetComponent<UILabel>();
        if (label != null) label.text = GetValue(key);
        Enabled = false;
    }
}

/// <summary>Carried by input templates of web builds; nothing to do here.</summary>
public class UIInputOnWebGL : Component { }

/// <summary>Carried by input templates of mini-game builds; nothing to do here.</summary>
public class UIInputOnWeChat : Component { }
