using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// The rig every sample hero shares, scaled by its size: a standing figure facing +x, feet at the
/// origin, with a cape drawn as a mesh weighted to two bones so it bends, a weapon bone in the front
/// hand, and the animations the battle plays ("idle", "move", "atk", "skill", "skill1", "hit",
/// "hitfly", "die"). Setup bones are unrotated, so each attachment's offset reads as pixels from its bone.
/// </summary>
sealed partial class HeroRig(HeroRecipe recipe)
{
    readonly float k = recipe.Size;

    int P(float v) => (int)MathF.Round(v * k);

    static readonly string[] SlotOrder = ["cape", "arm_back", "leg_back", "leg_front", "body", "head", "arm_front", "weapon", "orb"];

    /// <summary>The parts to draw: sprite name and how.</summary>
    public IEnumerable<(string Sprite, Func<Texture> Draw)> Parts()
    {
        yield return ("body", () => PartPainter.Box(P(34), P(52), recipe["body"], P(8)));
        yield return ("head", () => PartPainter.Head(P(32), P(32), recipe["skin"], glowing: false));
        yield return ("head_glow", () => PartPainter.Head(P(32), P(32), recipe["skin"], glowing: true));
        yield return ("arm", () => PartPainter.Box(P(11), P(36), recipe["skin"], P(5)));
        yield return ("leg", () => PartPainter.Box(P(13), P(64), recipe["legs"], P(5)));
        yield return ("cape", () => PartPainter.Box(P(26), P(48), recipe["cape"], P(3)));
        switch (recipe.Weapon)
        {
            case "sword": yield return ("weapon", () => PartPainter.Sword(P(8), P(60), recipe["weapon"])); break;
            case "bow": yield return ("weapon", () => PartPainter.Bow(P(14), P(56), recipe["weapon"])); break;
            default:
                yield return ("weapon", () => PartPainter.Box(P(7), P(80), recipe["weapon"], P(3)));
                yield return ("orb", () => PartPainter.Glow(P(22), new Color(0.4f, 0.7f, 1f)));
                break;
        }
    }

    public string ToJson(string name)
    {
        bool orb = recipe.Weapon == "staff";
        var slots = SlotOrder.Where(s => orb || s != "orb").ToArray();
        var root = new JsonObject
        {
            ["name"] = name,
            ["bones"] = new JsonArray(
                Bone("root", null, 0, 0),
                Bone("hip", "root", 0, 62),
                Bone("torso", "hip", 0, 0, 50),
                Bone("head", "torso", 0, 50, 32),
                Bone("arm_back", "torso", -13, 44, 30),
                Bone("arm_front", "torso", 13, 44, 30),
                Bone("hand", "arm_front", 0, -30),
                Bone("weapon", "hand", 0, 0),
                Bone("leg_back", "hip", -8, 0, 62),
                Bone("leg_front", "hip", 8, 0, 62),
                Bone("cape", "torso", -6, 44, 40),
                Bone("cape_end", "cape", 0, -40, 24)),
            ["slots"] = new JsonArray(slots.Select(Slot).ToArray()),
            ["skins"] = new JsonObject
            {
                ["default"] = DefaultSkin(orb),
                ["fierce"] = new JsonObject { ["head"] = new JsonObject { ["head"] = Region("head_glow", 0, 16, 32, 32) } },
            },
            ["events"] = new JsonObject
            {
                ["hit"] = new JsonObject { ["int"] = 1 },
                ["fx"] = new JsonObject { ["int"] = 1, ["string"] = "flash" },
            },
            ["animations"] = Animations(slots),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    JsonObject Bone(string name, string? parent, float x, float y, float length = 0)
    {
        var b = new JsonObject { ["name"] = name };
        if (parent != null) b["parent"] = parent;
        if (x != 0) b["x"] = P(x);
        if (y != 0) b["y"] = P(y);
        if (length != 0) b["length"] = P(length);
        return b;
    }

    static JsonNode Slot(string name)
    {
        var (bone, attachment) = name switch
        {
            "body" => ("torso", "body"),
            "arm_back" or "arm_front" => (name, "arm"),
            "leg_back" or "leg_front" => (name, "leg"),
            "weapon" => ("weapon", "weapon"),
            "orb" => ("weapon", "orb"),
            _ => (name, name),
        };
        var s = new JsonObject { ["name"] = name, ["bone"] = bone, ["attachment"] = attachment };
        if (name == "orb") s["blend"] = "additive";
        return s;
    }

    JsonObject Region(string sprite, float x, float y, float w, float h) => new()
    {
        ["type"] = "region", ["sprite"] = sprite, ["x"] = P(x), ["y"] = P(y), ["width"] = P(w), ["height"] = P(h),
    };

    JsonObject DefaultSkin(bool orb)
    {
        var weapon = recipe.Weapon switch
        {
            "sword" => Region("weapon", 0, 26, 8, 60),
            "bow" => Region("weapon", 6, 0, 14, 56),
            _ => Region("weapon", 0, 10, 7, 80),
        };
        var skin = new JsonObject
        {
            ["cape"] = new JsonObject { ["cape"] = Cape() },
            ["arm_back"] = new JsonObject { ["arm"] = Region("arm", 0, -15, 11, 36) },
            ["arm_front"] = new JsonObject { ["arm"] = Region("arm", 0, -15, 11, 36) },
            ["leg_back"] = new JsonObject { ["leg"] = Region("leg", 0, -31, 13, 64) },
            ["leg_front"] = new JsonObject { ["leg"] = Region("leg", 0, -31, 13, 64) },
            ["body"] = new JsonObject { ["body"] = Region("body", 0, 24, 34, 52) },
            ["head"] = new JsonObject { ["head"] = Region("head", 0, 16, 32, 32), ["head_glow"] = Region("head_glow", 0, 16, 32, 32) },
            ["weapon"] = new JsonObject { ["weapon"] = weapon },
        };
        if (orb) skin["orb"] = new JsonObject { ["orb"] = Region("orb", 0, 52, 22, 22) };
        return skin;
    }

    /// <summary>
    /// The cape: two columns of three rows hanging from the cape bone. The top row follows the cape
    /// bone, the bottom row the cape's end, the middle row both by half, so it bends as the end swings.
    /// </summary>
    JsonObject Cape()
    {
        // bone origins in skeleton pixels: cape at (-6, 106), its end 40 below
        float[] xs = [-19, 7], ys = [106, 82, 58];
        var weights = new JsonArray();
        foreach (var y in ys)
            foreach (var x in xs)
            {
                var toCape = Influence("cape", x + 6, y - 106);
                var toEnd = Influence("cape_end", x + 6, y - 66);
                weights.Add(y == 106 ? new JsonArray(toCape(1))
                    : y == 58 ? new JsonArray(toEnd(1))
                    : new JsonArray(toCape(0.5f), toEnd(0.5f)));
            }
        return new JsonObject
        {
            ["type"] = "mesh",
            ["sprite"] = "cape",
            ["uvs"] = new JsonArray(0, 0, 1, 0, 0, 0.5f, 1, 0.5f, 0, 1, 1, 1),
            ["triangles"] = new JsonArray(0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5),
            ["weights"] = weights,
        };
    }

    Func<float, JsonNode> Influence(string bone, float x, float y) => w => new JsonArray(bone, P(x), P(y), w);
}
