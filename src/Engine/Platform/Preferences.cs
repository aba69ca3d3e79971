using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// Saved preferences: typed values by key, kept in one JSON file. Changes are written at the end of
/// the frame (or on <see cref="Save"/>) to a temporary file, flushed to the disk, that then replaces
/// the old one, so a crash never leaves a torn file. A file that cannot be read as preferences
/// (damaged JSON, a key given twice, over <see cref="MaxFileBytes"/>, not a regular file) is moved
/// aside as ".bad" and the preferences start empty; when it cannot be moved aside nothing is ever
/// saved over it.
/// </summary>
public sealed class Preferences
{
    /// <summary>The cap <see cref="MaxFileBytes"/> starts with.</summary>
    public const long DefaultMaxFileBytes = 8L * 1024 * 1024;

    /// <summary>Longest preferences file read; a longer one is treated as damaged.</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    static readonly JsonDocumentOptions strict = new() { AllowDuplicateProperties = false };
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, true);

    readonly Dictionary<string, JsonNode?> values = new();
    bool dirty, failing, keepFile;

    public Preferences(string file)
    {
        File = file;
        Load();
    }

    public string File { get; }

    void Load()
    {
        if (!System.IO.File.Exists(File) && !Directory.Exists(File)) return;
        try
        {
            // decoded strictly first: a value that is not UTF-8 would otherwise fail later, when it is read
            var text = StrictUtf8.GetString(LocalFile.ReadAllBytes(File, MaxFileBytes)).TrimStart('\uFEFF');
            var root = JsonNode.Parse(text, documentOptions: strict) as JsonObject
                ?? throw new JsonException("not a JSON object");
            foreach (var kv in root) values[kv.Key] = kv.Value?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            values.Clear();
            try
            {
                System.IO.File.Move(File, File + ".bad", true);
                Log.Warning($"preferences file {File} is damaged ({e.Message}); kept as .bad, starting empty");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                keepFile = true;
                Log.Error($"preferences file {File} is damaged ({e.Message}) and cannot be kept as .bad ({move.Message}); starting empty, nothing is saved over it");
            }
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { values.Clear(); dirty = true; }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue(out string? s) ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v) || v is not JsonValue j) return defaultValue;
        if (j.TryGetValue(out double d)) return (float)d;
        return j.TryGetValue(out string? s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    void Set(string key, JsonNode value) { values[key] = value; dirty = true; }

    /// <summary>
    /// Writes pending changes now. When the file cannot be written the changes stay pending and are
    /// tried again on the next save; the failure is logged once until a save succeeds.
    /// </summary>
    public void Save()
    {
        if (!dirty || keepFile) return;
        var root = new JsonObject();
        foreach (var kv in values) root[kv.Key] = kv.Value?.DeepClone();
        try
        {
            var json = JsonSerializer.SerializeToUtf8Bytes(root, Indented);
            AtomicFile.WriteAllBytes(File, json);
        }
        // ArgumentException and InvalidOperationException: a value the JSON writer refuses (a text over its limit)
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            if (!failing) Log.Error($"preferences file {File} cannot be written ({e.Message}); the changes are kept and saved again later");
            failing = true;
            return;
        }
        dirty = false;
        failing = false;
    }
}
