using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tools.Servers;

/// <summary>
/// A local collector on 127.0.0.1: keeps every POST it receives (path, query, content type, body) and answers
/// "ok", standing in for the analytics collector and the error-report webhook.
/// </summary>
public sealed class CollectorServer : IAsyncDisposable
{
    public sealed record Post(string path, string query, string contentType, string body)
    {
        /// <summary>The fields of a form-encoded body, in order.</summary>
        public List<KeyValuePair<string, string>> Form() =>
            body.Length == 0 ? new() : body.Split('&').Select(p =>
            {
                var i = p.IndexOf('=');
                string D(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
                return i < 0 ? new KeyValuePair<string, string>(D(p), "") : new(D(p[..i]), D(p[(i + 1)..]));
            }).ToList();
    }

    readonly WebApplication app;
    readonly List<Post> posts = new();

    public string BaseUrl { get; }
    /// <summary>The status every request is answered with (200 unless a test wants failures).</summary>
    public int Status { get; set; } = 200;

    CollectorServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The posts received so far, in arrival order.</summary>
    public List<Post> Posts { get { lock (posts) return posts.ToList(); } }

    public static async Task<CollectorServer> StartAsync(int port = 0)
    {
        CollectorServer? self = null;
        var (app, baseUrl) = await Loopback.StartAsync(port, async ctx =>
        {
            if (self == null) { ctx.Response.StatusCode = 503; return; }
            using var reader = new StreamReader(ctx.Request.Body);
            var body = await reader.ReadToEndAsync();
            if (HttpMethods.IsPost(ctx.Request.Method))
                lock (self.posts) self.posts.Add(new Post(ctx.Request.Path.Value ?? "", ctx.Request.QueryString.Value ?? "", ctx.Request.ContentType ?? "", body));
            ctx.Response.StatusCode = self.Status;
            await ctx.Response.WriteAsync("ok");
        });
        self = new CollectorServer(app, baseUrl);
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
