/*
 * Holds the option table as plain data and lays it out as aligned text on request; Program.Main
 * prints that text and returns 0 before any backend or server starts.
 */
using Engine;

namespace App;

/// <summary>What <c>--help</c> prints: the usage line, then one line per option.</summary>
public static class HelpText
{
    /// <summary>
    /// Entries print in this order. The table only describes: AppPaths, Program.Main and
    /// LaunchOptions do the parsing, so an option added or renamed here must be changed there too.
    /// </summary>
    public static readonly (string option, string meaning)[] Options =
    [
        ("--headless", "run without a window (no drawing, no sound), paced to the target frame rate"),
        ("--frames N", "stop after N frames (0 or none: run until the window closes or the game quits)"),
        ("--screenshot FILE.png", "save the last frame of a counted run (else the frame one second in) as a PNG"),
        ("--server URL", "play on the game server at URL (ws://...) instead of the local one started in-process"),
        ("--resources URL", "update from the resource server at URL instead of the local one started in-process"),
        ("--editor", "the map editor test mode: an offline hero on the test map, no server, no login"),
        ("--debug", "a developer run: debug switch on, the debug console (F2) and the frame-rate display"),
        ("--persistent DIR", "the folder for saved settings, caches and downloaded updates"),
        ("--data DIR", "the game's data folder (the local resource server's files)"),
        ("--package DIR", "the application package folder (the shipped resources)"),
        ("--log-all", "log every level (a shipped build logs errors and exceptions only)"),
        ("--help, -h", "print this help and exit"),
    ];

    public static string Text
    {
        get
        {
            // The longest option sets the column: "--screenshot FILE.png" has 21 characters, so
            // width is 23 and, after the two-space indent, each meaning starts 25 characters in.
            // Max throws on an empty table.
            int width = Options.Max(o => o.option.Length) + 2;
            var lines = Options.Select(o => "  " + o.option.PadRight(width) + o.meaning);
            return LaunchOptions.Usage + "\n\noptions:\n" + string.Join("\n", lines);
        }
    }
}
