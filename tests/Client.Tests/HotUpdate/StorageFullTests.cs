using System.Diagnostics;

namespace Client.Tests.HotUpdate;

/// <summary>A full device is told as a full device: a real small tmpfs as the download cache.</summary>
public class StorageFullTests
{
    /// <summary>Runs only where a tmpfs can be mounted (root with the right to mount).</summary>
    public sealed class TmpfsFactAttribute : FactAttribute
    {
        static readonly Lazy<string?> why = new(Probe);

        public TmpfsFactAttribute()
        {
            if (why.Value != null) Skip = why.Value;
        }

        static string? Probe()
        {
            if (!OperatingSystem.IsLinux()) return "tmpfs needs Linux";
            var dir = Path.Combine(Path.GetTempPath(), "tmpfs-probe-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(dir);
            try
            {
                if (!Tmpfs.Mount(dir, 64 * 1024)) return "cannot mount a tmpfs here: the full-disk test was not run";
                Tmpfs.Unmount(dir);
                return null;
            }
            finally { try { Directory.Delete(dir); } catch (IOException) { } }
        }
    }

    static class Tmpfs
    {
        public static bool Mount(string dir, int bytes) => Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", dir);
        public static void Unmount(string dir) => Run("umount", dir);

        static bool Run(string cmd, params string[] args)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo(cmd, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
                return p.WaitForExit(10_000) && p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }
    }

    [Fact]
    public void A_real_no_space_error_is_told_from_other_write_errors()
    {
        if (OperatingSystem.IsLinux() && File.Exists("/dev/full"))
        {
            var e = Assert.ThrowsAny<IOException>(() =>
            {
                using var fs = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
                fs.Write(new byte[4096]);
                fs.Flush();
            });
            Assert.True(StorageErrors.IsFull(e), e.GetType().Name + " " + e.HResult + " " + e.Message);
        }
        Assert.False(StorageErrors.IsFull(new FileNotFoundException("gone")));
        Assert.False(StorageErrors.IsFull(new UnauthorizedAccessException("denied")));
    }

    [TmpfsFact]
    public async Task A_full_cache_ends_in_the_storage_prompt_and_frees_nothing_it_verified()
        => await RunFull("""{ "loadingErrorStorageFull": "空间满了" }""", "空间满了");

    [TmpfsFact]
    public async Task Without_the_key_the_storage_prompt_has_its_default_text()
        => await RunFull("{}", ResourcePrompt.StorageFullText);

    /// <summary>
    /// A device (in whole pages, as tmpfs counts) with room for the saved list once and for less than the list beside it:
    /// the small files of the update fit, the rest of the update does not, and the save after the failed downloads
    /// finds no room whatever the sample set weighs.
    /// </summary>
    static int Capacity(Tools.Packer.UpdateSet.Result set)
    {
        int page = Environment.SystemPageSize;
        long Pages(long bytes) => (bytes + page - 1) / page;
        long list = Pages(Tools.Packer.ResourcePacker.Serialize(set.ServerList).Length);
        long room = (2 * list - 1) * page;
        Assert.True(set.Changed.Any(f => Pages(f.size) < list) && set.Changed.Sum(f => Pages(f.size)) > 2 * list,
            $"the update's files ({string.Join(", ", set.Changed.Select(f => f.size).Distinct())} bytes) leave no case between its list ({list} pages) and its end");
        return (int)room;
    }

    static async Task RunFull(string config, string expected)
    {
        await using var w = await UpdateWorld.StartAsync();
        // the full device fails the downloads and the version file's save
        Faults.Expect("HttpPreDldFile: ", "SaveLocalVersionFile failed");
        var cache = w.Cache.TrimEnd('/');
        Assert.True(Tmpfs.Mount(cache, Capacity(UpdateWorld.Packed)), "mount failed");
        try
        {
            LocalGameConfig.Decode(config);
            var tips = new LoadingFlow.Tips();
            AppFacade.instance!.RegisterMediator(tips);
            Assert.False(w.BootCheckAndDownload(), "the update completed on a full device");
            var tip = Assert.Single(tips.Got);
            Assert.Equal(expected, tip.label);
            lock (w.F.Lines)
            {
                Assert.Contains(w.F.Lines, l => l.StartsWith("download of ") && l.Contains("no space left on the device"));
                Assert.Contains(w.F.Lines, l => l.StartsWith("HttpPreDldFile: ") && l.Contains("(storage full)"));
            }
            Assert.Empty(Directory.GetFiles(cache, "*" + CacheFiles.TempSuffix));
            w.AssertConsistent();
        }
        finally { Tmpfs.Unmount(cache); }
    }
}
