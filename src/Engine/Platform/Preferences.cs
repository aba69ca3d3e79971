using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>
/// Saved preferences: typed values by key, kept in one JSON file. Changes are written at the end of
/// the frame (or on <see cref="Save"/>) to a temporary file that then replaces the old one, so a crash
/// never leaves a torn file. A damaged file is kept aside as ".bad" and the preferences start empty.
/// </summary>
public sealed class Preferences
{
    readonly Dictionary<string, JsonNode?> values = new();
    bool dirty, failing;

    public Preferences(string file)
    {
        File = file;
        Load();
    }

    public string File { get; }

    void Load()
    {
        if (!System.IO.File.Exists(File)) return;
        try
        {
            var root = JsonNode.Parse(System.IO.File.ReadAllText(File)) as JsonObject
                ?? throw new JsonException("not a JSON object");
            foreach (var kv in root) values[kv.Key] = kv.Value?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"preferences file {File} is damaged ({e.Message}); kept as .bad, starting empty");
            try { System.IO.File.Copy(File, File + ".bad", true); } catch (Exception copy) when (copy is IOException or UnauthorizedAccessException) { }
            values.Clear();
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
        if (!dirty) return;
        var root = new JsonObject();
        foreach (var kv in values) root[kv.Key] = kv.Value?.DeepClone();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(File));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = File + ".tmp";
            System.IO.File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            System.IO.File.Move(tmp, File, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) Log.Error($"preferences file {File} cannot be written ({e.Message}); the changes are kept and saved again later");
            failing = true;
            return;
        }
        dirty = false;
        failing = false;
    }
}
