/*
 * Supplies the components, value types and helpers that the template tests build their trees from.
 * Holder and Marker carry the members to be saved and restored, while the flags Holder sets in
 * OnCreate show when creation ran. DictionaryAssets maps textures to paths and back, and
 * LogCapture records log messages until it is disposed.
 */
using System.Numerics;

namespace Engine.Tests;

public enum Look { Plain, Shiny }

public sealed class StatusEntry
{
    public string status = "";
    public Vector3 position;
}

public struct Bounds
{
    public float min, max;
}

/// <summary>A component with one member of every kind templates store.</summary>
public sealed class Holder : Component
{
    /// <summary>
    /// A start value other than 0 shows that an unreadable "count" leaves the member untouched.
    /// </summary>
    public int count = 1;
    public long big;
    public float speed;
    public double precise;
    public string label = "";
    public bool flag;
    public Look look;
    public Vector2 v2;
    public Vector3 v3;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Rect area;
    public List<int> numbers = new();
    public string[] names = Array.Empty<string>();
    public List<StatusEntry> entries = new();
    public Bounds bounds;
    public Node? target;
    public SceneObject? other;
    public Holder? peer;
    public Texture? texture;
    public Material? material;
    public float Ratio { get; set; }
    public Action? callback;
    [TemplateIgnore] public int ignored;
    public readonly int fixedValue = 7;

    /// <summary>What count was when the component was created: members are set before that.</summary>
    [TemplateIgnore] public int countAtCreate = -1;
    [TemplateIgnore] public bool createdFlag;
    /// <summary>
    /// Copies count at the moment of creation: 5 here means the members came first, 1 that they
    /// came too late, and -1 that creation has not run.
    /// </summary>
    protected override void OnCreate() { countAtCreate = count; createdFlag = true; }
}

public sealed class Marker : Component
{
    public string id = "";
    /// <summary>
    /// There is no setter, so restored tags have to end up in the list this property returns.
    /// </summary>
    public List<string> Tags { get; } = new();
}

/// <summary>Resolves assets from a dictionary, as the bundle layer will.</summary>
public sealed class DictionaryAssets : IAssetResolver
{
    public readonly Dictionary<string, object> ByPath = new();
    public bool IsAsset(Type type) => false;
    /// <summary>
    /// Compares by reference. Without a match FirstOrDefault yields a default pair whose Key is
    /// null, which is the answer for an asset without a path.
    /// </summary>
    public string? PathOf(object asset) => ByPath.FirstOrDefault(p => ReferenceEquals(p.Value, asset)).Key;
    public object? Load(string path, Type type) => ByPath.TryGetValue(path, out var a) ? a : null;
}

/// <summary>Collects log lines of at least a level while alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly LogLevel min;
    public readonly List<string> Lines = new();
    /// <summary>
    /// Log.MessageReceived is static, so a capture that is not disposed would go on collecting
    /// lines from later tests.
    /// </summary>
    public LogCapture(LogLevel min = LogLevel.Warning) { this.min = min; Log.MessageReceived += OnLine; }
    void OnLine(string m, string s, LogLevel l) { if (l >= min) Lines.Add(m); }
    public void Dispose() => Log.MessageReceived -= OnLine;
}
