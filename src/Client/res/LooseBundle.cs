namespace Client;

/// <summary>
/// A bundle made in memory from the files of its content folder, so a development build reads
/// art and templates without building bundles. Its entries are named as the content builder
/// names them, by the kinds below; sprites under sprites/ are not packed but each keeps its own
/// texture (entry "sprites/NAME.png"), with one sprite entry and the atlas named by the bundle's tag.
/// <code>
/// NAME.template.json  object template, entry NAME      NAME.material.json  material, entry NAME
/// NAME.skel.json      skeleton data, entry NAME        NAME.txt / .json    text, entry NAME
/// NAME.wav / .ogg     audio clip, entry NAME           NAME.bytes          raw bytes, entry NAME
/// NAME.png / .jpg     texture, entry NAME.png          sprites/*.png       sprites of the atlas
/// </code>
/// A texture keeps its extension in the entry name, as sprites and materials name it that way.
/// Files the builder generates entries from (hero recipes) are drawn by <see cref="EditorPathUtil.Recipes"/>,
/// their sprites kept like those under sprites/; without it they, and files of no kind, are left out, with a warning.
/// </summary>
public static class LooseBundle
{
    public const string SPRITE_FOLDER = "sprites";
    /// <summary>A hero recipe: the content builder draws its parts and makes its skeleton data.</summary>
    public const string HERO_ENDING = ".hero.json";

    /// <summary>The ending of a protocol-buffer file, compiled with its folder's others into one descriptor set.</summary>
    public const string PROTO_ENDING = ".proto";

    static readonly (string Ending, BundleAssetType Type, bool KeepEnding)[] Kinds =
    {
        (".template.json", BundleAssetType.Template, false),
        (".material.json", BundleAssetType.Material, false),
        (".skel.json", BundleAssetType.SkeletonData, false),
        (".json", BundleAssetType.Text, false),
        (".txt", BundleAssetType.Text, false),
        (".wav", BundleAssetType.AudioClip, false),
        (".ogg", BundleAssetType.AudioClip, false),
        (".bytes", BundleAssetType.Bytes, false),
        (".png", BundleAssetType.Texture, true),
        (".jpg", BundleAssetType.Texture, true),
    };

    /// <summary>The entry name and type of a bundle folder's file, or null for a file of no kind.</summary>
    public static (string Name, BundleAssetType Type)? EntryOf(string file) =>
        KindOf(file) is var (ending, type, keep) ? (keep ? file : file[..^ending.Length], type) : null;

    /// <summary>The ending of its kind that a bundle folder's file carries, as the file spells it (".template.json", ".png"); null for a file of no kind.</summary>
    public static string? EndingOf(string file) => KindOf(file) is var (ending, _, _) ? file[^ending.Length..] : null;

    static (string Ending, BundleAssetType Type, bool KeepEnding)? KindOf(string file)
    {
        foreach (var kind in Kinds)
            if (file.EndsWith(kind.Ending, StringComparison.OrdinalIgnoreCase)) return kind;
        return null;
    }

    /// <summary>The bundle of a key from its folder, entries in ordinal file order, sprites last.</summary>
    public static Bundle Read(string key, string folder)
    {
        var writer = new BundleWriter();
        var drawn = new List<(string Sprite, byte[] Png)>();
        var folderFiles = FilesOf(folder).ToList();
        var protos = folderFiles.Select(Path.GetFileName).Where(n => n!.EndsWith(PROTO_ENDING, StringComparison.OrdinalIgnoreCase)).ToList();
        // the descriptor set first, as a built bundle has it, so a text load finds it
        if (protos.Count > 0 && EditorPathUtil.Recipes is { } compiler)
        {
            try
            {
                var (entryName, bytes) = compiler.Descriptors(folder, protos!);
                writer.Add(entryName, BundleAssetType.Text, bytes);
            }
            catch (InvalidDataException e) { Util.LogError($"{key} is not read loose: {e.Message}"); }
        }
        foreach (var file in folderFiles)
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(PROTO_ENDING, StringComparison.OrdinalIgnoreCase) && EditorPathUtil.Recipes != null) continue;
            bool recipe = name.EndsWith(HERO_ENDING, StringComparison.OrdinalIgnoreCase);
            if (recipe && EditorPathUtil.Recipes is { } recipes)
            {
                try
                {
                    var (entries, parts) = recipes.Draw(key, name, File.ReadAllBytes(file));
                    foreach (var (entryName, entryType, bytes) in entries) writer.Add(entryName, entryType, bytes);
                    drawn.AddRange(parts);
                }
                catch (InvalidDataException e) { Util.LogError($"{key}/{name} is not read loose: {e.Message}"); }
                continue;
            }
            if (recipe || EntryOf(name) is not var (entry, type))
            {
                Util.LogWarning($"{key}/{name} is not read loose: build the bundles to use it");
                continue;
            }
            writer.Add(entry, type, File.ReadAllBytes(file));
        }
        var sprites = new List<string>();
        var files = FilesOf(Path.Combine(folder, SPRITE_FOLDER)).Select(f => (Path.GetFileName(f), File.ReadAllBytes(f)));
        foreach (var (file, bytes) in files.Concat(drawn.Select(d => (d.Sprite + ".png", d.Png))))
        {
            var texture = SPRITE_FOLDER + "/" + file;
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || BundleAssetJson.PngSize(bytes) is not var (w, h))
            {
                Util.LogWarning($"{key}/{texture} is not a PNG image and is left out");
                continue;
            }
            var sprite = Path.GetFileNameWithoutExtension(file);
            writer.Add(texture, BundleAssetType.Texture, bytes);
            writer.Add(sprite, BundleAssetType.Sprite, BundleAssetJson.Sprite(texture, new Rect(0, 0, w, h)));
            sprites.Add(sprite);
        }
        if (sprites.Count > 0) writer.Add(SpriteAtlasRequester.TagOf(key), BundleAssetType.Atlas, BundleAssetJson.Atlas(sprites));
        return Bundle.Open(writer.ToArray(), key);
    }

    /// <summary>The files of a folder (not its subfolders) in ordinal order; none when it does not exist.</summary>
    public static IEnumerable<string> FilesOf(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal) : [];

    /// <summary>What a load compares to see whether the folder changed: every file's name, size and write time.</summary>
    public static string StampOf(string folder) => string.Join("\n",
        FilesOf(folder).Concat(FilesOf(Path.Combine(folder, SPRITE_FOLDER)))
            .Select(f => new FileInfo(f)).Select(i => FormattableString.Invariant($"{i.FullName}|{i.Length}|{i.LastWriteTimeUtc.Ticks}")));
}
