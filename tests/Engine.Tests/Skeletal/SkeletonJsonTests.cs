/*
 * Feeds damaged and valid skeleton JSON to SkeletonJson.Read and checks that a refusal names the
 * skeleton, the place and the reason. Most bad inputs are sound except for one defect, so the
 * expected message can come only from the check under test. The later tests cover the sprite
 * resolver, the size limits and the example in the format document, which is loaded and then
 * played through an AnimationState.
 */
namespace Engine.Tests.Skeletal;

public class SkeletonJsonTests
{
    /// <summary>
    /// Holds a bare property without the outer braces, so a case can put "{" before it and append
    /// further sections after a comma. It has to stay a const because attribute arguments must be
    /// compile-time constants.
    /// </summary>
    const string Bones = """ "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ] """;

    [Theory]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "torso" } ] }""", "bone \"arm\": parent \"torso\" is not a bone")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ] }""", "the bone hierarchy has a cycle")]
    [InlineData("{" + Bones + """, "slots": [ { "name": "s", "bone": "leg" } ] }""", "slot \"s\": bone \"leg\" is not a bone")]
    [InlineData("{" + Bones + """, "skins": { "default": { "hand": { "a": { "width": 1, "height": 1 } } } } }""", "skin \"default\": slot \"hand\" is not a slot")]
    [InlineData("{" + Bones + """, "slots": [ { "name": "s", "bone": "arm", "attachment": "sword" } ] }""", "slot \"s\": setup attachment \"sword\" is in no skin")]
    [InlineData("{" + Bones + """, "animations": { "run": { "slots": { "s": { "alpha": [ { "time": 0 } ] } } } } }""", "animation \"run\": slot \"s\" is not a slot")]
    [InlineData("{" + Bones + """, "animations": { "run": { "events": [ { "time": 0, "name": "boom" } ] } } }""", "event \"boom\" is not an event")]
    [InlineData("{" + Bones + """, "animations": { "run": { "bones": { "arm": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "comes before the previous key")]
    [InlineData("""{ "bones": [ { "name": "root", "x": NaN } ] }""", "not well-formed JSON")]
    [InlineData("""{ "bones": [ { "name": "root", "x": 1e999 } ] }""", "bone \"root\", \"x\": is not a finite number")]
    [InlineData("""{ "bones": [ { "name": "root", "x": "NaN" } ] }""", "bone \"root\", \"x\": is a text, not a number")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "ar""", "not well-formed JSON (truncated or damaged)")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "b" } ] }""", "2 bones without a parent")]
    [InlineData("""[]""", "the file: is a list, not an object")]
    [InlineData("""{ "bones": [ { "name": "\uD800" } ] }""", "a text holds an escape that is no character")]
    public void A_broken_skeleton_is_refused_with_what_is_wrong_and_where(string json, string expected)
    {
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(json, "hero"));
        Assert.StartsWith("skeleton 'hero': ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_mesh_is_checked_vertex_by_vertex()
    {
        // Wraps the body in an otherwise valid skeleton, as attachment m of slot s in the default
        // skin, so the same location must appear in every message below.
        static string Mesh(string body) => "{" + Bones + """, "slots": [ { "name": "s", "bone": "arm" } ], "skins": { "default": { "s": { "m": { "type": "mesh", """ + body + " } } } } }";
        // Two uv numbers make one vertex. Six of them give vertices 0 to 2, so index 3 is out of
        // range, and two position numbers are too few for three vertices. In a weight entry the
        // bone comes first and the weight last, so a single 0.5 misses the required sum of 1.
        var cases = new (string Body, string Expected)[]
        {
            ("\"uvs\": [0, 0, 1, 0, 0, 1], \"triangles\": [0, 1, 3], \"vertices\": [0, 0, 1, 0, 0, 1]", "triangles[2] = 3 is not a vertex index below 3"),
            ("\"uvs\": [0, 0, 1, 0, 0, 1], \"triangles\": [0, 1, 2], \"vertices\": [0, 0]", "\"vertices\" holds 2 numbers"),
            ("\"uvs\": [0, 0], \"triangles\": [0, 0, 0], \"weights\": [ [[\"arm\", 0, 0, 0.5]] ]", "weights[0]: the weights add up to 0.5"),
            ("\"uvs\": [0, 0], \"triangles\": [0, 0, 0], \"weights\": [ [[\"leg\", 0, 0, 1]] ]", "weights[0]: bone \"leg\" is not a bone"),
            ("\"uvs\": [0, 2], \"triangles\": [0, 0, 0], \"vertices\": [0, 0]", "\"uvs\" lie outside 0..1"),
        };
        foreach (var (body, expected) in cases)
        {
            var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(Mesh(body), "hero"));
            Assert.Contains("skin \"default\", slot \"s\", attachment \"m\"", e.Message);
            Assert.Contains(expected, e.Message);
        }
    }

    [Fact]
    public void With_an_atlas_every_sprite_must_be_found_and_is_bound()
    {
        var sprite = new Sprite(new Texture(8, 8, null, "t"), new Rect(0, 0, 8, 8), new(0.5f, 0.5f), default, 100, "arm");
        // The resolver knows only "arm" and returns null for other names, which makes the rig's
        // cape attachment the one that fails.
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(Rig.Json, "rig", name => name == "arm" ? sprite : null));
        Assert.Contains("attachment \"cape\": sprite \"cape\" is not in the atlas", e.Message);

        // Answering each name with the same sprite lets the load succeed, and Assert.Same then
        // proves that the attachment holds this very instance.
        var data = SkeletonJson.Read(Rig.Json, "rig", _ => sprite);
        Assert.Same(sprite, data.DefaultSkin!.Get(data.FindSlot("arm")!.Index, "arm")!.Sprite);
    }

    [Fact]
    public void More_than_the_limits_allow_is_refused_before_it_is_built()
    {
        // All bones after b0 are its children, so there is one root and no cycle, and only the
        // count, one above the limit, is wrong.
        var bones = string.Join(",", Enumerable.Range(0, SkeletonLimits.MaxBones + 1).Select(i => i == 0 ? "{\"name\":\"b0\"}" : $"{{\"name\":\"b{i}\",\"parent\":\"b0\"}}"));
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read("{\"bones\":[" + bones + "]}", "big"));
        Assert.Contains($"more than the {SkeletonLimits.MaxBones} allowed", e.Message);

        var deep = new string('[', 100) + new string(']', 100);
        Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(deep, "deep"));
        Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(new byte[SkeletonLimits.MaxBytes + 1], "huge"));
        // 0xC3 opens a two-byte UTF-8 sequence, but the closing brace after it is no continuation
        // byte.
        Assert.Contains("not UTF-8", Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read([(byte)'{', 0xC3, (byte)'}'], "bytes")).Message);
    }

    [Fact]
    public void The_documented_example_loads_and_strikes_with_its_keyed_event()
    {
        var doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "skeleton-format.md"));
        // The 8 skips the fence itself: three backticks, "json" and one line feed. The document
        // must therefore have a plain line feed right after "json".
        int start = doc.IndexOf("```json\n", StringComparison.Ordinal) + 8;
        var data = SkeletonJson.Read(doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)], "example");
        var state = new AnimationState(new AnimationStateData(data));
        var hits = new List<int>();
        // Subscribed before the update, because events fire while Update passes their keys.
        // Exactly one hit with the value 2 must arrive within 0.4 seconds.
        state.Event += (_, e) => hits.Add(e.IntValue);
        state.SetAnimation(0, "atk", false);
        state.Update(0.4f);
        Assert.Equal([2], hits);
        Assert.True(data.FindSlot("arm")!.Attachment is "arm");
    }

    /// <summary>
    /// The compiler fills in the path of this source file, and three steps up lead from Skeletal
    /// through Engine.Tests and tests to the repository root. Moving the file to another depth
    /// changes the number of steps.
    /// </summary>
    static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", ".."));
}
