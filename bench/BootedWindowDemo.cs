using Client;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// The set-up the window demos of the booted sample game share: a window and XTest on the display, private folders,
/// every log line kept (and written to DIR/NAME.log), the local game server, the real boot. <see cref="Server"/> may be
/// replaced while the demo runs (the one in place is stopped at the end).
/// </summary>
sealed class BootedWindowDemo
{
    public readonly string Name, Dir;
    public readonly EngineHost Host;
    public readonly RaylibBackend Window;
    public readonly XTestPointer Pointer;
    public Tools.GameServer Server;
    readonly List<string> lines;

    BootedWindowDemo(string name, string dir, EngineHost host, RaylibBackend window, XTestPointer pointer, Tools.GameServer server, List<string> lines)
    {
        (Name, Dir, Host, Window, Pointer, Server, this.lines) = (name, dir, host, window, pointer, server, lines);
    }

    /// <summary>The log lines so far that start with <paramref name="prefix"/>.</summary>
    public int Count(string prefix) { lock (lines) return lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal)); }

    /// <summary>How many log lines were kept so far.</summary>
    public int LineCount { get { lock (lines) return lines.Count; } }

    /// <summary>The kept log lines from <paramref name="from"/> up to (not including) <paramref name="to"/>.</summary>
    public string[] Lines(int from, int to) { lock (lines) return lines.Skip(from).Take(Math.Max(0, to - from)).ToArray(); }

    /// <summary>The last log line that starts with <paramref name="prefix"/>, or null.</summary>
    public string? Last(string prefix) { lock (lines) return lines.LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal)); }

    /// <summary>Boots the sample game in a window and hands it to <paramref name="drive"/>; says why and returns without a display or XTest.</summary>
    public static void Run(string name, string[] args, Action<BootedWindowDemo> drive)
    {
        string dir = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
        Directory.CreateDirectory(dir);
        var window = RaylibBackend.TryCreate(1280, 720, name);
        if (window == null) { Console.WriteLine(name + ": no display (run under xvfb-run)"); return; }
        using var pointer = XTestPointer.TryOpen();
        if (pointer == null) { Console.WriteLine(name + ": no XTest on this display"); return; }
        var root = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        var options = LaunchOptions.Parse([], out _)!;
        LaunchOptions.Current = options;
        LogEnableVars.enableAllLogLevels = true;
        Log.ToConsole = false;
        var lines = new List<string>();
        Log.MessageReceived += (_, m, _) => { lock (lines) lines.Add(m); };
        try
        {
            using var host = new EngineHost(new SystemClock(), window);
            var demo = new BootedWindowDemo(name, dir, host, window, pointer, Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult(), lines);
            GameServerAddress.url = demo.Server.Url;
            var resources = App.Program.Boot(host, options);
            try { drive(demo); }
            finally
            {
                lock (lines) File.WriteAllLines(Path.Combine(dir, name + ".log"), lines);
                resources?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                demo.Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
