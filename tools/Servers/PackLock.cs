namespace Tools.Servers;

/// <summary>
/// A lock between processes on one install: the lock file held open for exclusive use (an advisory lock that ends
/// with the process). Taking it waits while another process holds it.
/// </summary>
public static class PackLock
{
    /// <summary>How long a waiting process gives the holder before it reports the lock as stuck.</summary>
    public static TimeSpan Patience = TimeSpan.FromMinutes(5);

    public static IDisposable Take(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var until = DateTime.UtcNow + Patience;
        bool told = false;
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                if (!told) Engine.Log.Info("another client is packing the resources: waiting for " + path);
                told = true;
                Thread.Sleep(50);
            }
        }
    }
}
