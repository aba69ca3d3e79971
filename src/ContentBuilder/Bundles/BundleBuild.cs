using System.Text;
using System.Text.Json;
using Client;
using Engine.Bundles;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Builds the bundles of a content folder. Every folder that holds files (or a sprites/ folder) is
/// one bundle; the folders above it only group:
/// <code>
/// bundles/PATH/     → res/PATH.res, key "res/PATH" for the bundle manager
/// bundles_x/PATH/   → x_res/PATH.res, the review variant of "res/PATH"
/// legacy/PATH/      → bundle/PATH.unity3d for the legacy loader (manifest bundle "bundle/Bundle")
/// </code>
/// A bundle depends on every other bundle its templates name in "$asset" references (key, then
/// ":" and the entry); a reference to a bundle the content does not provide, or a cycle, fails the
/// build. Sprites under a bundle's sprites/ folder are packed into one texture named after the
/// bundle, with one sprite entry each and, for the bundle manager, an atlas named by its tag
/// (<see cref="SpriteAtlasRequester.TagOf"/>). Bundle files are written as they are (the bundle manager opens
/// them directly); the root manifest "res/resinfo.res", the location flags "res/bundles.json" (every
/// key → packaged, for <see cref="BundleMananger.SetUseBin"/>) and the review lists go through the
/// envelope and the mapper like every other packaged file.
/// </summary>
public static class BundleBuild
{
    public const string FOLDER = EditorPathUtil.BUNDLE_FOLDER, REVIEW_FOLDER = EditorPathUtil.REVIEW_FOLDER, LEGACY_FOLDER = "legacy";
    public const string FLAGS_FILE = "res/bundles.json";
    public const string LEGACY_MANIFEST = "bundle/" + Resource.ResLoader.MANIFEST_BUNDLE;

    /// <summary>Files to write as they are, and files to write in the envelope under the mapper.</summary>
    public sealed record Output(SortedDictionary<string, byte[]> Raw, SortedDictionary<string, byte[]> Packaged);

    public static string AtlasTag(string key) => SpriteAtlasRequester.TagOf(key);

    /// <summary>Builds every bundle of the content; sprites are decoded and the packed pages encoded with codec.</summary>
    public static Output Run(string content, IImageCodec codec)
    {
        var output = new Output(new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        var sources = Sources(Path.Combine(content, FOLDER), FOLDER, p => GameConst.RES_ROOT + p)
            .Concat(Sources(Path.Combine(content, REVIEW_FOLDER), REVIEW_FOLDER, p => GameConst.RES_AUDIT1 + GameConst.RES_ROOT + p)).ToList();
        if (sources.Count > 0)
        {
            var dependencies = Dependencies(sources);
            foreach (var s in sources) output.Raw[s.Key + GameConst.RES_END] = Write(s, AtlasTag(s.Key), codec);
            var manifest = new BundleManifest(sources.Select(s => new KeyValuePair<string, string[]>(
                s.Key + GameConst.RES_END, dependencies[s.Key].Select(d => d + GameConst.RES_END).ToArray())));
            output.Packaged[GameConst.RES_RESINFO + GameConst.RES_END] = new BundleWriter().AddManifest(manifest).ToArray();
            output.Packaged[FLAGS_FILE] = Flags(sources.Select(s => s.Key).Append(GameConst.RES_RESINFO));
            foreach (var (file, text) in ReviewLists.Make(sources)) output.Packaged[file] = Encoding.UTF8.GetBytes(text);
        }

        var legacy = Sources(Path.Combine(content, LEGACY_FOLDER), LEGACY_FOLDER, p => p + BundlePathUtil.bundle_endwith).ToList();
        if (legacy.Count > 0)
        {
            var dependencies = Dependencies(legacy);
            foreach (var s in legacy) output.Raw["bundle/" + s.Key] = Write(s, null, codec);
            var manifest = new BundleManifest(legacy.Select(s => new KeyValuePair<string, string[]>(s.Key, dependencies[s.Key].ToArray())));
            output.Raw[LEGACY_MANIFEST] = new BundleWriter().AddManifest(manifest).ToArray();
        }
        return output;
    }

    /// <summary>The bundle folders under root, in ordinal order; their key from the path below root.</summary>
    static IEnumerable<BundleSource> Sources(string root, string label, Func<string, string> keyOf)
    {
        if (!Directory.Exists(root)) yield break;
        if (Directory.EnumerateFiles(root).Any()) throw new InvalidDataException($"{label}/ holds files of no bundle: put them in a bundle folder");
        var pending = new Stack<string>(Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal).Reverse());
        while (pending.Count > 0)
        {
            var dir = pending.Pop();
            var relative = Path.GetRelativePath(root, dir).Replace('\\', '/');
            bool isBundle = Directory.EnumerateFiles(dir).Any() || Directory.Exists(Path.Combine(dir, BundleSource.SPRITE_FOLDER));
            if (!isBundle)
            {
                foreach (var sub in Directory.EnumerateDirectories(dir).Order(StringComparer.Ordinal).Reverse()) pending.Push(sub);
                continue;
            }
            var key = keyOf(relative);
            if (key.Any(char.IsUpper) || !BundleKey.IsSafe(key) || key.Contains(GameConst.RES_END))
                throw new InvalidDataException($"{label}/{relative}: a bundle folder's path must be lower case and must not hold \"{GameConst.RES_END}\"");
            yield return BundleSource.Read(key, dir);
        }
    }

    /// <summary>Direct dependencies by key; every reference must name a bundle of the same layout, and none may loop.</summary>
    static Dictionary<string, List<string>> Dependencies(List<BundleSource> sources)
    {
        var keys = sources.Select(s => s.Key).ToHashSet(StringComparer.Ordinal);
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var s in sources)
        {
            foreach (var r in s.References)
                if (!keys.Contains(r)) throw new InvalidDataException($"{s.Key}: a template names \"{r}\", which no bundle of the content provides");
            result[s.Key] = s.References;
        }
        BundleGraph.RefuseCycles(result);
        return result;
    }

    static byte[] Write(BundleSource s, string? atlasTag, IImageCodec codec)
    {
        var writer = new BundleWriter();
        try
        {
            foreach (var (name, type, bytes) in s.Entries)
                writer.Add(name, type, bytes, compress: type is BundleAssetType.Text or BundleAssetType.Template or BundleAssetType.Material or BundleAssetType.SkeletonData);
            if (s.Sprites.Count > 0) AddAtlas(writer, s, atlasTag, codec);
        }
        catch (ArgumentException e) { throw new InvalidDataException($"{s.Key}: {e.Message}"); }
        return writer.ToArray();
    }

    static void AddAtlas(BundleWriter writer, BundleSource s, string? atlasTag, IImageCodec codec)
    {
        var images = new List<Texture>();
        try
        {
            foreach (var sp in s.Sprites)
                images.Add(sp.Load(codec) ?? throw new InvalidDataException($"{sp.Label}: not a PNG image"));
            var (width, height, places) = AtlasPacker.Place(images.Select(i => (i.Width, i.Height)).ToList());
            var pageName = s.Key[(s.Key.LastIndexOf('/') + 1)..].Replace(BundlePathUtil.bundle_endwith, "") + ".png";
            using var page = AtlasPacker.Compose(images, width, height, places, pageName);
            writer.Add(pageName, BundleAssetType.Texture, codec.EncodePng(page));
            for (int i = 0; i < images.Count; i++)
                writer.Add(s.Sprites[i].Name, BundleAssetType.Sprite, BundleAssetJson.Sprite(pageName, places[i]));
            if (atlasTag != null) writer.Add(atlasTag, BundleAssetType.Atlas, BundleAssetJson.Atlas(s.Sprites.Select(sp => sp.Name)));
        }
        finally
        {
            foreach (var image in images) image.Dispose();
        }
    }

    static byte[] Flags(IEnumerable<string> keys)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in keys) w.WriteBoolean(key, true);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
