using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// A GET (or, with an upload body, a POST) of an http(s) URL, a "file://" URL or a plain absolute path, with its body going to a
/// <see cref="DownloadHandler"/>. The transfer runs in the background; <see cref="AsyncOperation.IsDone"/>,
/// <see cref="Error"/> and the <see cref="AsyncOperation.Completed"/> callbacks change only on the main thread,
/// through <see cref="MainThreadQueue"/>. A failure (refused, HTTP error status, time-out, abort, missing file)
/// ends the request with an error text; it never throws at the caller.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    const int ChunkSize = 64 * 1024;

    readonly List<KeyValuePair<string, string>> headers = new();
    readonly CancellationTokenSource abortSource = new();
    int started, disposed;
    long downloadedBytes, contentLength = -1, responseCode;
    string? pendingError;
    readonly TaskCompletionSource<string?> ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public WebRequest(string url, DownloadHandler handler)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    public static WebRequest Get(string url) => new(url, new DownloadHandlerBuffer());
    public static WebRequest GetText(string url) => new(url, new DownloadHandlerText());
    public static WebRequest GetFile(string url, string filePath) => new(url, new DownloadHandlerFile(filePath));

    /// <summary>A POST of <paramref name="body"/> as <paramref name="contentType"/> to an http(s) URL; the answer is kept as text.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(url, new DownloadHandlerText()) { UploadBody = body ?? throw new ArgumentNullException(nameof(body)), UploadContentType = contentType };

    /// <summary>The body a POST sends; null for a GET.</summary>
    public byte[]? UploadBody { get; private init; }
    public string UploadContentType { get; private init; } = "application/octet-stream";
    public string Method => UploadBody == null ? "GET" : "POST";

    public string Url { get; }
    public DownloadHandler Handler { get; }

    /// <summary>Seconds the whole request may take; 0 (the default) waits without limit.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>
    /// Seconds the request may go without a byte (waiting for the answer, or between two parts of the body) before
    /// it ends with a stall error; 0 (the default) waits without limit.
    /// </summary>
    public double StallSeconds { get; set; }

    /// <summary>The most body bytes taken; a longer body (announced or received) ends the request with an error. Negative (the default): no cap.</summary>
    public long MaxBytes { get; set; } = -1;

    /// <summary>The error text once done; null on success.</summary>
    public string? Error { get; private set; }
    public bool IsError => Error != null;

    /// <summary>The HTTP status code (0 for files and for requests that got no answer).</summary>
    public long ResponseCode => Interlocked.Read(ref responseCode);

    /// <summary>Body bytes received so far; readable from any thread.</summary>
    public long DownloadedBytes => Interlocked.Read(ref downloadedBytes);

    /// <summary>The announced body length, -1 when unknown or not yet known.</summary>
    public long ContentLength => Interlocked.Read(ref contentLength);

    /// <summary>Received share of the body (0 while the length is unknown); 1 once done.</summary>
    public override float Progress
    {
        get
        {
            if (IsDone) return 1f;
            var total = ContentLength;
            return total > 0 ? (float)Math.Min(0.999, (double)DownloadedBytes / total) : 0f;
        }
        protected set { }
    }

    public byte[]? Data => (Handler as DownloadHandlerBuffer)?.Data;
    public string? Text => (Handler as DownloadHandlerText)?.Text;

    /// <summary>Adds a request header (for example "Range": "bytes=100-"). Call before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (Volatile.Read(ref started) != 0) throw new InvalidOperationException("headers must be set before Send");
        if (name.AsSpan().IndexOfAny("\r\n:") >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException($"invalid header \"{name}\"");
        headers.Add(new(name, value));
    }

    /// <summary>
    /// Completes off the main thread as soon as the transfer ended (the handler finished or failed), with the error
    /// text or null; for workers that go on without waiting for the main thread. <see cref="Error"/> and
    /// <see cref="AsyncOperation.IsDone"/> still change on the main thread.
    /// </summary>
    public Task<string?> Ended => ended.Task;

    /// <summary>Starts the request (once) and returns it, so a task can wait on it.</summary>
    public WebRequest Send()
    {
        MarkStarted();
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>
    /// Starts the request (once) on the calling thread, for a worker that is already off the main thread, and
    /// completes with the error text or null as <see cref="Ended"/> does, without a hop to another thread.
    /// </summary>
    public Task<string?> SendHere()
    {
        MarkStarted();
        return RunAsync();
    }

    void MarkStarted()
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref disposed) != 0, this);
        if (Interlocked.Exchange(ref started, 1) != 0) throw new InvalidOperationException($"request {Url} was already sent");
    }

    /// <summary>Stops the transfer; the request ends with the error "Request aborted" (no effect once done).</summary>
    public void Abort()
    {
        try { abortSource.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Aborts a transfer in flight; the abort source and the handler are released once no transfer uses them (at
    /// once when none runs). What the handler received stays readable.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        Abort();
        if (Volatile.Read(ref started) == 0 || ended.Task.IsCompleted) Release();
    }

    void Release()
    {
        abortSource.Dispose();
        Handler.Dispose();
    }

    async Task<string?> RunAsync()
    {
        string? error = null;
        using var timeout = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        using var stall = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abortSource.Token, timeout.Token, stall.Token);
        var ct = linked.Token;
        stallWatch = StallSeconds > 0 ? stall : null;
        Touch();
        try
        {
            ct.ThrowIfCancellationRequested();
            if (UploadBody != null && !IsHttp(Url)) error = $"POST needs an http or https URL: {Url}";
            else if (TryGetFilePath(Url, out var path)) await ReadFileAsync(path, ct);
            else if (IsHttp(Url)) error = await ReadHttpAsync(ct);
            else error = $"Unsupported URL: {Url}";
            if (error == null) Handler.Finish();
        }
        catch (Exception e)
        {
            // A cancelled read may surface as an I/O error: the cause decides the text.
            error = abortSource.IsCancellationRequested ? "Request aborted"
                : timeout.IsCancellationRequested ? "Request timeout"
                : stall.IsCancellationRequested ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Transfer stalled: no data for {0} s", StallSeconds)
                : e is BodyTooLargeException ? e.Message
                : Describe(e);
        }
        if (error != null) Handler.Fail();
        pendingError = error;
        ended.TrySetResult(error);
        if (Volatile.Read(ref disposed) != 0) Release();
        MainThreadQueue.Post(Finish);
        return error;
    }

    void Finish()
    {
        Error = pendingError;
        Complete();
    }

    async Task<string?> ReadHttpAsync(CancellationToken ct)
    {
        using var request = new HttpRequestMessage(UploadBody == null ? HttpMethod.Get : HttpMethod.Post, Url);
        if (UploadBody != null)
        {
            request.Content = new ByteArrayContent(UploadBody);
            if (!request.Content.Headers.TryAddWithoutValidation("Content-Type", UploadContentType))
                return $"Content type \"{UploadContentType}\" is not valid";
        }
        foreach (var (name, value) in headers)
            if (!request.Headers.TryAddWithoutValidation(name, value))
                return $"Header \"{name}\" cannot be set on a {Method} request";
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
        Interlocked.Exchange(ref responseCode, (long)response.StatusCode);
        if ((int)response.StatusCode >= 400)
            return $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
        var length = response.Content.Headers.ContentLength ?? -1;
        await using var body = await response.Content.ReadAsStreamAsync(ct);
        await CopyAsync(body, length, ct);
        return null;
    }

    async Task ReadFileAsync(string path, CancellationToken ct)
    {
        await using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        await CopyAsync(fs, fs.Length, ct);
    }

    async Task CopyAsync(Stream source, long length, CancellationToken ct)
    {
        Interlocked.Exchange(ref contentLength, length);
        if (MaxBytes >= 0 && length > MaxBytes) throw new BodyTooLargeException(length, MaxBytes);
        Handler.Begin(length);
        // a pooled buffer: many parallel requests do not churn the heap with a chunk each
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int n;
            while ((n = await source.ReadAsync(buffer.AsMemory(0, ChunkSize), ct)) > 0)
            {
                Touch();
                if (MaxBytes >= 0 && Interlocked.Read(ref downloadedBytes) + n > MaxBytes) throw new BodyTooLargeException(-1, MaxBytes);
                Handler.Receive(buffer.AsSpan(0, n));
                Interlocked.Add(ref downloadedBytes, n);
            }
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
        ct.ThrowIfCancellationRequested();
    }

    CancellationTokenSource? stallWatch;

    /// <summary>Bytes arrived (or the request started): the stall interval starts again.</summary>
    void Touch()
    {
        try { stallWatch?.CancelAfter(TimeSpan.FromSeconds(StallSeconds)); }
        catch (ObjectDisposedException) { }
    }

    sealed class BodyTooLargeException(long announced, long max) : IOException(announced > 0
        ? $"Body too large: {announced} bytes announced, at most {max} taken"
        : $"Body too large: more than {max} bytes");

    static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// "file://" URLs and plain absolute paths name local files. A "file://" URL made by pasting a path is taken
    /// literally when that file exists (a "#" or "?" in a file name is no fragment or query); otherwise it is decoded
    /// as a URI ("%20" is a space).
    /// </summary>
    static bool TryGetFilePath(string url, out string path)
    {
        path = url;
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            var literal = url["file://".Length..];
            if (Path.IsPathFullyQualified(literal) && File.Exists(literal)) { path = literal; return true; }
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile) { path = uri.LocalPath; return true; }
            return false;
        }
        return !url.Contains("://") && Path.IsPathFullyQualified(url);
    }

    string Describe(Exception e) => e switch
    {
        HttpRequestException { InnerException: SocketException se } => se.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => $"Cannot connect to destination host ({se.Message})",
            SocketError.HostNotFound or SocketError.NoData => $"Cannot resolve destination host ({se.Message})",
            _ => $"Network error: {se.Message}",
        },
        HttpRequestException => $"Network error: {e.Message}",
        FileNotFoundException or DirectoryNotFoundException => $"File not found: {Url}",
        IOException or UnauthorizedAccessException => $"File error: {e.Message}",
        _ => $"{e.GetType().Name}: {e.Message}",
    };
}
