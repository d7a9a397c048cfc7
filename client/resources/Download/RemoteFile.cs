using com.morvo.proto;
using Engine;

namespace Client;

/// <summary>Where a listed file lies on the resource server and in the download cache.</summary>
public static class RemoteFile
{
    /// <summary>"{0}/ver/{1}/{2}" of the resource base URL, the file's version and its stored name.</summary>
    public static string Url(FileVersion f) => string.Format("{0}/ver/{1}/{2}", HttpHelp.rootUrl.TrimEnd('/'), f.version, f.fileMD5Name);

    /// <summary>
    /// The transfer of a listed file: the 1000-second limit, the stall interval of the settings, and no more body
    /// than the listed size (a hostile or broken server cannot fill the disk).
    /// </summary>
    public static WebRequest Request(FileVersion f, string url, DownloadHandler handler) => new(url, handler)
    {
        TimeoutSeconds = HttpDldFile.TimeoutSeconds,
        StallSeconds = ResourceSettings.Current.stallSeconds,
        MaxBytes = Math.Max(0, f.size),
    };

    /// <summary>True when <paramref name="md5"/> is the MD5 that the stored name promises.</summary>
    public static bool Matches(FileVersion f, string? md5) =>
        md5 != null && string.Equals(md5, AssetVersion.GetRealMd5(f.fileMD5Name ?? ""), StringComparison.Ordinal);
}
