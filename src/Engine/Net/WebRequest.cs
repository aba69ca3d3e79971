using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Platform;
using Engine.Tasks;

namespace Engine.Net;

/// <summary>
/// One web request: a GET, a form POST or a POST of a raw body over HTTP, or the read of a local file given as a path or a
/// file:// URI (packaged files are read this way). The transfer runs in the background; its end is
/// published on the main thread of the loop that made the request, so <see cref="IsDone"/>, the result
/// and the completion callbacks change only there. A resumable task can yield the request (it is an
/// <see cref="IWait"/>) and an async method can await it.
/// <para>Requests do not look at <see cref="DeviceInfo.Reachability"/>: a caller that must respect the
/// device's network state checks it before sending.</para>
/// </summary>
public sealed class WebRequest : IWait, IDisposable
{
    /// <summary>Redirects followed unless a request sets its own limit.</summary>
    public const int DefaultRedirectLimit = 32;

    readonly EngineLoop loop;
    readonly byte[]? body;
    readonly List<KeyValuePair<string, string>> headers = new();
    readonly TaskCompletionSource<WebRequest> completion = new();
    CancellationTokenSource? cancel;
    CancellationTokenSource? deadline;
    WebResponse? response;
    volatile bool aborted;
    long received, expected = -1;
    volatile CancellationTokenSource? idle;

    WebRequest(string url, string method, byte[]? body, string? contentType)
    {
        loop = EngineLoop.Current;
        Url = url;
        Method = method;
        this.body = body;
        ContentType = contentType;
        LocalPath = LocalPathOf(url);
    }

    /// <summary>A GET of the address, or the read of the file when it is a path or a file:// URI.</summary>
    public static WebRequest Get(string url) => new(url, "GET", null, null);

    /// <summary>
    /// A POST whose body is the URL-escaped form of the fields ("name=value&amp;…"): UTF-8, the unreserved
    /// characters kept, a blank as "+", every other byte as "%" and two upper-case hexadecimal digits.
    /// </summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        static string Escape(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);
        var form = string.Join("&", fields.Select(f => Escape(f.Key) + "=" + Escape(f.Value)));
        return new(url, "POST", Encoding.UTF8.GetBytes(form), "application/x-www-form-urlencoded");
    }

    /// <summary>
    /// A POST whose body is the bytes as given (copied, so the caller may reuse the array), sent with
    /// the content type, e.g. "application/json;charset=utf-8" or "application/octet-stream". Text goes
    /// as its UTF-8 bytes; there is no text overload, so a script's Lua string always arrives byte for byte.
    /// </summary>
    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        return new(url, "POST", body.ToArray(), contentType);
    }

    public string Url { get; }
    public string Method { get; }
    /// <summary>The file this request reads, or null for an HTTP request.</summary>
    public string? LocalPath { get; }

    /// <summary>Seconds the whole transfer may take; 0 for no limit.</summary>
    public int Timeout { get; set; }

    /// <summary>The clock <see cref="Timeout"/> and <see cref="InactivityTimeout"/> are counted on; the system's unless set.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
    /// <summary>The cap <see cref="DefaultMaxBodyBytes"/> starts with.</summary>
    public const long StartingMaxBodyBytes = 64L * 1024 * 1024;

    /// <summary>Largest body a request holds unless it sets its own cap; a setting of the process.</summary>
    public static long DefaultMaxBodyBytes { get; set; } = StartingMaxBodyBytes;

    /// <summary>
    /// Largest body held in memory: a longer answer (or file) stops the transfer, which then fails with
    /// "Body over the limit of N bytes" instead of growing without bound.
    /// </summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>The error of a transfer whose body passed <see cref="MaxBodyBytes"/>.</summary>
    internal string OverLimit => $"Body over the limit of {MaxBodyBytes} bytes";

    /// <summary>The cap <see cref="DefaultMaxFileBytes"/> starts with.</summary>
    public const long StartingMaxFileBytes = 1024L * 1024 * 1024;

    /// <summary>Largest body a request saves to a file unless it sets its own cap; a setting of the process.</summary>
    public static long DefaultMaxFileBytes { get; set; } = StartingMaxFileBytes;

    /// <summary>
    /// When set, the body is streamed into this file (created, or appended to when <see cref="ResumeFrom"/>
    /// is answered with a partial body) instead of being held in memory; <see cref="Bytes"/> stays empty.
    /// An answer with an error status writes nothing. The file is flushed to the disk before the request
    /// is done.
    /// </summary>
    public string? SaveFile { get; set; }

    /// <summary>
    /// Largest body saved to <see cref="SaveFile"/>, the bytes already there included: checked against a
    /// declared length before anything is written and against every chunk as it streams, so the file never
    /// holds more; a longer body fails as <see cref="WebRequestResult.DataProcessingError"/>.
    /// </summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>The error of a transfer whose saved body passed <see cref="MaxFileBytes"/>.</summary>
    internal string OverFileLimit => $"File over the limit of {MaxFileBytes} bytes";

    /// <summary>
    /// Bytes of <see cref="SaveFile"/> already saved: asked for the rest with "Range: bytes=N-". A partial
    /// answer (206) from byte N is appended; a whole answer (200) replaces the file.
    /// </summary>
    public long ResumeFrom { get; set; }

    /// <summary>
    /// The validator the bytes of <see cref="SaveFile"/> were saved under (see <see cref="RangeValidator"/>),
    /// sent as "If-Range" with the range of <see cref="ResumeFrom"/>: a server whose file has changed since
    /// answers with all of it (200), which replaces them, and a partial answer that names another version
    /// empties the file and fails. Null sends the range without a condition.
    /// </summary>
    public string? ResumeValidator
    {
        get => resumeValidator;
        set => resumeValidator = value == null || RangeValidator.IsUsable(value) ? value
            : throw new ArgumentException($"'{value}' is not a validator If-Range can carry", nameof(value));
    }
    string? resumeValidator;

    /// <summary>
    /// When set with <see cref="SaveFile"/>, the file that keeps the validator of the saved bytes for a later
    /// resume (<see cref="RangeValidator.Read"/>): written whole before the first byte of a body is saved
    /// (a file the body replaces is emptied first), and deleted when the answer has no validator, so it
    /// never names the bytes of another answer.
    /// </summary>
    public string? ValidatorFile { get; set; }

    /// <summary>Seconds without a received byte after which the transfer fails as stalled; 0 for no limit.</summary>
    public double InactivityTimeout { get; set; }

    /// <summary>Redirects followed before the request fails; 0 follows none.</summary>
    public int RedirectLimit { get; set; } = DefaultRedirectLimit;
    /// <summary>The content type sent with the body; replaces the form type when set.</summary>
    public string? ContentType { get; set; }

    public void SetRequestHeader(string name, string value) => headers.Add(new(name, value));

    public bool IsSent { get; private set; }
    public bool IsDone { get; private set; }
    bool IWait.KeepWaiting => !IsDone;

    public WebRequestResult Result => response?.Result ?? WebRequestResult.InProgress;
    /// <summary>Why the request failed ("HTTP/1.1 404 Not Found", "Request timeout", …); empty on success.</summary>
    public string Error => response?.Error ?? "";
    /// <summary>The HTTP status of the last answer; 0 for files and for transfers that got no answer.</summary>
    public long ResponseCode => response?.StatusCode ?? 0;
    /// <summary>The body received, once done (also for an error status); empty before.</summary>
    public byte[] Bytes => response?.Body ?? [];
    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text
    {
        get
        {
            var b = Bytes;
            int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
            return Encoding.UTF8.GetString(b, skip, b.Length - skip);
        }
    }

    /// <summary>Body bytes received so far (with the saved bytes a partial answer resumed from); readable from any thread.</summary>
    public ulong DownloadedBytes => (ulong)Interlocked.Read(ref received);

    /// <summary>Received over expected bytes; 0 while the length is unknown, 1 once done with success.</summary>
    public float DownloadProgress
    {
        get
        {
            if (Result == WebRequestResult.Success) return 1f;
            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Min(1f, (float)Interlocked.Read(ref received) / total) : 0f;
        }
    }

    public string? GetResponseHeader(string name) =>
        response != null && response.Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;

    /// <summary>Completes on the main thread when the request is done.</summary>
    public Task<WebRequest> Completion => completion.Task;
    public TaskAwaiter<WebRequest> GetAwaiter() => completion.Task.GetAwaiter();

    /// <summary>Starts the transfer; returns this request so it can be yielded or awaited directly.</summary>
    public WebRequest Send()
    {
        var transfer = Start();
#pragma warning disable RS0030 // the continuation runs once the transfer ended: this takes its result (or its exception) without waiting
        transfer?.ContinueWith(t => loop.MainThread.Post(() => Finish(t.GetAwaiter().GetResult())), TaskScheduler.Default);
#pragma warning restore RS0030
        return this;
    }

    /// <summary>
    /// Sends and blocks the calling thread until the transfer ends; the request is done on return.
    /// Meant for small local files read at start-up, where waiting a frame is not possible.
    /// </summary>
    public WebRequest SendBlocking()
    {
        var transfer = Start();
#pragma warning disable RS0030 // the one blocking send, for the small local files read at start-up (above)
        if (transfer != null) Finish(transfer.GetAwaiter().GetResult());
#pragma warning restore RS0030
        return this;
    }

    Task<WebResponse>? Start()
    {
        if (IsSent) throw new InvalidOperationException($"web request {Url} was already sent");
        IsSent = true;
        if (IsDone) return null; // aborted before it was sent
        cancel = new CancellationTokenSource();
        deadline = new CancellationTokenSource(Timeout > 0 ? TimeSpan.FromSeconds(Timeout) : System.Threading.Timeout.InfiniteTimeSpan, Clock);
        var token = cancel.Token;
        var late = deadline.Token;
        return Task.Run(() => RunAsync(token, late));
    }

    async Task<WebResponse> RunAsync(CancellationToken token, CancellationToken late)
    {
        // the inactivity limit restarts with every chunk received (Touch)
        using var stall = new CancellationTokenSource(System.Threading.Timeout.InfiniteTimeSpan, Clock);
        using var any = CancellationTokenSource.CreateLinkedTokenSource(token, late, stall.Token);
        if (InactivityTimeout > 0) idle = stall;
        Touch();
        var watched = any.Token;
        try
        {
            return LocalPath != null
                ? await FileTransfer.ReadAsync(this, LocalPath, watched).ConfigureAwait(false)
                : await HttpTransfer.RunAsync(this, WebClients.Of(loop).Client, watched).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (watched.IsCancellationRequested)
        {
            return WebResponse.Failed(aborted ? "Request aborted"
                : late.IsCancellationRequested ? "Request timeout"
                : string.Create(CultureInfo.InvariantCulture, $"Transfer stalled: nothing received for {InactivityTimeout} s"));
        }
        catch (Exception e) // the transfer thread ends here: every failure becomes the request's error
        {
            return WebResponse.Failed(e is HttpRequestException ? "Cannot connect to destination host: " + e.Message : e.Message);
        }
        finally { idle = null; }
    }

    /// <summary>
    /// Stops the transfer; the request then ends with "Request aborted" on the next frame (at once when it
    /// was not sent), even when the transfer had just finished.
    /// </summary>
    public void Abort()
    {
        if (IsDone) return;
        aborted = true;
        if (IsSent) cancel?.Cancel();
        else Finish(WebResponse.Failed("Request aborted"));
    }

    /// <summary>Aborts a transfer still running and drops the body.</summary>
    public void Dispose()
    {
        Abort();
        if (response != null) response = response with { Body = [] };
    }

    void Finish(WebResponse r)
    {
        if (IsDone) return;
        // an abort wins over a transfer that ended before its end was published
        response = aborted ? WebResponse.Failed("Request aborted") : r;
        IsDone = true;
        cancel?.Dispose();
        deadline?.Dispose();
        completion.TrySetResult(this);
    }

    internal byte[]? Body => body;
    internal IReadOnlyList<KeyValuePair<string, string>> Headers => headers;
    internal void ReportExpected(long bytes) { Interlocked.Exchange(ref expected, bytes); Interlocked.Exchange(ref received, 0); }
    internal void ReportReceived(int bytes)
    {
        Interlocked.Add(ref received, bytes);
        Touch();
    }

    /// <summary>A resumed answer: the body goes on from <paramref name="from"/> of a file of <paramref name="total"/> bytes.</summary>
    internal void ReportResumed(long from, long total) { Interlocked.Exchange(ref expected, total); Interlocked.Exchange(ref received, from); }

    void Touch() => idle?.CancelAfter(TimeSpan.FromSeconds(InactivityTimeout));

    /// <summary>The file a URL names: a file:// URI or anything without a scheme is a path.</summary>
    static string? LocalPathOf(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : url[5..];
        return url.Contains("://", StringComparison.Ordinal) ? null : Path.GetFullPath(url);
    }
}
