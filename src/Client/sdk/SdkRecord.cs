using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// What the desktop stand-ins of the outside services (platform SDK, analytics, attribution, crash
/// reporter, operations events) were sent: one JSON line per call, appended to a file of its own under the
/// writable data directory + "/sdk/". Nothing secret goes into a line.
/// </summary>
public static class SdkRecord
{
    public const string DIR = "sdk";
    public const string PLATFORM = "platform.jsonl";
    public const string ATTRIBUTION = "attribution.jsonl";
    public const string CRASH = "crash.jsonl";
    public const string OPERATIONS = "operations.jsonl";
    /// <summary>The analytics SDK's calls other than events (events have their own record, <see cref="AnalyticsTools.RECORD_FILE"/>).</summary>
    public const string ANALYTICS = "analytics.jsonl";

    /// <summary>The record file of a service in the running loop's writable data directory.</summary>
    public static string PathOf(string file) => EngineLoop.Current.Device.WritableDataDir.Replace('\\', '/') + "/" + DIR + "/" + file;

    /// <summary>Appends one line: the call's name, the time in Unix milliseconds, then the given members; a failed write is logged as a warning.</summary>
    public static void Append(string file, string call, JsonObject? members = null)
    {
        var line = new JsonObject { ["call"] = call, ["time"] = TimeUtil.mstime };
        if (members != null)
        {
            foreach (var (name, value) in members.ToList())
            {
                members.Remove(name);
                line[name] = value;
            }
        }
        var path = PathOf(file);
        try
        {
            LineFile.Append(path, line.ToJsonString(JsonText.Compact));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a record that cannot be written must not stop the call it records (the crash reporter records from inside the log)
            Util.LogWarning($"{file}: {call} not recorded: {e.Message}");
        }
    }

    /// <summary>The recorded lines of a service, oldest first, as <see cref="ReadFile"/> reads them.</summary>
    public static List<JsonObject> Read(string file) => ReadFile(PathOf(file), out _);

    /// <summary>
    /// The lines of a record file that are JSON objects, oldest first; none when there is no file. A
    /// line a killed process tore is left out; any other line that is not one JSON object (not JSON, a
    /// member given twice, a number, null, an array) is skipped, counted in skipped and in one warning.
    /// Nothing else is thrown for what the file holds.
    /// </summary>
    public static List<JsonObject> ReadFile(string path, out int skipped)
    {
        var records = new List<JsonObject>();
        skipped = 0;
        foreach (var line in LineFile.ReadLines(path))
        {
            if (line.Length == 0) continue;
            JsonObject? record;
            try { record = JsonText.ParseOutside(line) as JsonObject; }
            catch (JsonException) { record = null; }
            if (record != null) records.Add(record);
            else skipped++;
        }
        if (skipped > 0) Util.LogWarning($"{path}: {skipped} lines that are not JSON objects skipped");
        return records;
    }
}
