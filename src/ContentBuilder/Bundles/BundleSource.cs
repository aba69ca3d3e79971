using System.Text.Json.Nodes;
using Engine.Bundles;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Templating;

namespace ContentBuilder;

/// <summary>
/// One bundle folder of the content: its entries, in ordinal file order, and the bundles its
/// templates name through "$asset" references. Files are entries by the kinds of
/// <see cref="Client.LooseBundle"/> (the same names a development build reads loose); sprites/*.png are
/// packed into one atlas, and NAME.hero.json is a generated hero: skeleton data entry NAME and its
/// parts, drawn and packed as sprites. The .proto files compile together into one descriptor set, the
/// text entry <see cref="ProtoCompiler.ENTRY"/>, first in the bundle (<see cref="ProtoCompiler"/>).
/// </summary>
sealed class BundleSource
{
    public const string SPRITE_FOLDER = Client.LooseBundle.SPRITE_FOLDER;

    public BundleSource(string key, string folder)
    {
        Key = key;
        Folder = folder;
    }

    /// <summary>The bundle's key (or path, in the legacy layout).</summary>
    public string Key { get; }
    public string Folder { get; }
    public List<(string Name, BundleAssetType Type, byte[] Bytes)> Entries { get; } = new();
    /// <summary>Keys of other bundles named by "$asset" references, in order of first mention.</summary>
    public List<string> References { get; } = new();
    /// <summary>The sprites to pack, by sprite name: loose PNG files, or images drawn by a generator.</summary>
    public List<SpriteSource> Sprites { get; } = new();

    /// <summary>Reads the folder: every file but those under sprites/ is an entry by its ending.</summary>
    public static BundleSource Read(string key, string folder)
    {
        var source = new BundleSource(key, folder);
        var protos = new List<string>();
        foreach (var (relative, full) in ContentSource.Files(folder))
        {
            if (relative.EndsWith(ProtoCompiler.ENDING, StringComparison.OrdinalIgnoreCase))
            {
                protos.Add(relative);
                continue;
            }
            if (relative.StartsWith(SPRITE_FOLDER + "/", StringComparison.Ordinal))
            {
                if (!relative.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || relative.Count(c => c == '/') != 1)
                    throw new InvalidDataException($"{source.Label(relative)}: only PNG files directly under {SPRITE_FOLDER}/ are packed");
                source.Sprites.Add(SpriteSource.File(Path.GetFileNameWithoutExtension(relative), source.Label(relative), full));
                continue;
            }
            if (relative.EndsWith(HeroRecipe.ENDING, StringComparison.OrdinalIgnoreCase) && !relative.Contains('/'))
            {
                HeroRecipe.Expand(source, relative, File.ReadAllBytes(full));
                continue;
            }
            if (relative.Contains('/')) throw new InvalidDataException($"{source.Label(relative)}: a bundle folder holds files, not folders (other than {SPRITE_FOLDER}/)");
            if (Client.LooseBundle.EntryOf(relative) is not var (name, type)) throw new InvalidDataException($"{source.Label(relative)}: unknown kind of file");
            var bytes = File.ReadAllBytes(full);
            if (type == BundleAssetType.Template) source.AddReferences(relative, bytes);
            source.Entries.Add((name, type, bytes));
        }
        if (protos.Count > 0)
        {
            try { source.Entries.Insert(0, (ProtoCompiler.ENTRY, BundleAssetType.Text, ProtoCompiler.Compile(folder, protos))); }
            catch (InvalidDataException e) { throw new InvalidDataException($"{key}: {e.Message}"); }
        }
        source.CheckSkeletons();
        return source;
    }

    /// <summary>Reads every skeleton as the client will, its sprites looked up among the sprites to pack.</summary>
    void CheckSkeletons()
    {
        var placeholder = new Sprite(new Texture(1, 1, null, "placeholder"));
        var names = Sprites.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var (name, type, bytes) in Entries)
        {
            if (type != BundleAssetType.SkeletonData) continue;
            try { SkeletonJson.Read(bytes, Label(name + ".skel.json"), sprite => names.Contains(sprite) ? placeholder : null); }
            catch (SkeletonFormatException e) { throw new InvalidDataException(e.Message, e); }
        }
    }

    public string Label(string relative) => Key + "/" + relative;

    void AddReferences(string relative, byte[] bytes)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(bytes); }
        catch (System.Text.Json.JsonException e) { throw new InvalidDataException($"{Label(relative)}: not JSON: {e.Message}"); }
        if (root == null || ObjectTemplate.Parse(root.ToJsonString(), Label(relative)) == null)
            throw new InvalidDataException($"{Label(relative)}: not an object template");
        Walk(root);
    }

    void Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o[AssetKey] is JsonValue v && v.TryGetValue<string>(out var path))
                {
                    int cut = path.LastIndexOf(':');
                    var key = cut < 0 ? path : path[..cut];
                    if (key != Key && !References.Contains(key)) References.Add(key);
                }
                foreach (var (_, child) in o) Walk(child);
                break;
            case JsonArray a:
                foreach (var child in a) Walk(child);
                break;
        }
    }

    /// <summary>The member that marks an asset reference in a template.</summary>
    const string AssetKey = "$asset";
}
