using Client.LoadUtil;
using Engine;
using Facade;

namespace Client.Tests.CoreServices;

/// <summary>Configuration packages for tests: zips of encoded tables, and the loader holding one.</summary>
public static class ConfigTestPackage
{
    public static byte[] Encode(object table)
    {
        var ms = new MemoryStream();
        ProtoBuf.Serializer.NonGeneric.Serialize(ms, table);
        return ms.ToArray();
    }

    public static byte[] Zip(params (string name, byte[] data)[] entries) => Tools.ConfigPack.Zip(entries);

    /// <summary>The sample content's package, built from samples/config.</summary>
    public static byte[] Sample() => Tools.ConfigPack.Build(Path.Combine(SamplesDir, Tools.ConfigPack.SourceFolder));

    public static string SamplesDir
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (Directory.Exists(Path.Combine(d.FullName, "samples", "config"))) return Path.Combine(d.FullName, "samples");
            throw new DirectoryNotFoundException("samples/config not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Puts the package where the start-up list leaves it: the loader's cache under "Conf/data.txt".</summary>
    public static LoaderTools InstallInLoader(byte[] package)
    {
        var loader = LoaderTools.CreateLoader(typeof(GameLoader))!;
        GameVars.loader = (GameLoader)loader;
        loader.data[ConfigManager.configFileName.ToLowerInvariant()] = package;
        return loader;
    }

    /// <summary>Records the loading progress values with the frame each arrived in.</summary>
    public sealed class ProgressRecorder() : Mediator("ProgressRecorder")
    {
        public readonly List<(float value, int frame)> marks = new();
        public override IEnumerable<string> ListNotificationInterests() => new[] { NoticeConst.LOADING_UPDATE_SCENE_PROGRESS };
        public override void HandleNotification(INotification n) => marks.Add(((float)n.Body!, Time.FrameCount));
    }
}
