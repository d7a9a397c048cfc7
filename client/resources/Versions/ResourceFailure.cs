
namespace Client;

/// <summary>Why the resources could not be brought up to date; each cause has its own prompt text.</summary>
public enum ResourceFailureCause
{
    /// <summary>No answer: refused, timed out, stalled, cut off.</summary>
    Unreachable,
    /// <summary>The server answered with an error status (404, 500, ...).</summary>
    ServerError,
    /// <summary>Bytes arrived but are not what was promised: a wrong digest, an oversized body, unreadable content, a damaged list or app record (also one naming a stored file the cache refuses).</summary>
    Damaged,
    /// <summary>The device has no space left.</summary>
    StorageFull,
}

/// <summary>The error prompt's text by cause: a configuration key each, and the text shown where the configuration has none.</summary>
public static class ResourcePrompt
{
    public const string UnreachableKey = "loadingErrorDownload";
    public const string ServerErrorKey = "loadingErrorServer";
    public const string DamagedKey = "loadingErrorDamaged";
    public const string StorageFullKey = "loadingErrorStorageFull";

    public const string UnreachableText = "无法连接资源服务器，请检查网络后重试";
    public const string ServerErrorText = "资源服务器暂时无法提供资源，请稍后重试";
    /// <summary>"{0}" stands for the damaged resource.</summary>
    public const string DamagedText = "资源文件已损坏（{0}），请点击确定重新下载";
    public const string StorageFullText = "存储空间不足，请清理设备空间后重试";

    public static string Key(ResourceFailureCause cause) => cause switch
    {
        ResourceFailureCause.ServerError => ServerErrorKey,
        ResourceFailureCause.Damaged => DamagedKey,
        ResourceFailureCause.StorageFull => StorageFullKey,
        _ => UnreachableKey,
    };

    static string Default(ResourceFailureCause cause) => cause switch
    {
        ResourceFailureCause.ServerError => ServerErrorText,
        ResourceFailureCause.Damaged => DamagedText,
        ResourceFailureCause.StorageFull => StorageFullText,
        _ => UnreachableText,
    };

    /// <summary>
    /// The configured text of <paramref name="cause"/>, else its default; a damaged resource is named in it (in place
    /// of "{0}", or after the text when the configured text leaves no place for it).
    /// </summary>
    public static string Text(ResourceFailureCause cause, string? subject)
    {
        var text = LocalGameConfig.GetValue(Key(cause));
        if (string.IsNullOrEmpty(text)) text = Default(cause);
        if (cause != ResourceFailureCause.Damaged || string.IsNullOrEmpty(subject)) return text.Replace("{0}", "");
        return text.Contains("{0}", StringComparison.Ordinal) ? text.Replace("{0}", subject) : text + "（" + subject + "）";
    }

    /// <summary>The cause of a failed transfer, from its error text (and its status code when known).</summary>
    public static ResourceFailureCause OfTransfer(string? error, long responseCode = 0)
    {
        error ??= "";
        if (error.StartsWith(StorageErrors.FullPrefix, StringComparison.Ordinal)) return ResourceFailureCause.StorageFull;
        if (error == "md5" || error.StartsWith(CacheFiles.RefusedNameError, StringComparison.Ordinal) || error.StartsWith("File md5 not the same", StringComparison.Ordinal) || error.StartsWith("Body too large", StringComparison.Ordinal))
            return ResourceFailureCause.Damaged;
        if (responseCode >= 400 || error.StartsWith("HTTP/", StringComparison.Ordinal)) return ResourceFailureCause.ServerError;
        return ResourceFailureCause.Unreachable;
    }
}
