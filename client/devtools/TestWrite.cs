/*
 * Empties the script folder in persistent storage, then requests a file from the streaming assets
 * and logs the outcome. The component listens to the log while it lives and collects the entries
 * in one string, which is drawn each time.
 */
using System.Collections;
using Engine;

namespace Client;

/// <summary>
/// A test-scene check that the script package can be fetched from the packaged streaming-assets folder; every log
/// entry is shown on screen. The package's content is not read.
/// </summary>
public class TestWrite : Component
{
    public string str = "";
    bool listening;
    readonly object gate = new();

    protected override void Start()
    {
        // Subscribing before the coroutine starts lets the check's own entries reach the screen.
        Log.MessageReceived += OnLog;
        listening = true;
        StartCoroutine(Check());
    }

    protected override void OnDestroy()
    {
        if (listening) Log.MessageReceived -= OnLog;
        listening = false;
    }

    void OnLog(LogLevel level, string message, string stackTrace)
    {
        // The lock keeps appending here and reading in Draw apart, should an entry arrive on
        // another thread.
        lock (gate) str += message + "\n" + stackTrace;
    }

    IEnumerator Check()
    {
        var lua = AppPaths.PersistentDataPath + "/LuaCode";
        try
        {
            // Deletes recursively, so whatever the folder held is lost. A failure is logged and
            // the request still goes ahead.
            if (Directory.Exists(lua)) Directory.Delete(lua, true);
            Directory.CreateDirectory(lua);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("TestWrite: " + lua + ": " + e.Message); }
        var file = AppPaths.StreamingAssetsPath + "/Lua.txt";
        Log.Warning("Done! " + file);
        var req = WebRequest.Get(file).Send();
        while (!req.IsDone) yield return null;
        if (req.IsError) Log.Error(req.Error!);
        else Log.Warning("Done! " + AppPaths.StreamingAssetsPath + "\n" + AppPaths.PersistentDataPath);
    }

    protected override void Draw(DrawList list)
    {
        string text;
        lock (gate) text = str;
        if (text.Length > 0) list.AddText(text, 0, 0, 16, Color32.White, BuiltinResources.Font);
    }
}
