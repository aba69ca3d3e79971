using Engine.Logging;

namespace Engine.Bundles;

/// <summary>
/// A loaded bundle: its entry table and bytes, and the assets decoded from it. Assets are decoded on
/// first load and handed out again while anyone holds them. A damaged bundle or asset gives a clear
/// log line and no result; it is never decoded. A bundle opened while a loop runs belongs to that
/// loop (<see cref="LoadedBundles"/>) and is unloaded with it; one opened without a loop belongs to
/// whoever opened it.
/// </summary>
public sealed class Bundle
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, BundleAssetOrigin> origins = new();

    byte[] data;
    readonly int dataStart;
    readonly BundleEntry[] entries;
    readonly Dictionary<string, BundleEntry> byName;
    readonly Dictionary<string, WeakReference<object>> taken = new(StringComparer.Ordinal);
    readonly HashSet<string> decoding = new(StringComparer.Ordinal);
    readonly LoadedBundles? owner;

    Bundle(string name, byte[] data, List<BundleEntry> entries, int dataStart)
    {
        Name = name;
        this.data = data;
        this.dataStart = dataStart;
        this.entries = entries.ToArray();
        byName = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
        IsLoaded = true;
        owner = EngineLoop.CurrentOrNull?.Get<LoadedBundles>();
        owner?.Add(this);
    }

    /// <summary>The file path it was loaded from, or the name given for a bundle loaded from memory.</summary>
    public string Name { get; }
    /// <summary>False once unloaded; an unloaded bundle gives no more assets.</summary>
    public bool IsLoaded { get; private set; }
    public IReadOnlyList<BundleEntry> Entries => entries;

    /// <summary>Bundles of the current loop loaded and not yet unloaded, in load order.</summary>
    public static IReadOnlyList<Bundle> AllLoaded => EngineLoop.CurrentOrNull?.Find<LoadedBundles>()?.All ?? [];

    /// <summary>Asset names in the bundle's stored order.</summary>
    public string[] GetAllAssetNames() => Array.ConvertAll(entries, e => e.Name);

    public bool Contains(string name) => byName.ContainsKey(name);

    // ---- opening ----

    /// <summary>Opens a bundle from bytes; throws <see cref="BundleFormatException"/> when they are damaged.</summary>
    public static Bundle Open(byte[] bytes, string name = "memory")
    {
        var table = BundleReader.ReadTable(bytes, out int start);
        return new Bundle(name, bytes, table, start);
    }

    /// <summary>Opens a bundle file; throws <see cref="BundleFormatException"/> or an I/O error.</summary>
    public static Bundle OpenFile(string path) => Open(ReadFile(path, null), Normalize(path));

    /// <summary>Loads a bundle from bytes; null and an error line when they are damaged.</summary>
    public static Bundle? LoadFromMemory(byte[] bytes, string name = "memory") =>
        Try(name, () => Open(bytes, name));

    /// <summary>Loads a bundle file; null and an error line when it is missing, unreadable or damaged.</summary>
    public static Bundle? LoadFromFile(string path) => Try(path, () => OpenFile(path));

    /// <summary>Reads and checks the file off the main thread; the request completes on the main thread.</summary>
    public static BundleLoadRequest LoadFromFileAsync(string path)
    {
        var request = new BundleLoadRequest();
        string name = Normalize(path);
        request.Start(() =>
        {
            var bytes = ReadFile(path, request);
            return (bytes, BundleReader.ReadTable(bytes, out int start), start);
        }, parsed => new Bundle(name, parsed.bytes, parsed.Item2, parsed.start), name);
        return request;
    }

    public static BundleLoadRequest LoadFromMemoryAsync(byte[] bytes, string name = "memory")
    {
        var request = new BundleLoadRequest();
        request.Start(() => (bytes, BundleReader.ReadTable(bytes, out int start), start),
            parsed => new Bundle(name, parsed.bytes, parsed.Item2, parsed.start), name);
        return request;
    }

    static Bundle? Try(string label, Func<Bundle> open)
    {
        try { return open(); }
        catch (Exception e) when (e is BundleFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"bundle {label}: {e.Message}");
            return null;
        }
    }

    static byte[] ReadFile(string path, BundleLoadRequest? progress)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long length = f.Length;
        if (length > BundleFormat.MaxBundleBytes)
            throw new BundleFormatException($"file is {length} bytes, over the limit of {BundleFormat.MaxBundleBytes}");
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = f.Read(bytes, read, Math.Min(1 << 16, bytes.Length - read));
            if (n == 0) throw new BundleFormatException("file shrank while it was read");
            read += n;
            progress?.Report(0.9f * read / bytes.Length);
        }
        return bytes;
    }

    static string Normalize(string path) => path.Replace('\\', '/');

    // ---- assets ----

    /// <summary>The asset decoded by its type's decoder; null and an error line when it cannot be had.</summary>
    public object? LoadAsset(string name)
    {
        if (!IsLoaded) { Log.Error($"bundle {Name}: asset '{name}' asked for after the bundle was unloaded"); return null; }
        if (!byName.TryGetValue(name, out var entry)) return null;
        if (taken.TryGetValue(name, out var weak) && weak.TryGetTarget(out var cached)) return cached;
        var decoder = BundleDecoders.Get(entry.Type);
        if (decoder == null) { Log.Error($"bundle {Name}: no decoder for {entry.Type} asset '{name}'"); return null; }
        if (!decoding.Add(name))
        {
            Log.Error($"bundle {Name}: asset '{name}' refers back to itself");
            return null;
        }
        object? asset;
        try
        {
            var bytes = ReadChecked(entry);
            if (bytes == null) return null;
            asset = decoder(new BundleAsset(this, name, entry.Type, bytes));
        }
        catch (Exception e)
        {
            Log.Error($"bundle {Name}: {entry.Type} asset '{name}' could not be decoded: {e.Message}");
            return null;
        }
        finally { decoding.Remove(name); }
        if (asset == null) return null;
        taken[name] = new WeakReference<object>(asset);
        origins.AddOrUpdate(asset, new BundleAssetOrigin(this, name));
        return asset;
    }

    /// <summary>The bundle and entry an asset was decoded from, or null for an object that did not come from a bundle.</summary>
    public static BundleAssetOrigin? OriginOf(object asset) => origins.TryGetValue(asset, out var o) ? o : null;

    /// <summary>The asset as T; null when missing, damaged or of another kind.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        var asset = LoadAsset(name);
        if (asset == null || asset is T) return asset as T;
        Log.Error($"bundle {Name}: asset '{name}' is {asset.GetType().Name}, not {typeof(T).Name}");
        return null;
    }

    /// <summary>The checked bytes of an entry, whatever its type.</summary>
    public byte[]? ReadBytes(string name)
    {
        if (!IsLoaded) { Log.Error($"bundle {Name}: asset '{name}' asked for after the bundle was unloaded"); return null; }
        return byName.TryGetValue(name, out var entry) ? ReadChecked(entry) : null;
    }

    byte[]? ReadChecked(BundleEntry entry)
    {
        try { return BundleReader.ReadEntryBytes(data.AsMemory(dataStart), entry); }
        catch (BundleFormatException e)
        {
            Log.Error($"bundle {Name}: {e.Message}");
            return null;
        }
    }

    // ---- unloading ----

    /// <summary>
    /// Unloads the bundle. With unloadAllLoadedObjects the assets taken from it are disposed (those
    /// that hold resources); without, they stay usable by whoever holds them.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        owner?.Remove(this);
        if (unloadAllLoadedObjects)
            foreach (var weak in taken.Values)
                if (weak.TryGetTarget(out var asset) && asset is IDisposable d) d.Dispose();
        taken.Clear();
        data = Array.Empty<byte>();
    }

    /// <summary>Unloads every bundle of the current loop.</summary>
    public static void UnloadAllBundles(bool unloadAllLoadedObjects) =>
        EngineLoop.CurrentOrNull?.Find<LoadedBundles>()?.UnloadAll(unloadAllLoadedObjects);

    /// <summary>Forgets decoded assets of the current loop's bundles that nothing holds any more; returns how many were dropped.</summary>
    public static int UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int dropped = 0;
        foreach (var b in AllLoaded)
            foreach (var (name, weak) in b.taken.ToArray())
                if (!weak.TryGetTarget(out _)) { b.taken.Remove(name); dropped++; }
        return dropped;
    }

    public override string ToString() => IsLoaded ? Name : Name + " (unloaded)";
}
