/*
 * Builds signed requests for stored objects and turns the HTTP answers into text, files or scores.
 * Request makes and signs the message, and Send runs it and raises an exception for any
 * non-success status. Upload and Download go through Run, which works on the thread pool and
 * reports by callback from there. Delete and Moderate block the calling thread instead, and their
 * failures reach the caller as exceptions.
 */
using System.Net.Http;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Client;

/// <summary>
/// The object storage over HTTP: "{endpoint}/{bucket}/{key}" with PUT, GET and DELETE, moderation as
/// GET "?ci-process=sensitive-content-recognition&amp;detect-type=…" answering a JSON object of scores.
/// Each request is signed with the secret key (the key itself never leaves the client).
/// </summary>
public sealed class HttpStorageClient(string endpoint, string region, string secretId, string secretKey) : IStorageClient
{
    /// <summary>
    /// One client serves all instances so that connections are reused; the time limit therefore
    /// applies to them all.
    /// </summary>
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(100) };
    /// <summary>
    /// Trailing slashes go because the path from Request begins with one.
    /// </summary>
    readonly string baseUrl = endpoint.TrimEnd('/');
    public string Region { get; } = region;

    HttpRequestMessage Request(HttpMethod method, string bucket, string key, string query = "")
    {
        // The same escaped path goes into the URL and the signature, so the two cannot differ in
        // escaping. Bucket "b" and key "x y/z.jpg" give "/b/x%20y/z.jpg".
        var path = "/" + Uri.EscapeDataString(bucket) + "/" + CloudKey.UrlPath(key);
        var req = new HttpRequestMessage(method, baseUrl + path + query);
        req.Headers.TryAddWithoutValidation("Authorization", Sign(secretId, secretKey, method.Method, path));
        return req;
    }

    /// <summary>The request's authorisation: the id and an HMAC of the method and path under the secret key.</summary>
    public static string Sign(string id, string key, string method, string path)
    {
        // The signed text is the method, a line feed and the path, such as "PUT\n/b/a.jpg"; the
        // 32-byte hash becomes 64 lower-case hex digits.
        using var h = new HMACSHA256(Encoding.UTF8.GetBytes(key));
        return "q-ak=" + id + "&q-signature=" + Convert.ToHexString(h.ComputeHash(Encoding.UTF8.GetBytes(method + "\n" + path))).ToLowerInvariant();
    }

    /// <summary>
    /// Disposes both request and response, so onOk must finish with the response before its task
    /// ends. With onOk the result is the status code, such as "200"; without it, the body text.
    /// </summary>
    static async Task<string> Send(HttpRequestMessage req, Func<HttpResponseMessage, Task>? onOk = null)
    {
        using (req)
        using (var resp = await http.SendAsync(req))
        {
            if (!resp.IsSuccessStatusCode)
                throw new HttpRequestException((int)resp.StatusCode + " " + await resp.Content.ReadAsStringAsync());
            if (onOk != null) { await onOk(resp); return ((int)resp.StatusCode).ToString(); }
            return await resp.Content.ReadAsStringAsync();
        }
    }

    /// <summary>
    /// Failure's two texts tell the kinds apart: an HTTP error fills the second, such as "404 " and
    /// the body, and any other exception, a timeout or a file error included, fills the first.
    /// </summary>
    static void Run(Func<Task<string>> work, Action<string> success, Action<string, string> failure) =>
        Task.Run(async () =>
        {
            string result;
            try { result = await work(); }
            catch (HttpRequestException e) { failure("", e.Message); return; }
            catch (Exception e) { failure(e.Message, ""); return; }
            // Called outside the try, so an exception thrown by the success callback does not also
            // trigger failure.
            success(result);
        });

    public void Upload(string bucket, string key, string srcPath, Action<long, long> progress, Action<string> success, Action<string, string> failure) =>
        Run(async () =>
        {
            var bytes = await File.ReadAllBytesAsync(srcPath);
            var req = Request(HttpMethod.Put, bucket, key);
            req.Content = new ByteArrayContent(bytes);
            var text = await Send(req);
            // Progress is reported once, after the server has accepted the whole file, with both
            // numbers equal to its size.
            progress(bytes.Length, bytes.Length);
            return text;
        }, success, failure);

    public void Download(string bucket, string key, string folder, string fileName, Action<long, long> progress, Action<string> success, Action<string, string> failure) =>
        Run(() => Send(Request(HttpMethod.Get, bucket, key), async resp =>
        {
            var bytes = await resp.Content.ReadAsByteArrayAsync();
            // The file is written before progress and success are raised, so their receivers can
            // open it. The folder must already exist, or the write throws and failure is called.
            await File.WriteAllBytesAsync(Path.Combine(folder, fileName), bytes);
            progress(bytes.Length, bytes.Length);
        }), success, failure);

    public string Delete(string bucket, string key) => Send(Request(HttpMethod.Delete, bucket, key)).GetAwaiter().GetResult();

    public Dictionary<string, int> Moderate(string bucket, string key, string detectTypes)
    {
        var text = Send(Request(HttpMethod.Get, bucket, key, "?ci-process=sensitive-content-recognition&detect-type=" + Uri.EscapeDataString(detectTypes)))
            .GetAwaiter().GetResult();
        // A JSON body of "null" gives an empty table; text that is not an object of whole numbers
        // throws.
        return JsonSerializer.Deserialize<Dictionary<string, int>>(text) ?? new();
    }
}
