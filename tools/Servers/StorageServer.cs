/*
 * Runs a small object store over HTTP, with objects kept as plain files in bucket folders under
 * one root. StartAsync creates the root and starts the listener, whose handler checks the
 * signature, maps the URL path to a file through FileFor and passes both to Handle. Handle picks
 * upload, delete, moderation scores or download from the method and query. The handler and
 * StartAsync share the local self, which stays null until the start has finished.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tools.Servers;

/// <summary>
/// A local object storage on 127.0.0.1: a folder holds the buckets ("{root}/{bucket}/{key}"); PUT, GET and
/// DELETE "/{bucket}/{key}"; GET with "ci-process=sensitive-content-recognition" answers the key's moderation
/// scores from "moderation.json" in the root (key → {"porn":n,"terrorist":n,"politics":n}; zeros when absent).
/// Requests other than plain GETs (the public-read objects a CDN serves) must carry the signature of the
/// configured id and key when those are set.
/// </summary>
public sealed class StorageServer : IAsyncDisposable
{
    readonly WebApplication app;
    public string BaseUrl { get; }
    public string Root { get; }
    /// <summary>Moderation requests received.</summary>
    public int ModerationCount => moderations;
    /// <summary>
    /// Changed with Interlocked because requests run concurrently. Requests for an object that does
    /// not exist get 404 before they reach the count.
    /// </summary>
    int moderations;

    StorageServer(WebApplication app, string baseUrl, string root) { this.app = app; BaseUrl = baseUrl; Root = root; }

    /// <summary>
    /// An empty secretId turns the signature check off, whatever secretKey holds.
    /// </summary>
    public static async Task<StorageServer> StartAsync(string root, string secretId = "", string secretKey = "", int port = 0)
    {
        Directory.CreateDirectory(root);
        // The handler captures this variable before the server object can exist, since that object
        // needs the started app and its address. Requests arriving in between get 503.
        StorageServer? self = null;
        var (app, baseUrl) = await Loopback.StartAsync(port, async ctx =>
        {
            if (self == null) { ctx.Response.StatusCode = 503; return; }
            var rawPath = ctx.Request.Path.ToUriComponent();
            // Any query string makes a GET non-public, so a moderation request has to be signed
            // when an id is set.
            var publicRead = HttpMethods.IsGet(ctx.Request.Method) && !ctx.Request.QueryString.HasValue;
            // The signature is computed over the escaped path, while FileFor below gets the
            // unescaped one. A client must sign the path in the same escaped form.
            if (secretId.Length > 0 && !publicRead && ctx.Request.Headers.Authorization.ToString() != Client.HttpStorageClient.Sign(secretId, secretKey, ctx.Request.Method, rawPath))
            { ctx.Response.StatusCode = 403; await ctx.Response.WriteAsync("SignatureDoesNotMatch"); return; }
            var file = FileFor(root, ctx.Request.Path.Value ?? "");
            if (file == null) { ctx.Response.StatusCode = 400; await ctx.Response.WriteAsync("InvalidKey"); return; }
            await self.Handle(ctx, file.Value.path, file.Value.key);
        });
        self = new StorageServer(app, baseUrl, Path.GetFullPath(root));
        return self;
    }

    /// <summary>The object's file inside the root, or null when the path would leave it.</summary>
    static (string path, string key)? FileFor(string root, string path)
    {
        // Splits at the first slash after the bucket, so the key keeps its own slashes:
        // "/b/x/y.png" gives "b" and "x/y.png".
        var parts = path.TrimStart('/').Split('/', 2);
        if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0 || parts[1].Contains('\\') || parts[1].Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(root, parts[0], parts[1]));
        // The full path has ".." resolved before this comparison. The trailing separator matters:
        // with root "/data/store", a path in "/data/store2" would otherwise pass as being inside.
        var prefix = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? (full, parts[1]) : null;
    }

    async Task Handle(HttpContext ctx, string file, string key)
    {
        if (HttpMethods.IsPut(ctx.Request.Method))
        {
            // A key with slashes needs its subfolders before the file can be created.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The file is closed before the reply is written, so a client that has read "uploaded"
            // can fetch the whole object.
            await using (var f = File.Create(file)) await ctx.Request.Body.CopyToAsync(f);
            await ctx.Response.WriteAsync("uploaded " + key);
        }
        else if (HttpMethods.IsDelete(ctx.Request.Method))
        {
            // File.Delete ignores a missing file, so deleting an absent key in an existing folder
            // also answers 204.
            File.Delete(file);
            ctx.Response.StatusCode = 204;
        }
        else if (!File.Exists(file)) { ctx.Response.StatusCode = 404; await ctx.Response.WriteAsync("NoSuchKey"); }
        else if (ctx.Request.Query["ci-process"] == "sensitive-content-recognition")
        {
            Interlocked.Increment(ref moderations);
            await ctx.Response.WriteAsync(JsonSerializer.Serialize(Scores(key)));
        }
        else await ctx.Response.SendFileAsync(file);
    }

    Dictionary<string, int> Scores(string key)
    {
        // Read again on each call, so edits to the scores apply from the next request.
        var fixture = Path.Combine(Root, "moderation.json");
        var none = new Dictionary<string, int> { ["porn"] = 0, ["terrorist"] = 0, ["politics"] = 0 };
        if (!File.Exists(fixture)) return none;
        var all = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, int>>>(File.ReadAllText(fixture));
        // The lookup uses the key without its bucket, so equal keys in two buckets share scores.
        // An entry that is found is returned as it stands, without zeros for labels it lacks.
        return all != null && all.TryGetValue(key, out var s) ? s : none;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
