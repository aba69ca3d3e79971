using System.Net;
using System.Net.Sockets;
using DevServer.Player;
using Formats;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace DevServer;

/// <summary>
/// The local game server: the game API at the base address, the review-mode API under
/// <see cref="ReviewPath"/>, the update files under <see cref="UpdatePath"/>. It listens on 127.0.0.1
/// only. Settings and fault switches can be changed while it runs; every API request is recorded.
/// It also holds the sample game's chat rooms under "chat/" and the alert robot's webhook (<see cref="RobotPath"/>),
/// and keeps the sample game's players in the database of its data folder (<see cref="PlayerApi"/>).
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    public const string ReviewPath = "audit/";
    public const string UpdatePath = "update/";
    public const string ChatPath = "chat/";
    public const string RobotPath = "robot/send";

    /// <summary>A request with this header is answered as any other but neither recorded nor logged nor faulted: the server's own warm-up.</summary>
    public const string WarmUpHeader = "X-Warm-Up";

    readonly WebApplication app;
    readonly PlayerStore store;
    readonly Action<string>? log;
    readonly NewestKept<DevServerRequest> requests = new(KeptRequests, KeptRequestChars);
    readonly NewestKept<UpdateRequest> updateRequests = new(KeptRequests, KeptRequestChars);
    readonly Lock faultLock = new();
    UpdateFault? updateFault;
    int updateFaultHits;
    volatile DevServerSettings settings;
    volatile DevServerFault fault;
    long faultDelayTicks = TimeSpan.FromSeconds(30).Ticks;

    readonly ChatRoom chat;
    readonly AlertRobot robot;
    readonly PlayerApi players;

    // the host's own state first; its parts, which it hands itself to, after
    DevServerHost(WebApplication app, PlayerStore store, GameTables tables, DevServerSettings settings, Action<string>? log)
    {
        this.app = app;
        this.store = store;
        this.settings = settings;
        this.log = log;
        chat = new ChatRoom(this);
        robot = new AlertRobot(this);
        players = new PlayerApi(store, tables, clock, () => Settings.Development);
    }

    /// <summary>Starts a server on the given loopback port, or on a free one for port 0; log receives one line per request.</summary>
    public static Task<DevServerHost> StartAsync(DevServerSettings settings, int port = 0, Action<string>? log = null) =>
        StartAsync(settings, k => k.Listen(IPAddress.Loopback, port), log);

    /// <summary>A socket listening on a free loopback port: connections to it wait until a server started on it accepts them.</summary>
    public static Socket ListenOnLoopback()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch { socket.Dispose(); throw; }
    }

    /// <summary>
    /// Starts a server on a socket from <see cref="ListenOnLoopback"/>, which it takes over: its
    /// address is known, and can be handed out, before the server is up.
    /// </summary>
    public static async Task<DevServerHost> StartAsync(DevServerSettings settings, Socket listening, Action<string>? log = null)
    {
        var port = ((IPEndPoint)listening.LocalEndPoint!).Port;
        var host = await StartAsync(settings, k => k.ListenHandle((ulong)listening.Handle), log);
        listening.SafeHandle.SetHandleAsInvalid(); // the server's own handle closes it now
        host.BaseUrl = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/");
        return host;
    }

    static async Task<DevServerHost> StartAsync(DevServerSettings settings, Action<KestrelServerOptions> listen, Action<string>? log)
    {
        // nothing beyond the HTTP server: no configuration files, environment or logging to set up
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(listen);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        // the process's signals belong to whoever runs the server (the game, a test, Program)
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        var tables = GameTables.Load(settings.TablesDir);
        var store = PlayerStore.Open(settings.DataDir);
        var host = new DevServerHost(app, store, tables, settings, log);
        host.MapRoutes(new GameApi(host, host.players, app.Lifetime.ApplicationStopping), new UpdateFiles(host, app.Lifetime.ApplicationStopping));
        try { await app.StartAsync(); }
        catch
        {
            store.Dispose();
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.BaseUrl = address.TrimEnd('/') + "/";
        return host;
    }

    /// <summary>
    /// Sends the server a version check of its own over loopback HTTP, so the first-call work of the
    /// request path (connection, parsing, routing, the answer's JSON, the HTTP client's side) is done
    /// before a game's first request; the game sees nothing of it. Completes when answered, or
    /// quietly when the server stops first.
    /// </summary>
    public async Task WarmUpAsync()
    {
        using var client = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false });
        using var message = new HttpRequestMessage(HttpMethod.Post, BaseUrl + "version/check.api")
        {
            Content = new StringContent("data=%7B%7D", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        message.Headers.Add(WarmUpHeader, "1");
        try
        {
            using var answer = await client.SendAsync(message, app.Lifetime.ApplicationStopping);
            await answer.Content.ReadAsByteArrayAsync(app.Lifetime.ApplicationStopping);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException) { }
    }

    /// <summary>"http://127.0.0.1:PORT/": messages are posted to this + name + ".api".</summary>
    public string BaseUrl { get; private set; } = "";
    public string ReviewUrl => BaseUrl + ReviewPath;
    public string UpdateUrl => BaseUrl + UpdatePath;

    readonly HostClock clock = new();

    /// <summary>The server's time, for the idle earnings: the process's wall clock unless set (a test's clock, the demo's hour ahead).</summary>
    public TimeProvider Clock { get => clock.Time; set => clock.Time = value; }

    /// <summary>A clock whose source can be swapped while the server runs.</summary>
    sealed class HostClock : TimeProvider
    {
        volatile TimeProvider? time;
        public TimeProvider Time { get => time ?? WallClock.Provider; set => time = value; }
        public override DateTimeOffset GetUtcNow() => Time.GetUtcNow();
    }

    /// <summary>The settings answered from now on.</summary>
    public DevServerSettings Settings { get => settings; set => settings = value; }

    /// <summary>The misbehaviour of the game API from now on; <see cref="DevServerFault.None"/> answers normally.</summary>
    public DevServerFault Fault { get => fault; set => fault = value; }

    /// <summary>How long <see cref="DevServerFault.Delay"/> holds an answer.</summary>
    public TimeSpan FaultDelay
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref faultDelayTicks));
        set => Interlocked.Exchange(ref faultDelayTicks, value.Ticks);
    }

    /// <summary>The misbehaviour of the update files from now on; null serves them normally.</summary>
    public UpdateFault? UpdateFault
    {
        get { lock (faultLock) return updateFault; }
        set { lock (faultLock) { updateFault = value; updateFaultHits = 0; } }
    }

    /// <summary>The update file requests received so far, oldest first.</summary>
    public IReadOnlyList<UpdateRequest> UpdateRequests => updateRequests.ToArray();

    /// <summary>The fault that hits this file's request, counted; null when none does.</summary>
    internal UpdateFault? TakeUpdateFault(string name)
    {
        lock (faultLock)
        {
            if (updateFault == null || !updateFault.Hits(name)) return null;
            var hit = updateFault;
            if (hit.Times > 0 && ++updateFaultHits >= hit.Times) updateFault = null;
            return hit;
        }
    }

    /// <summary>
    /// How many API and update requests are kept for <see cref="Requests"/> and <see cref="UpdateRequests"/>,
    /// the newest, and how many characters of their names and JSON in all.
    /// </summary>
    public const int KeptRequests = 1000;
    public const long KeptRequestChars = 4_000_000;

    internal void RecordUpdate(UpdateRequest request) => updateRequests.Add(request, request.Name.Length);

    /// <summary>The API requests received so far, oldest first, with account credentials blanked.</summary>
    public IReadOnlyList<DevServerRequest> Requests => requests.ToArray();
    public void ClearRequests()
    {
        requests.Clear();
        updateRequests.Clear();
    }

    /// <summary>
    /// Reads the tables of <see cref="DevServerSettings.TablesDir"/> again, as the server does when it
    /// starts, and answers from them from now on; a table that cannot be read throws
    /// <see cref="InvalidDataException"/> naming it, and the tables answered stay as they were.
    /// </summary>
    public void ReloadTables() => players.Tables = GameTables.Load(settings.TablesDir);

    /// <summary>What the server found wrong with its players' folder when it started, and what it did; null when nothing.</summary>
    public string? PlayersNotice => store.Notice;

    /// <summary>The chat lines the rooms keep, oldest first.</summary>
    public IReadOnlyList<ChatLine> ChatLines => chat.Lines;

    /// <summary>What the alert robot's webhook received, oldest first.</summary>
    public IReadOnlyList<RobotPost> RobotPosts => robot.Posts;

    /// <summary>An address of this server for a relative setting ("audit/"); an absolute one or "" as it is.</summary>
    public string Absolute(string setting) =>
        setting.Length == 0 || Uri.TryCreate(setting, UriKind.Absolute, out var u) && (u.Scheme == "http" || u.Scheme == "https")
            ? setting : BaseUrl + setting.TrimStart('/');

    internal void Record(DevServerRequest request)
    {
        var kept = request with { Json = PlayerApi.WithoutCredential(request.Json) };
        requests.Add(kept, kept.Message.Length + kept.Json.Length);
    }
    internal void Log(string line) => log?.Invoke(line);

    /// <summary>
    /// The server's routes: the robot's webhook, the update files, the chat rooms, and one catch-all for
    /// the game API's messages ("NAME.api", or "audit/NAME.api" in review mode); anything else is 404.
    /// Every body is capped first, before any route can read it.
    /// </summary>
    void MapRoutes(GameApi api, UpdateFiles files)
    {
        app.Use((ctx, next) => RequestBody.Cap(ctx, BodyCap(PathOf(ctx)), Log) ? next(ctx) : Task.CompletedTask);
        app.MapPost("/" + RobotPath, ctx => robot.Answer(ctx, ctx.RequestAborted));
        app.MapMethods("/" + UpdatePath + "{**file}", [HttpMethods.Get, HttpMethods.Head], ctx => files.Serve(ctx, Rest(ctx, "file")));
        // a room's messages; a game message whose name starts with the rooms' folder is the game API's
        app.Map("/" + ChatPath + "{**room}", ctx => IsMessage(PathOf(ctx)) ? Message(ctx) : chat.Answer(ctx, Rest(ctx, "room"), ctx.RequestAborted));
        app.MapPost("/{**message}", Message);
        app.MapFallback("{**path}", NotFound); // every path, files too

        Task Message(HttpContext ctx)
        {
            var path = PathOf(ctx);
            if (!IsMessage(path) || !HttpMethods.IsPost(ctx.Request.Method)) return NotFound(ctx);
            bool review = path.StartsWith(ReviewPath, StringComparison.Ordinal);
            return api.Answer(ctx, review, path[(review ? ReviewPath.Length : 0)..^".api".Length]);
        }
    }

    static string PathOf(HttpContext ctx) => (ctx.Request.Path.Value ?? "/").TrimStart('/');

    /// <summary>What a route's catch-all took of the path ("" for none).</summary>
    static string Rest(HttpContext ctx, string name) => ctx.Request.RouteValues[name] as string ?? "";

    static bool IsMessage(string path) => path.EndsWith(".api", StringComparison.Ordinal);

    long BodyCap(string path) =>
        path.StartsWith(ChatPath, StringComparison.Ordinal) && !IsMessage(path) ? ChatRoom.MaxBody : path == RobotPath ? AlertRobot.MaxBody : Settings.MaxBodyBytes;

    Task NotFound(HttpContext ctx)
    {
        Log($"{ctx.Request.Method} /{PathOf(ctx)} -> 404");
        ctx.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    public async Task StopAsync() => await app.StopAsync();

    /// <summary>Stops the server and closes the players' database.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.DisposeAsync();
        store.Dispose();
    }

    sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
