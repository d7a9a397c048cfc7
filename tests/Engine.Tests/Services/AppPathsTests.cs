/*
 * Checks how command-line switches, overrides and defaults decide the application's folders, and
 * that the static preferences are stored in the persistent one. AppPaths and PlayerPrefs hold
 * static state, so the class sits in a shared xUnit collection, whose tests do not run in parallel
 * with each other, and Dispose resets both after a test. Paths lie in a temporary folder owned by
 * the test instance.
 */
namespace Engine.Tests.Services;

[Collection(GlobalsCollection.Name)]
public sealed class AppPathsTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose()
    {
        // The statics let go of the paths and the store before the folder they may point into is
        // disposed.
        AppPaths.Reset();
        PlayerPrefs.Use(null);
        dir.Dispose();
    }

    [Theory]
    [InlineData(new[] { "--data", "D", "--headless", "--persistent=P", "--frames", "3", "--package", "K" }, new[] { "--headless", "--frames", "3" })]
    [InlineData(new[] { "--screenshot", "x.png" }, new[] { "--screenshot", "x.png" })]
    public void Switches_set_the_folders_and_the_rest_is_returned(string[] args, string[] rest)
    {
        // Attribute arguments must be constants, so D, K and P are placeholders that become paths
        // in the temporary folder here. The cases cover a value as the next argument and one after
        // an equals sign.
        var rooted = args.Select(a => a is "D" or "K" ? dir.File(a) : a.StartsWith("--persistent=") ? "--persistent=" + dir.File("P") : a);
        Assert.Equal(rest, AppPaths.ApplyArguments(rooted));
        if (args.Contains("D"))
        {
            Assert.Equal(dir.File("D"), AppPaths.DataPath);
            Assert.Equal(dir.File("K"), AppPaths.StreamingAssetsPath);
            Assert.Equal(dir.File("P"), AppPaths.PersistentDataPath);
        }
    }

    [Fact]
    public void Each_installation_has_its_own_persistent_folder()
    {
        var a = AppPaths.DefaultPersistentPath(dir.File("checkout-a/app"));
        // A trailing slash must not make the same installation look like another one.
        Assert.Equal(a, AppPaths.DefaultPersistentPath(dir.File("checkout-a/app/")));
        Assert.NotEqual(a, AppPaths.DefaultPersistentPath(dir.File("checkout-b/app")));
        Assert.Contains(AppPaths.ApplicationName, a);
    }

    [Fact]
    public void A_switch_without_value_is_logged_and_ignored()
    {
        using var log = new LogCapture();
        // The switch comes last, so no value follows; it is still taken out of the returned
        // arguments.
        Assert.Equal(new[] { "--x" }, AppPaths.ApplyArguments(new[] { "--x", "--data" }));
        Assert.True(log.Has(LogLevel.Error, "--data needs a folder"));
    }

    [Fact]
    public void The_persistent_folder_is_created_and_missing_read_only_folders_are_logged()
    {
        using var log = new LogCapture();
        var persistent = dir.File("nested/persist");
        AppPaths.Override(persistent: persistent, package: dir.File("no-package"));

        Assert.True(Directory.Exists(persistent));
        Assert.False(Directory.Exists(dir.File("no-package"))); // shipped content is never created
        Assert.True(log.Has(LogLevel.Warning, "application package folder"));
    }

    [Fact]
    public void The_static_preferences_open_in_the_persistent_folder()
    {
        AppPaths.Override(persistent: dir.Path);
        PlayerPrefs.Use(null);
        PlayerPrefs.SetInt("Quality", 2);
        // Checked right after SetInt with no save call between, so the write itself must reach the
        // disk. The new store then has only the file to read the 2 from.
        Assert.True(File.Exists(dir.File(PrefsStore.DefaultFileName)));
        PlayerPrefs.Use(new PrefsStore(dir.Path)); // as after a restart
        Assert.Equal(2, PlayerPrefs.GetInt("Quality"));
        Assert.True(PlayerPrefs.HasKey("Quality"));
        PlayerPrefs.DeleteKey("Quality");
        Assert.False(PlayerPrefs.HasKey("Quality"));
    }
}
