namespace Client;

/// <summary>
/// The object storage the cloud pictures live in. Transfers finish on the client's own threads and answer
/// through the callbacks; delete and moderation block the caller.
/// </summary>
public interface IStorageClient
{
    void Upload(string bucket, string key, string srcPath, Action<long, long> progress, Action<string> success, Action<string, string> failure);
    void Download(string bucket, string key, string folder, string fileName, Action<long, long> progress, Action<string> success, Action<string, string> failure);
    /// <summary>Deletes an object; the storage's answer text. Throws when the request fails.</summary>
    string Delete(string bucket, string key);
    /// <summary>The image moderation scores (0..100) by detection type. Throws when the request fails.</summary>
    Dictionary<string, int> Moderate(string bucket, string key, string detectTypes);
}
