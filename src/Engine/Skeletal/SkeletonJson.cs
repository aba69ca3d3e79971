/*
 * Turns the JSON bytes of a skeleton into a finished SkeletonData or fails with an exception. The
 * static Read checks size, encoding and syntax, then hands the parsed root to a Reader made for
 * that one document. The Reader works in dependency order: bones, slots, skins, events, then
 * animations. Each stage stores its array in a field so that later stages can resolve names
 * against it, which is why the stages cannot be reordered freely. The SkeletonData is built only
 * after the last stage has succeeded.
 */
using System.Text;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// Reads skeleton data from its JSON form (docs/skeleton-format.md). Everything is checked before the
/// data is handed out: a failure throws <see cref="SkeletonFormatException"/> naming what is wrong and
/// where, and leaves nothing behind. With a sprite lookup every attachment's sprite must be found.
/// </summary>
public static partial class SkeletonJson
{
    /// <summary>
    /// A null array throws ArgumentNullException, not the format exception. The parsed document is
    /// disposed on return, so nothing in the result may hold on to a JsonElement.
    /// </summary>
    public static SkeletonData Read(byte[] utf8, string name, Func<string, Sprite?>? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        // Tested before parsing, so an oversized input costs only a length comparison.
        if (utf8.Length > SkeletonLimits.MaxBytes)
            throw new SkeletonFormatException($"skeleton '{name}': {utf8.Length} bytes is more than the {SkeletonLimits.MaxBytes} a skeleton may have");
        // JsonDocument.Parse does not validate the bytes inside strings; a bad sequence would
        // surface only when the text is read, and then be reported below as a bad escape.
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new SkeletonFormatException($"skeleton '{name}': not UTF-8 text");
        JsonDocument doc;
        // Nesting deeper than MaxDepth also raises JsonException, so it is reported as malformed
        // JSON too.
        try { doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = SkeletonLimits.MaxDepth }); }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from zero; adding 1 gives positions as an
            // editor shows them.
            throw new SkeletonFormatException($"skeleton '{name}': not well-formed JSON (truncated or damaged) at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {e.Message}", e);
        }
        using (doc)
        {
            try { return new Reader(name, sprites).Skeleton(doc.RootElement); }
            catch (InvalidOperationException e)
            {
                // an escape that makes no character (a lone surrogate) fails only when the text is read
                throw new SkeletonFormatException($"skeleton '{name}': a text holds an escape that is no character: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// The size limit applies to the encoded bytes, not to the characters. A lone surrogate in the
    /// string is encoded as the replacement character, so it passes the UTF-8 check.
    /// </summary>
    public static SkeletonData Read(string json, string name, Func<string, Sprite?>? sprites = null) =>
        Read(Encoding.UTF8.GetBytes(json), name, sprites);

    sealed partial class Reader
    {
        readonly string skeletonName;
        readonly Func<string, Sprite?>? sprites;
        /// <summary>
        /// Running totals for the whole document; attachments is not reset between skins.
        /// </summary>
        int keys, attachments;
        BoneData[] bones = [];
        SlotData[] slots = [];
        Skin[] skins = [];
        EventData[] events = [];

        public Reader(string name, Func<string, Sprite?>? sprites)
        {
            skeletonName = name;
            this.sprites = sprites;
        }

        public SkeletonData Skeleton(JsonElement root)
        {
            Expect(root, JsonValueKind.Object, "the file");
            bones = Bones(List(root, "bones", "the file", required: true));
            slots = Slots(List(root, "slots", "the file", required: false));
            skins = Skins(Object(root, "skins", "the file"));
            // Has to wait for the skins: slots are read first and only keep the attachment's name.
            CheckSetupAttachments();
            events = Events(Object(root, "events", "the file"));
            var animations = Animations(Object(root, "animations", "the file"));
            return new SkeletonData(skeletonName, bones, slots, skins, events, animations);
        }

        /// <summary>
        /// Works in two passes: names and parents are collected in file order, then the bones are
        /// built parent first and numbered in that order. For a file listing hand (parent arm), arm
        /// (parent root), root, order becomes 2, 1, 0, so root gets index 0, arm 1 and hand 2.
        /// </summary>
        BoneData[] Bones(JsonElement list)
        {
            int n = Count(list, SkeletonLimits.MaxBones, "bones");
            if (n == 0) throw Fail("the file", "\"bones\" is empty: a skeleton has at least a root bone");
            var names = new string[n];
            var parents = new string?[n];
            // Maps a name to its position in the file, not to the final bone index.
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            int i = 0;
            foreach (var b in list.EnumerateArray())
            {
                var where = $"bones[{i}]";
                Expect(b, JsonValueKind.Object, where);
                names[i] = Name(b, "name", where);
                where = $"bone \"{names[i]}\"";
                if (!index.TryAdd(names[i], i)) throw Fail(where, "is defined twice");
                parents[i] = OptionalName(b, "parent", where);
                i++;
            }
            // parents may come in any order: order parent first, refusing unknown parents and cycles
            var order = new List<int>(n);
            // Per bone in file order: 0 is unvisited, 1 is on the path being followed, 2 is
            // already placed in order.
            var state = new byte[n];
            for (int b = 0; b < n; b++) Visit(b);
            void Visit(int b)
            {
                if (state[b] == 2) return;
                // Meeting a bone still on the path means its chain of parents led back to it;
                // without this test the recursion would not end.
                if (state[b] == 1) throw Fail($"bone \"{names[b]}\"", "is its own ancestor: the bone hierarchy has a cycle");
                state[b] = 1;
                if (parents[b] is { } p)
                {
                    if (!index.TryGetValue(p, out int pi)) throw Fail($"bone \"{names[b]}\"", $"parent \"{p}\" is not a bone");
                    Visit(pi);
                }
                state[b] = 2;
                // Added only after the parent's visit has returned, which is what puts parents
                // first.
                order.Add(b);
            }
            // Cycles are already refused, so at least one bone has no parent here and a failure
            // means two or more roots.
            int roots = parents.Count(p => p == null);
            if (roots != 1) throw Fail("the file", $"the skeleton has {roots} bones without a parent; it needs exactly one root");
            var elements = list.EnumerateArray().ToArray();
            var result = new BoneData[n];
            // Holds the same bones as result, but by file position, because index leads from a
            // parent's name to that position.
            var byOld = new BoneData[n];
            for (int k = 0; k < n; k++)
            {
                int old = order[k];
                var e = elements[old];
                var where = $"bone \"{names[old]}\"";
                var parent = parents[old] == null ? null : byOld[index[parents[old]!]];
                // Index k must equal the position in result: Skeleton uses Parent.Index to fetch a
                // parent bone it has already made. An absent scale is 1, other absent numbers are
                // 0.
                byOld[old] = result[k] = new BoneData(k, names[old], parent,
                    Number(e, "x", 0, where), Number(e, "y", 0, where), Number(e, "rotation", 0, where),
                    Number(e, "scaleX", 1, where), Number(e, "scaleY", 1, where), Number(e, "length", 0, where));
            }
            return result;
        }

        /// <summary>
        /// Keeps file order, so a slot's index is also its place in the setup draw order.
        /// </summary>
        SlotData[] Slots(JsonElement list)
        {
            int n = Count(list, SkeletonLimits.MaxSlots, "slots");
            if (n == 0) return [];
            var result = new SlotData[n];
            int i = 0;
            foreach (var s in list.EnumerateArray())
            {
                var where = $"slots[{i}]";
                Expect(s, JsonValueKind.Object, where);
                var name = Name(s, "name", where);
                where = $"slot \"{name}\"";
                // Limited to the first i entries because the rest of the array is still null.
                if (result.Take(i).Any(o => o.Name == name)) throw Fail(where, "is defined twice");
                var boneName = Name(s, "bone", where);
                var bone = Array.Find(bones, b => b.Name == boneName) ?? throw Fail(where, $"bone \"{boneName}\" is not a bone");
                var blend = OptionalName(s, "blend", where) switch
                {
                    null or "normal" => SlotBlend.Normal,
                    "additive" => SlotBlend.Additive,
                    var other => throw Fail(where, $"blend \"{other}\" is neither \"normal\" nor \"additive\""),
                };
                result[i] = new SlotData(i, name, bone, ColorOf(s, "color", where), OptionalName(s, "attachment", where), blend);
                i++;
            }
            return result;
        }

        Skin[] Skins(JsonElement map)
        {
            var result = new List<Skin>();
            if (map.ValueKind == JsonValueKind.Undefined) return [];
            foreach (var skin in map.EnumerateObject())
            {
                // Tested before adding, so exactly MaxSkins are accepted and the next one fails.
                if (result.Count == SkeletonLimits.MaxSkins) throw Fail("\"skins\"", $"more than {SkeletonLimits.MaxSkins} skins");
                var where = $"skin \"{CheckName(skin.Name, "skins")}\"";
                Expect(skin.Value, JsonValueKind.Object, where);
                // Keyed by slot index and name, so two slots can each have an attachment of the
                // same name.
                var content = new Dictionary<(int, string), Attachment>();
                foreach (var slot in skin.Value.EnumerateObject())
                {
                    var slotData = Array.Find(slots, s => s.Name == slot.Name) ?? throw Fail(where, $"slot \"{slot.Name}\" is not a slot");
                    Expect(slot.Value, JsonValueKind.Object, $"{where}, slot \"{slot.Name}\"");
                    foreach (var a in slot.Value.EnumerateObject())
                    {
                        if (++attachments > SkeletonLimits.MaxAttachments) throw Fail(where, $"more than {SkeletonLimits.MaxAttachments} attachments in all skins");
                        var at = $"{where}, slot \"{slot.Name}\", attachment \"{CheckName(a.Name, where)}\"";
                        // The indexer lets a name repeated within one slot replace the earlier
                        // entry, though both count towards the limit.
                        content[(slotData.Index, a.Name)] = Attachment(a.Name, a.Value, at);
                    }
                }
                result.Add(new Skin(skin.Name, content));
            }
            return result.ToArray();
        }

        /// <summary>
        /// One skin holding the attachment for that slot is enough; it need not be the default
        /// skin.
        /// </summary>
        void CheckSetupAttachments()
        {
            foreach (var s in slots)
                if (s.Attachment != null && !skins.Any(k => k.Get(s.Index, s.Attachment) != null))
                    throw Fail($"slot \"{s.Name}\"", $"setup attachment \"{s.Attachment}\" is in no skin");
        }

        EventData[] Events(JsonElement map)
        {
            if (map.ValueKind == JsonValueKind.Undefined) return [];
            var result = new List<EventData>();
            foreach (var e in map.EnumerateObject())
            {
                if (result.Count == SkeletonLimits.MaxEvents) throw Fail("\"events\"", $"more than {SkeletonLimits.MaxEvents} events");
                var where = $"event \"{CheckName(e.Name, "events")}\"";
                Expect(e.Value, JsonValueKind.Object, where);
                // An absent string becomes empty, so StringValue is never null.
                result.Add(new EventData(e.Name, Int(e.Value, "int", 0, where), Number(e.Value, "float", 0, where), OptionalText(e.Value, "string", where) ?? ""));
            }
            return result.ToArray();
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write it after ?? or in a
        /// switch arm. For example: skeleton 'hero': slot "head": is defined twice.
        /// </summary>
        SkeletonFormatException Fail(string where, string what) => new($"skeleton '{skeletonName}': {where}: {what}");
    }
}
