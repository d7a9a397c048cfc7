namespace Engine;

/// <summary>
/// The executable's command line, parsed once at start and readable by every layer:
/// <c>--headless</c>, <c>--frames N</c>, <c>--screenshot FILE</c>, <c>--server URL</c>, <c>--resources URL</c>,
/// <c>--editor</c> (the map editor test mode: an offline hero on the test map, no server or login),
/// <c>--debug</c> (a developer run: the debug switch stays on, with the debug console and the frame-rate display),
/// <c>--help</c>.
/// </summary>
public sealed record LaunchOptions
{
    public static LaunchOptions Current { get; set; } = new();

    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; 0 runs until the window closes or the client quits.</summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? ServerUrl { get; init; }
    public string? ResourcesUrl { get; init; }
    public bool Editor { get; init; }
    public bool Debug { get; init; }
    /// <summary>Print <see cref="Usage"/> and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Parses the arguments; on bad input returns null and sets <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--editor": o = o with { Editor = true }; break;
                case "--debug": o = o with { Debug = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--frames":
                    var n = Value();
                    if (!int.TryParse(n, out int frames) || frames < 0) { error = $"--frames needs a whole number of frames, got \"{n}\""; return null; }
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    var f = Value();
                    if (string.IsNullOrWhiteSpace(f)) { error = "--screenshot needs a file name"; return null; }
                    o = o with { Screenshot = f };
                    break;
                case "--server":
                case "--resources":
                    var u = Value();
                    if (!Uri.TryCreate(u, UriKind.Absolute, out _)) { error = $"{a} needs an absolute URL, got \"{u}\""; return null; }
                    o = a == "--server" ? o with { ServerUrl = u } : o with { ResourcesUrl = u };
                    break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        return o;
    }

    /// <summary>Every switch of the executable, the folder and log switches it reads before these included.</summary>
    public const string Usage =
        "usage: App [--headless] [--frames N] [--screenshot FILE.png] [--server URL] [--resources URL] [--editor] [--debug]\n" +
        "           [--persistent DIR] [--data DIR] [--package DIR] [--log-all] [--help]";
}
