/*
 * Turns the "animations" object of a skeleton's JSON into timelines, checking as it reads so that
 * bad data ends the load with an error naming its place. Names are resolved to indexes against the
 * reader's bones, slots, skins and events, which must therefore be filled before Animations runs.
 * Each key list passes through KeyCount and each key through KeyTime, which together bound the
 * total, refuse empty lists and keep times in order. Only the numeric timelines read a curve;
 * attachment, draw-order and event keys carry none.
 */
using System.Text.Json;

namespace Engine.Skeletal;

public static partial class SkeletonJson
{
    sealed partial class Reader
    {
        SkeletalAnimation[] Animations(JsonElement map)
        {
            // Undefined is the kind of an element that holds no JSON value; enumerating it would
            // throw, so it is taken as no animations.
            if (map.ValueKind == JsonValueKind.Undefined) return [];
            var result = new List<SkeletalAnimation>();
            foreach (var a in map.EnumerateObject())
            {
                // Tested before adding, so exactly the maximum is accepted and the next one fails.
                if (result.Count == SkeletonLimits.MaxAnimations) throw Fail("\"animations\"", $"more than {SkeletonLimits.MaxAnimations} animations");
                var where = $"animation \"{CheckName(a.Name, "animations")}\"";
                Expect(a.Value, JsonValueKind.Object, where);
                var timelines = new List<Timeline>();
                BoneTimelines(Object(a.Value, "bones", where), where, timelines);
                SlotTimelines(Object(a.Value, "slots", where), where, timelines);
                var order = List(a.Value, "drawOrder", where, required: false);
                if (order.ValueKind != JsonValueKind.Undefined) timelines.Add(DrawOrder(order, $"{where}, \"drawOrder\""));
                var events = List(a.Value, "events", where, required: false);
                if (events.ValueKind != JsonValueKind.Undefined) timelines.Add(EventKeys(events, $"{where}, \"events\""));
                // The longest timeline gives the default length, and an explicit "duration"
                // replaces it, whether longer or shorter. Max throws on an empty list, hence the
                // test for an animation without timelines.
                float duration = timelines.Count == 0 ? 0 : timelines.Max(t => t.Duration);
                duration = Number(a.Value, "duration", duration, where);
                result.Add(new SkeletalAnimation(a.Name, timelines.ToArray(), duration));
            }
            return result.ToArray();
        }

        void BoneTimelines(JsonElement map, string where, List<Timeline> into)
        {
            if (map.ValueKind == JsonValueKind.Undefined) return;
            foreach (var b in map.EnumerateObject())
            {
                var bone = Array.Find(bones, d => d.Name == b.Name) ?? throw Fail(where, $"bone \"{b.Name}\" is not a bone");
                var at = $"{where}, bone \"{b.Name}\"";
                Expect(b.Value, JsonValueKind.Object, at);
                foreach (var t in b.Value.EnumerateObject())
                {
                    // Each pair is a key's field and the value used when it is left out. The
                    // defaults leave the setup pose unchanged: 0 where the timeline adds, 1 where
                    // it multiplies, so a scale key with only x = 2 reads as (2, 1). The number of
                    // fields must match the width BoneTimeline derives from the property, one for
                    // Rotate and two otherwise.
                    var (property, fields) = t.Name switch
                    {
                        "rotate" => (BoneProperty.Rotate, new[] { ("angle", 0f) }),
                        "translate" => (BoneProperty.Translate, new[] { ("x", 0f), ("y", 0f) }),
                        "scale" => (BoneProperty.Scale, new[] { ("x", 1f), ("y", 1f) }),
                        _ => throw Fail(at, $"timeline \"{t.Name}\" is none of \"rotate\", \"translate\", \"scale\""),
                    };
                    var (times, curves, values) = Keys(t.Value, $"{at}, \"{t.Name}\"", fields);
                    into.Add(new BoneTimeline(bone.Index, property, times, curves, values));
                }
            }
        }

        void SlotTimelines(JsonElement map, string where, List<Timeline> into)
        {
            if (map.ValueKind == JsonValueKind.Undefined) return;
            foreach (var s in map.EnumerateObject())
            {
                var slot = Array.Find(slots, d => d.Name == s.Name) ?? throw Fail(where, $"slot \"{s.Name}\" is not a slot");
                var at = $"{where}, slot \"{s.Name}\"";
                Expect(s.Value, JsonValueKind.Object, at);
                foreach (var t in s.Value.EnumerateObject())
                {
                    var tat = $"{at}, \"{t.Name}\"";
                    switch (t.Name)
                    {
                        case "color":
                        {
                            // Null fields make Keys read a whole colour, four values per key; the
                            // "alpha" case below stores one per key and passes true to tell the
                            // timeline so.
                            var (times, curves, values) = Keys(t.Value, tat, null);
                            into.Add(new SlotColorTimeline(slot.Index, false, times, curves, values));
                            break;
                        }
                        case "alpha":
                        {
                            var (times, curves, values) = Keys(t.Value, tat, [("alpha", 1f)]);
                            into.Add(new SlotColorTimeline(slot.Index, true, times, curves, values));
                            break;
                        }
                        case "attachment":
                            into.Add(AttachmentKeys(slot, t.Value, tat));
                            break;
                        default:
                            throw Fail(at, $"timeline \"{t.Name}\" is none of \"color\", \"alpha\", \"attachment\"");
                    }
                }
            }
        }

        /// <summary>Times, curves and values of numeric keys; no fields means a "color" per key.</summary>
        (float[], Curve[], float[]) Keys(JsonElement list, string where, (string Name, float Default)[]? fields)
        {
            // Counting comes first, so a list over the key limit is refused before its arrays are
            // allocated.
            int n = KeyCount(list, where);
            int width = fields?.Length ?? 4;
            var times = new float[n];
            var curves = new Curve[n];
            // Values lie flat, key after key: field f of key i is at i * width + f, so with x and
            // y the y of key 3 is at 7.
            var values = new float[n * width];
            int i = 0;
            foreach (var k in list.EnumerateArray())
            {
                var at = $"{where}[{i}]";
                // KeyTime also checks that the key is an object, which CurveOf relies on, so it
                // has to run first. A previous time of 0 for the first key rules out negative
                // times.
                times[i] = KeyTime(k, at, i == 0 ? 0 : times[i - 1]);
                curves[i] = CurveOf(k, at);
                if (fields == null)
                {
                    var c = ColorOf(k, "color", at);
                    (values[i * 4], values[i * 4 + 1], values[i * 4 + 2], values[i * 4 + 3]) = (c.R, c.G, c.B, c.A);
                }
                else
                {
                    for (int f = 0; f < width; f++) values[i * width + f] = Number(k, fields[f].Name, fields[f].Default, at);
                }
                i++;
            }
            return (times, curves, values);
        }

        AttachmentTimeline AttachmentKeys(SlotData slot, JsonElement list, string where)
        {
            int n = KeyCount(list, where);
            var times = new float[n];
            var names = new string?[n];
            int i = 0;
            foreach (var k in list.EnumerateArray())
            {
                var at = $"{where}[{i}]";
                times[i] = KeyTime(k, at, i == 0 ? 0 : times[i - 1]);
                names[i] = OptionalName(k, "name", at);
                // Being in any one skin is enough, since the skin worn at playback isn't known
                // here. A null name skips the check.
                if (names[i] is { } a && !skins.Any(s => s.Get(slot.Index, a) != null)) throw Fail(at, $"attachment \"{a}\" of slot \"{slot.Name}\" is in no skin");
                i++;
            }
            return new AttachmentTimeline(slot.Index, times, names);
        }

        DrawOrderTimeline DrawOrder(JsonElement list, string where)
        {
            int n = KeyCount(list, where);
            var times = new float[n];
            var orders = new int[n][];
            int i = 0;
            foreach (var k in list.EnumerateArray())
            {
                var at = $"{where}[{i}]";
                times[i] = KeyTime(k, at, i == 0 ? 0 : times[i - 1]);
                var order = List(k, "order", at, required: true);
                // Equal length, known names and no repeats together make the order a permutation:
                // every slot appears exactly once.
                if (order.GetArrayLength() != slots.Length) throw Fail(at, $"\"order\" lists {order.GetArrayLength()} slots, the skeleton has {slots.Length}");
                var seen = new bool[slots.Length];
                orders[i] = new int[slots.Length];
                int j = 0;
                foreach (var s in order.EnumerateArray())
                {
                    // GetString throws its own exception on a number or object; testing the kind
                    // first keeps the error one that names the place.
                    var name = s.ValueKind == JsonValueKind.String ? s.GetString()! : throw Fail(at, $"order[{j}] is not a slot name");
                    var slot = Array.Find(slots, d => d.Name == name) ?? throw Fail(at, $"slot \"{name}\" is not a slot");
                    if (seen[slot.Index]) throw Fail(at, $"slot \"{name}\" is listed twice");
                    seen[slot.Index] = true;
                    // Position is draw order and the value is the slot's index: for slots a, b, c,
                    // the list b, a, c is stored as 1, 0, 2.
                    orders[i][j++] = slot.Index;
                }
                i++;
            }
            return new DrawOrderTimeline(times, orders);
        }

        EventTimeline EventKeys(JsonElement list, string where)
        {
            int n = KeyCount(list, where);
            var result = new SkeletonEvent[n];
            int i = 0;
            foreach (var k in list.EnumerateArray())
            {
                var at = $"{where}[{i}]";
                float time = KeyTime(k, at, i == 0 ? 0 : result[i - 1].Time);
                var name = Name(k, "name", at);
                var data = Array.Find(events, e => e.Name == name) ?? throw Fail(at, $"event \"{name}\" is not an event");
                // Values the key leaves out are filled from the event's definition here, so the
                // finished record needs no lookup later. The index moves on only now, because the
                // time check above reads the entry before it.
                result[i++] = new SkeletonEvent(data, time, Int(k, "int", data.IntValue, at), Number(k, "float", data.FloatValue, at), OptionalText(k, "string", at) ?? data.StringValue);
            }
            return new EventTimeline(result);
        }

        /// <summary>
        /// Adds to a count that runs across all animations, so the limit applies to their sum: with
        /// 199,990 keys read, a list of 10 passes and one of 11 fails. Refusing empty lists
        /// guarantees every timeline a first key.
        /// </summary>
        int KeyCount(JsonElement list, string where)
        {
            Expect(list, JsonValueKind.Array, where);
            int n = list.GetArrayLength();
            if (n == 0) throw Fail(where, "a timeline has at least one key");
            keys += n;
            if (keys > SkeletonLimits.MaxKeys) throw Fail(where, $"more than {SkeletonLimits.MaxKeys} keys in all animations");
            return n;
        }

        /// <summary>
        /// Equal times are allowed, only going back is refused. A missing time reads as 0, so it
        /// passes only while the previous key is also at 0.
        /// </summary>
        float KeyTime(JsonElement key, string where, float previous)
        {
            Expect(key, JsonValueKind.Object, where);
            float t = Number(key, "time", 0, where);
            if (t < previous) throw Fail(where, $"time {t} comes before the previous key's {previous}");
            return t;
        }

        Curve CurveOf(JsonElement key, string where)
        {
            if (!key.TryGetProperty("curve", out var c)) return Curve.Linear;
            if (c.ValueKind == JsonValueKind.String)
            {
                return c.GetString() switch
                {
                    "linear" => Curve.Linear,
                    "stepped" => Curve.Stepped,
                    var other => throw Fail(where, $"curve \"{other}\" is none of \"linear\", \"stepped\" or [x1, y1, x2, y2]"),
                };
            }
            var p = Numbers(c, 4, $"{where}, \"curve\"");
            if (p.Length != 4) throw Fail(where, "a Bézier curve is [x1, y1, x2, y2]");
            // Curve.Ease finds its parameter by halving, which needs x to grow along the curve; x1
            // and x2 within 0..1 ensure that. The y values are free, so a curve may overshoot, as
            // with y2 = 1.5.
            if (p[0] < 0 || p[0] > 1 || p[2] < 0 || p[2] > 1) throw Fail(where, "a Bézier curve's x1 and x2 lie in 0..1");
            return new Curve(CurveKind.Bezier, p[0], p[1], p[2], p[3]);
        }
    }
}
