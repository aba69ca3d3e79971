using System.Text.Json;
using System.Text.Json.Serialization;

namespace DevServer;

/// <summary>
/// What the server answers to "version/check" and where its update files are. "auditApi" and "resPath"
/// may be relative ("audit/", "update/"): they are answered as addresses on this server. Read from a
/// JSON file with the answer's own member names; swap a changed copy into a running host to change
/// its answers.
/// </summary>
public sealed record DevServerSettings
{
    [JsonPropertyName("code")] public int Code { get; init; }
    [JsonPropertyName("audit")] public int Audit { get; init; }
    [JsonPropertyName("auditApi")] public string AuditApi { get; init; } = DevServerHost.ReviewPath;
    /// <summary>1 on a test server: a development server, which answers the developer tools' GM messages.</summary>
    [JsonPropertyName("testFlag")] public int TestFlag { get; init; }
    [JsonIgnore] public bool Development => TestFlag == 1;
    [JsonPropertyName("resversion")] public int ResVersion { get; init; }
    [JsonPropertyName("resPath")] public string ResPath { get; init; } = "";
    [JsonPropertyName("chatAppId")] public string ChatAppId { get; init; } = "";
    [JsonPropertyName("errMsg")] public string ErrMsg { get; init; } = "";
    [JsonPropertyName("aes")] public int Aes { get; init; }
    [JsonPropertyName("url")] public string Url { get; init; } = "";
    /// <summary>The folder served under <see cref="DevServerHost.UpdatePath"/>; relative to the settings file.</summary>
    [JsonPropertyName("updateDir")] public string UpdateDir { get; init; } = "update";

    /// <summary>
    /// The folder of the players' database, relative to the settings file; "" keeps the players in
    /// memory, for as long as the server runs. Read when the server starts.
    /// </summary>
    [JsonPropertyName("dataDir")] public string DataDir { get; init; } = "";
    /// <summary>The sample game's table files the server checks against; by default the copy beside the server. Read when the server starts.</summary>
    [JsonPropertyName("tablesDir")] public string TablesDir { get; init; } = Player.GameTables.DefaultFolder;

    /// <summary>
    /// Largest request body read on the game API and the update files (the chat rooms and the robot's
    /// webhook have smaller caps of their own); a longer one is answered 413 and not read. Game requests are short JSON.
    /// </summary>
    [JsonPropertyName("maxBodyBytes")] public long MaxBodyBytes { get; init; } = 1024 * 1024;

    static readonly JsonSerializerOptions options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a settings file; relative folders are taken from the file's folder.</summary>
    public static DevServerSettings Load(string path)
    {
        var full = Path.GetFullPath(path);
        DevServerSettings settings;
        try { settings = JsonSerializer.Deserialize<DevServerSettings>(File.ReadAllText(full), options) ?? new(); }
        catch (JsonException e) { throw new InvalidDataException($"settings file {full} is not valid: {e.Message}", e); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileNotFoundException($"settings file {full} not found (name one with --settings FILE; the program's own devserver.json is an example)", full, e);
        }
        // the reader keeps an explicit null over the default
        if (string.IsNullOrEmpty(settings.UpdateDir)) throw new InvalidDataException($"settings file {full} is not valid: \"updateDir\" must name a folder");
        if (settings.MaxBodyBytes <= 0) throw new InvalidDataException($"settings file {full} is not valid: \"maxBodyBytes\" must be above 0");
        if (string.IsNullOrEmpty(settings.TablesDir)) throw new InvalidDataException($"settings file {full} is not valid: \"tablesDir\" must name a folder");
        var folder = Path.GetDirectoryName(full)!;
        string Resolve(string path) => Path.GetFullPath(path, folder).Replace('\\', '/');
        return settings with
        {
            UpdateDir = Resolve(settings.UpdateDir),
            DataDir = string.IsNullOrEmpty(settings.DataDir) ? "" : Resolve(settings.DataDir),
            TablesDir = Resolve(settings.TablesDir),
        };
    }
}
