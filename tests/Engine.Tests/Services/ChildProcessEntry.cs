namespace Engine.Tests.Services;

/// <summary>
/// Entry point of the test assembly when a test starts it as a child process
/// ("dotnet Engine.Tests.dll prefs-writer DIR"): work that the parent kills mid-way.
/// </summary>
public static class ChildProcessEntry
{
    public static int Main(string[] args)
    {
        if (args is ["prefs-writer", var folder])
        {
            Log.ToConsole = false;
            var store = new PrefsStore(folder);
            for (var i = 1; ; i++)
            {
                store.SetString("payload", PrefsCrashTests.Payload(i));
                store.SetInt("counter", i);
                Console.Out.WriteLine(i);
                Console.Out.Flush();
            }
        }
        Console.Error.WriteLine("unknown child mode");
        return 2;
    }
}
