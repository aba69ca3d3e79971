/*
 * Builds the hero's animation clips as a JSON object keyed by clip name, which ToJson puts into
 * the skeleton data. Animations holds the key times and values; Rotate, Translate, Colors and
 * Alphas turn them into arrays of keys, Bones groups these by bone, and Clip joins them with slot,
 * draw-order and event data. Translate scales its offsets to the hero's size through P, while
 * angles, colours and alphas are the same at every size. Bone and slot names must match those the
 * rig defines.
 */
using System.Text.Json.Nodes;

namespace ContentBuilder;

sealed partial class HeroRig
{
    // a soft ease in and out for swings
    static readonly JsonArray Ease = [0.4f, 0, 0.6f, 1];

    /// <summary>
    /// Takes the slots this hero really has, in drawing order, because "skill" writes complete
    /// orders and only a staff hero has the orb slot.
    /// </summary>
    JsonObject Animations(string[] slots)
    {
        // Moves arm_front to the first place and keeps the others in order: cape, arm_back, ...,
        // arm_front, weapon becomes arm_front, cape, arm_back, ..., weapon.
        var frontArmBehind = slots.Where(s => s != "arm_front").Prepend("arm_front").ToArray();
        // "idle" and "move" end on the values they start with, so they can repeat without a jump.
        // The "hit" event shares its time with the arm key that ends the strike: 0.35 in "atk",
        // 0.6 in "skill", 0.5 in "skill1"; move both together. "skill" puts the front arm first in
        // the order at 0.4 and restores the normal order at 0.8, and "skill1" likewise puts the
        // plain head back at 0.8.
        return new JsonObject
        {
            ["idle"] = Clip(
                Bones(("torso", Rotate((0, 0), (0.6f, 3), (1.2f, 0))), ("head", Rotate((0, 0), (0.6f, -4), (1.2f, 0))),
                      ("hip", Translate((0, 0, 0), (0.6f, 0, -2), (1.2f, 0, 0))),
                      ("arm_front", Rotate((0, 0), (0.6f, 6), (1.2f, 0))), ("arm_back", Rotate((0, 0), (0.6f, -6), (1.2f, 0))),
                      ("cape_end", Rotate((0, -8), (0.6f, 10), (1.2f, -8))))),
            ["move"] = Clip(
                Bones(("leg_front", Rotate((0, 25), (0.3f, -25), (0.6f, 25))), ("leg_back", Rotate((0, -25), (0.3f, 25), (0.6f, -25))),
                      ("arm_front", Rotate((0, -20), (0.3f, 20), (0.6f, -20))), ("arm_back", Rotate((0, 20), (0.3f, -20), (0.6f, 20))),
                      ("hip", Translate((0, 0, 0), (0.15f, 0, 4), (0.3f, 0, 0), (0.45f, 0, 4), (0.6f, 0, 0))),
                      ("torso", Rotate((0, -5))), ("cape_end", Rotate((0, 25), (0.3f, 40), (0.6f, 25))))),
            ["atk"] = Clip(
                Bones(("arm_front", Rotate((0, 0), (0.2f, 150), (0.35f, -40), (0.6f, 0))), ("torso", Rotate((0, 0), (0.2f, 8), (0.35f, -12), (0.6f, 0))),
                      ("cape_end", Rotate((0, 0), (0.35f, 30), (0.6f, 0)))),
                events: [("hit", 0.35f, 1, null)]),
            ["skill"] = Clip(
                Bones(("hip", Translate((0, 0, 0), (0.4f, 0, 40), (0.7f, 0, 0))), ("arm_front", Rotate((0, 0), (0.4f, 170), (0.6f, -60), (1, 0))),
                      ("leg_front", Rotate((0, 0), (0.4f, 30), (0.7f, 0))), ("leg_back", Rotate((0, 0), (0.4f, -20), (0.7f, 0)))),
                slots: [("weapon", "color", Colors((0, "#ffffff"), (0.5f, "#ffff60"), (1, "#ffffff")))],
                drawOrder: [(0.4f, frontArmBehind), (0.8f, slots)],
                events: [("hit", 0.6f, 2, null), ("fx", 0.8f, 3, "flash")]),
            ["skill1"] = Clip(
                Bones(("torso", Rotate((0, 0), (0.4f, -20), (0.8f, 0))), ("arm_front", Rotate((0, 0, "stepped"), (0.3f, -90), (0.5f, 90), (0.8f, 0)))),
                slots: [("head", "attachment", new JsonArray(new JsonObject { ["time"] = 0, ["name"] = "head_glow" }, new JsonObject { ["time"] = 0.8f, ["name"] = "head" }))],
                events: [("hit", 0.5f, 4, null)]),
            ["hit"] = Clip(
                Bones(("torso", Rotate((0, -15), (0.3f, 0))), ("head", Rotate((0, -10), (0.3f, 0)))),
                slots: [("body", "color", Colors((0, "#ff6060"), (0.3f, "#ffffff"))), ("head", "color", Colors((0, "#ff6060"), (0.3f, "#ffffff")))]),
            ["hitfly"] = Clip(
                Bones(("root", Translate((0, 0, 0), (0.4f, -60, 50), (0.8f, -90, 0))), ("root", Rotate((0, 0), (0.8f, 40))))),
            ["die"] = Clip(
                Bones(("root", Rotate((0, 0), (0.5f, 85))), ("head", Rotate((0, 0), (0.5f, 20)))),
                slots: [("body", "alpha", Alphas((0.5f, 1), (1, 0.5f))), ("head", "alpha", Alphas((0.5f, 1), (1, 0.5f)))]),
        };
    }

    /// <summary>
    /// Parts left null get no key in the clip at all, rather than an empty one.
    /// </summary>
    static JsonObject Clip(JsonObject bones, (string Slot, string Timeline, JsonArray Keys)[]? slots = null,
        (float Time, string[] Order)[]? drawOrder = null, (string Name, float Time, int Int, string? Text)[]? events = null)
    {
        var clip = new JsonObject { ["bones"] = bones };
        if (slots != null)
        {
            var s = new JsonObject();
            foreach (var (slot, timeline, keys) in slots)
            {
                // Reuses the slot's object if an earlier entry made it, so one slot can hold
                // several timelines. The same timeline given twice for a slot keeps the last.
                if (s[slot] is not JsonObject o) s[slot] = o = new JsonObject();
                o[timeline] = keys;
            }
            clip["slots"] = s;
        }
        if (drawOrder != null)
            clip["drawOrder"] = new JsonArray(drawOrder.Select(d => (JsonNode)new JsonObject { ["time"] = d.Time, ["order"] = new JsonArray(d.Order.Select(n => (JsonNode)n).ToArray()) }).ToArray());
        if (events != null)
            clip["events"] = new JsonArray(events.Select(e =>
            {
                var o = new JsonObject { ["time"] = e.Time, ["name"] = e.Name, ["int"] = e.Int };
                // The "string" key is written only when there is a text, as for "fx"; the "hit"
                // events have none.
                if (e.Text != null) o["string"] = e.Text;
                return (JsonNode)o;
            }).ToArray());
        return clip;
    }

    static JsonObject Bones(params (string Bone, (string Timeline, JsonArray Keys) Line)[] lines)
    {
        var bones = new JsonObject();
        foreach (var (bone, (timeline, keys)) in lines)
        {
            // A bone may be listed more than once: "hitfly" names root for translate and again for
            // rotate, and both end up in one object. Assigning a fresh object the second time
            // would drop the first timeline.
            if (bones[bone] is not JsonObject o) bones[bone] = o = new JsonObject();
            o[timeline] = keys;
        }
        return bones;
    }

    /// <summary>
    /// Each key gets its own clone of Ease because a JSON node can have only one parent; adding the
    /// shared array twice would throw.
    /// </summary>
    static (string, JsonArray) Rotate(params (float Time, float Angle)[] keys) =>
        ("rotate", new JsonArray(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.Time, ["angle"] = k.Angle, ["curve"] = Ease.DeepClone() }).ToArray()));

    /// <summary>
    /// Chosen when the first key has a third element, a named curve that it carries in place of
    /// Ease. "skill1" uses it for arm_front, with "stepped" at time 0.
    /// </summary>
    static (string, JsonArray) Rotate((float Time, float Angle, string Curve) first, params (float Time, float Angle)[] rest)
    {
        var (_, keys) = Rotate(rest);
        // Goes in at index 0, so the first key's time must be earlier than those in rest; nothing
        // here sorts the keys.
        keys.Insert(0, new JsonObject { ["time"] = first.Time, ["angle"] = first.Angle, ["curve"] = first.Curve });
        return ("rotate", keys);
    }

    (string, JsonArray) Translate(params (float Time, float X, float Y)[] keys) =>
        ("translate", new JsonArray(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.Time, ["x"] = P(k.X), ["y"] = P(k.Y), ["curve"] = Ease.DeepClone() }).ToArray()));

    /// <summary>
    /// Unlike the bone keys, these carry no curve.
    /// </summary>
    static JsonArray Colors(params (float Time, string Color)[] keys) =>
        new(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.Time, ["color"] = k.Color }).ToArray());

    /// <summary>
    /// "die" calls this once for body and once for head, since one array can't belong to two slots.
    /// Its keys (0.5, 1) and (1, 0.5) go from full alpha at 0.5 to half at 1.
    /// </summary>
    static JsonArray Alphas(params (float Time, float Alpha)[] keys) =>
        new(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.Time, ["alpha"] = k.Alpha }).ToArray());
}
