namespace Tools.Content;

/// <summary>The sample font: the full WenQuanYi Micro Hei face when the system has it, else the committed subset.</summary>
public static class Fonts
{
    public const string SystemCollection = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    public const string SubsetFile = "fonts/wqy-microhei-subset.ttf";

    public static bool SystemFontPresent => File.Exists(SystemCollection);

    public static byte[] SampleFace(string samplesDir)
    {
        if (File.Exists(SystemCollection)) return TtcExtractor.ExtractFace(File.ReadAllBytes(SystemCollection), 0);
        string subset = Path.Combine(samplesDir, SubsetFile);
        if (!File.Exists(subset)) throw new FileNotFoundException("sample font missing: " + subset, subset);
        return File.ReadAllBytes(subset);
    }
}
