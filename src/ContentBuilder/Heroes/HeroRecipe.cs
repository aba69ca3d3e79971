using System.Text;
using System.Text.Json;
using Engine;
using Engine.Bundles;

namespace ContentBuilder;

/// <summary>
/// A sample hero described by a few choices, from which the builder generates the rig and draws its
/// parts, so a fresh clone rebuilds every hero from text. NAME.hero.json becomes the skeleton data
/// entry NAME and the sprites its attachments name.
/// <code>
/// { "weapon": "sword" | "bow" | "staff", "size": 1.0,
///   "colors": { "skin": "#f0c8a0", "body": "#3060c0", "legs": "#404050", "cape": "#c03030", "weapon": "#d0d0e0" } }
/// </code>
/// </summary>
sealed record HeroRecipe(string Weapon, float Size, IReadOnlyDictionary<string, Color> Colors)
{
    public const string ENDING = Client.LooseBundle.HERO_ENDING;

    static readonly string[] ColorNames = ["skin", "body", "legs", "cape", "weapon"];
    static readonly string[] Weapons = ["sword", "bow", "staff"];

    public Color this[string part] => Colors[part];

    public static HeroRecipe Parse(byte[] bytes, string label)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            var weapon = root.GetProperty("weapon").GetString() ?? "";
            if (!Weapons.Contains(weapon)) throw new InvalidDataException($"{label}: weapon \"{weapon}\" is none of {string.Join(", ", Weapons)}");
            float size = root.TryGetProperty("size", out var s) ? s.GetSingle() : 1;
            if (!(size >= 0.5f && size <= 3)) throw new InvalidDataException($"{label}: size {size} lies outside 0.5..3");
            var colors = new Dictionary<string, Color>(StringComparer.Ordinal);
            var given = root.GetProperty("colors");
            foreach (var name in ColorNames)
            {
                var text = given.GetProperty(name).GetString() ?? "";
                colors[name] = Color.TryParseHex(text, out var c) ? c : throw new InvalidDataException($"{label}: colour \"{name}\" is not \"#RRGGBB\": {text}");
            }
            return new HeroRecipe(weapon, size, colors);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{label}: not a hero recipe: {e.Message}", e);
        }
    }

    /// <summary>Adds the hero's skeleton data entry and its drawn parts to the bundle source.</summary>
    public static void Expand(BundleSource source, string relative, byte[] bytes)
    {
        var label = source.Label(relative);
        var recipe = Parse(bytes, label);
        var name = relative[..^ENDING.Length];
        var rig = new HeroRig(recipe);
        source.Entries.Add((name, BundleAssetType.SkeletonData, Encoding.UTF8.GetBytes(rig.ToJson(name))));
        foreach (var (sprite, draw) in rig.Parts())
            source.Sprites.Add(SpriteSource.Drawn(sprite, $"{label} part {sprite}", draw));
    }
}
