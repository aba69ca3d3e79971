using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Rendering;
using Engine.Templating;

namespace Engine.Bundles;

/// <summary>
/// The stored forms of the engine's own asset types. A sprite names the texture entry it is cut
/// from; an atlas (named by its tag) lists sprite entries; a material names its kind and, if any,
/// its texture entry. Entries refer only to entries of the same bundle.
/// <code>
/// sprite   {"texture":"icons.png","rect":[x,y,w,h],"pivot":[x,y],"border":[l,t,r,b],"ppu":100}
/// atlas    {"sprites":["ok","cancel"]}
/// material {"kind":"Grey","texture":"fx.png"}
/// </code>
/// </summary>
public static class BundleAssetJson
{
    public static byte[] Sprite(string textureEntry, Rect rect, Vector2? pivot = null, SpriteBorder border = default, float pixelsPerUnit = 100f)
    {
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        return Bytes(new JsonObject
        {
            ["texture"] = textureEntry,
            ["rect"] = new JsonArray(rect.X, rect.Y, rect.Width, rect.Height),
            ["pivot"] = new JsonArray(p.X, p.Y),
            ["border"] = new JsonArray(border.Left, border.Top, border.Right, border.Bottom),
            ["ppu"] = pixelsPerUnit,
        });
    }

    public static byte[] Atlas(IEnumerable<string> spriteEntries) =>
        Bytes(new JsonObject { ["sprites"] = new JsonArray(spriteEntries.Select(s => (JsonNode)s).ToArray()) });

    public static byte[] Material(MaterialKind kind, string? textureEntry = null)
    {
        var j = new JsonObject { ["kind"] = kind.ToString() };
        if (textureEntry != null) j["texture"] = textureEntry;
        return Bytes(j);
    }

    internal static object ReadSprite(BundleAsset a)
    {
        var j = Object(a);
        var texture = Entry<Texture>(a, Text(j, "texture"));
        var r = Numbers(j, "rect", 4);
        var rect = new Rect(r[0], r[1], r[2], r[3]);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new FormatException($"rect {rect} lies outside the {texture.Width}x{texture.Height} texture");
        var p = j["pivot"] == null ? new[] { 0.5f, 0.5f } : Numbers(j, "pivot", 2);
        var b = j["border"] == null ? new float[4] : Numbers(j, "border", 4);
        float ppu = j["ppu"] is JsonValue v && v.TryGetValue<float>(out var f) ? f : 100f;
        return new Sprite(texture, rect, new Vector2(p[0], p[1]), new SpriteBorder(b[0], b[1], b[2], b[3]), ppu, a.Name);
    }

    internal static object ReadAtlas(BundleAsset a)
    {
        if (Object(a)["sprites"] is not JsonArray list) throw new FormatException("\"sprites\" is not a list");
        var sprites = list.Select(n => n is JsonValue v && v.TryGetValue<string>(out var s) ? Entry<Sprite>(a, s)
            : throw new FormatException("a sprite entry name is not a text")).ToArray();
        return new SpriteAtlas(a.Name, sprites);
    }

    internal static object ReadMaterial(BundleAsset a)
    {
        var j = Object(a);
        if (!Enum.TryParse<MaterialKind>(Text(j, "kind"), out var kind)) throw new FormatException($"unknown material kind \"{Text(j, "kind")}\"");
        var m = new Material(a.Name, kind);
        if (j["texture"] != null) m.MainTexture = Entry<Texture>(a, Text(j, "texture"));
        return m;
    }

    internal static object? ReadTemplate(BundleAsset a) =>
        ObjectTemplate.Parse(new TextAsset(a.Name, a.Bytes).Text, a.Bundle.Name + ":" + a.Name);

    /// <summary>Largest side of the blank texture made from a PNG header without a codec.</summary>
    const int MaxBlankSide = 8192;

    internal static object? ReadTexture(BundleAsset a)
    {
        if (Graphics.Images is { } codec) return codec.Decode(a.Bytes, a.Name);
        // a process without an image codec draws nothing; a PNG still gives a texture of its own size,
        // blank, so that layouts and sprite rectangles come out as they do with a window
        if (PngSize(a.Bytes) is var (w, h) && w > 0 && h > 0 && w <= MaxBlankSide && h <= MaxBlankSide) return new Texture(w, h, null, a.Name);
        throw new InvalidOperationException("no image codec is set");
    }

    /// <summary>Width and height from a PNG's header chunk, or none when the bytes do not start like a PNG.</summary>
    public static (int, int)? PngSize(ReadOnlySpan<byte> d)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (d.Length < 24 || !d[..8].SequenceEqual(signature) || !d[12..16].SequenceEqual("IHDR"u8)) return null;
        return ((int)Math.Min(int.MaxValue, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d[16..])),
            (int)Math.Min(int.MaxValue, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d[20..])));
    }

    static byte[] Bytes(JsonObject j) => System.Text.Encoding.UTF8.GetBytes(j.ToJsonString());

    static JsonObject Object(BundleAsset a) =>
        JsonNode.Parse(a.Bytes) as JsonObject ?? throw new FormatException("not a JSON object");

    static string Text(JsonObject j, string key) =>
        j[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new FormatException($"\"{key}\" is not a text");

    static float[] Numbers(JsonObject j, string key, int count)
    {
        if (j[key] is not JsonArray a || a.Count != count) throw new FormatException($"\"{key}\" is not a list of {count} numbers");
        return a.Select(n => n is JsonValue v && v.TryGetValue<float>(out var f) && float.IsFinite(f) ? f
            : throw new FormatException($"\"{key}\" holds something that is not a number")).ToArray();
    }

    static T Entry<T>(BundleAsset a, string name) where T : class =>
        a.Bundle.LoadAsset<T>(name) ?? throw new FormatException($"entry '{name}' it refers to is missing or not a {typeof(T).Name}");
}
