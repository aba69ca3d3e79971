/*
 * Checks that ObjectTemplate and Templates carry object trees through capture, JSON text, files
 * and direct cloning. BuildTree makes the reference tree, and AssertSameTree and AssertSameValues
 * compare a copy with it, while references are checked one by one because they must point into the
 * copy. Other tests feed in damaged or handwritten text and read the outcome from the log through
 * LogCapture. Tests that build objects open a HeadlessHost first and dispose it at the end.
 */
using System.Numerics;

namespace Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each of them. It
    /// registers the assembly that holds Holder and Marker, which templates refer to by name.
    /// </summary>
    public TemplateTests() { ComponentTypes.AddAssembly(typeof(TemplateTests).Assembly); }

    /// <summary>root (Holder) / a (inactive, Marker) / b (Holder referring back), plus two siblings named "item".</summary>
    static SceneObject BuildTree(Texture texture)
    {
        var root = new SceneObject("Hero");
        root.Tag = "hero";
        root.Layer = 3;
        root.Node.LocalPosition = new Vector3(1, 2, 3);
        var h = root.AddComponent<Holder>();
        // The values are picked to break a careless writer: 1L << 40 does not fit an int, 0.1f and
        // Math.PI need all their digits to come back equal, and the label has quotes and non-ASCII
        // characters to escape.
        h.count = 5; h.big = 1L << 40; h.speed = 0.1f; h.precise = Math.PI; h.label = "名字 \"q\""; h.flag = true;
        h.look = Look.Shiny; h.v2 = new(1.5f, -2); h.v3 = new(0.25f, 3, -4); h.turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        h.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f); h.area = new Rect(1, 2, 30, 40); h.numbers = new() { 3, 1, 2 };
        h.names = new[] { "x", "y" }; h.entries = new() { new StatusEntry { status = "open", position = new(1, 1, 0) } };
        // The ignored member gets 99 so that a copy showing 0 proves it was left out.
        h.bounds = new Bounds { min = -1, max = 1 }; h.Ratio = 0.75f; h.texture = texture; h.ignored = 99;
        var a = new SceneObject("a", null, root.Node);
        a.Node.LocalScale = new Vector3(2, 2, 1);
        a.Node.LocalEulerAngles = new Vector3(0, 0, 30);
        var marker = a.AddComponent<Marker>();
        marker.id = "marker-a";
        marker.Tags.AddRange(new[] { "x", "y" });
        var b = new SceneObject("b", null, a.Node);
        var hb = b.AddComponent<Holder>();
        // These references point up the tree, to a parent and to the root, so a loader cannot
        // resolve them by looking only below the node that holds them.
        hb.peer = h; hb.target = a.Node; hb.other = root;
        hb.Enabled = false;
        // Switched off only after b and its Holder exist, so b keeps its own active flag and is
        // inactive merely through its parent.
        a.SetActive(false);
        new SceneObject("item", null, root.Node).Node.LocalPosition = new Vector3(10, 0, 0);
        var second = new SceneObject("item", null, root.Node);
        second.Node.LocalPosition = new Vector3(20, 0, 0);
        // Set last because both targets are created after h. The target is the second of two
        // siblings called "item", which a name alone cannot tell apart.
        h.target = second.Node;
        h.peer = hb;
        return root;
    }

    /// <summary>
    /// Walks both trees in step. With sameRoot false only the top name is skipped, since an
    /// instantiated root gains "(Clone)"; the recursive call uses the default, so names below the
    /// root must match.
    /// </summary>
    static void AssertSameTree(SceneObject expected, SceneObject actual, bool sameRoot = true)
    {
        if (sameRoot) Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.ActiveSelf, actual.ActiveSelf);
        Assert.Equal(expected.Tag, actual.Tag);
        Assert.Equal(expected.Layer, actual.Layer);
        Assert.Equal(expected.Node.LocalPosition, actual.Node.LocalPosition);
        Assert.Equal(expected.Node.LocalRotation, actual.Node.LocalRotation);
        Assert.Equal(expected.Node.LocalScale, actual.Node.LocalScale);
        // Compares type and enabled flag as a sequence, so the order of the components counts too.
        Assert.Equal(expected.Components.Select(c => (c.GetType(), c.Enabled)), actual.Components.Select(c => (c.GetType(), c.Enabled)));
        // Checked before the loop: a surplus child in the copy would otherwise go unnoticed, and a
        // missing one would make GetChild fail instead of giving a clear assertion.
        Assert.Equal(expected.Node.ChildCount, actual.Node.ChildCount);
        for (int i = 0; i < expected.Node.ChildCount; i++) AssertSameTree(expected.Node.GetChild(i).Owner, actual.Node.GetChild(i).Owner);
    }

    /// <summary>
    /// Leaves out target, other, peer and texture, which callers check by identity. StatusEntry
    /// defines no equality of its own, so its fields are projected into tuples; comparing the
    /// entries directly would compare references.
    /// </summary>
    static void AssertSameValues(Holder e, Holder a)
    {
        Assert.Equal((e.count, e.big, e.speed, e.precise, e.label, e.flag, e.look), (a.count, a.big, a.speed, a.precise, a.label, a.flag, a.look));
        Assert.Equal((e.v2, e.v3, e.turn, e.tint, e.area), (a.v2, a.v3, a.turn, a.tint, a.area));
        Assert.Equal(e.numbers, a.numbers);
        Assert.Equal(e.names, a.names);
        Assert.Equal(e.entries.Select(x => (x.status, x.position)), a.entries.Select(x => (x.status, x.position)));
        Assert.Equal((e.bounds.min, e.bounds.max, e.Ratio), (a.bounds.min, a.bounds.max, a.Ratio));
    }

    [Fact]
    public void Save_then_load_gives_the_same_tree_members_and_references_inside_it()
    {
        using var host = new HeadlessHost();
        var texture = new Texture(2, 2, null, "hero-skin");
        var assets = new DictionaryAssets { ByPath = { ["res/tex/hero"] = texture } };
        // Has to be set before Capture, which needs the resolver to turn the texture into the path
        // "res/tex/hero".
        Templates.Assets = assets;
        var original = BuildTree(texture);
        var json = ObjectTemplate.Capture(original).ToJson();
        Assert.Contains("\"$asset\": \"res/tex/hero\"", json);
        // The number after # counts equal names from zero, so the second "item" is item#1.
        Assert.Contains("\"$ref\": \"item#1\"", json);
        Assert.Contains("\"position\": [1, 2, 3]", json);
        Assert.DoesNotContain("ignored", json);
        Assert.DoesNotContain("callback", json);

        var template = ObjectTemplate.Parse(json);
        Assert.NotNull(template);
        Assert.Equal("Hero", template!.Name);
        var copy = Templates.Instantiate(template);
        Assert.Equal("Hero(Clone)", copy.Name);
        AssertSameTree(original, copy, sameRoot: false);

        var h = copy.GetComponent<Holder>()!;
        AssertSameValues(original.GetComponent<Holder>()!, h);
        Assert.Same(texture, h.texture);
        Assert.Equal(0, h.ignored);
        // The children are a, item, item, so index 2 is the second item. Resolving by name alone
        // would land on index 1.
        Assert.Same(copy.Node.GetChild(2), h.target);
        var hb = copy.Node.Find("a/b")!.Owner.GetComponent<Holder>()!;
        Assert.Same(hb, h.peer);
        Assert.Same(h, hb.peer);
        Assert.Same(copy.Node.Find("a"), hb.target);
        Assert.Same(copy, hb.other);
        var copiedMarker = copy.Node.Find("a")!.Owner.GetComponent<Marker>()!;
        Assert.Equal("marker-a", copiedMarker.id);
        Assert.Equal(new[] { "x", "y" }, copiedMarker.Tags);

        // the loaded copy saves to the same text, apart from its root's name
        var again = ObjectTemplate.Capture(copy).ToJson();
        // Comparing whole texts also catches members that no assertion above looks at. Only the
        // root name has to be put back first.
        Assert.Equal(json, again.Replace("Hero(Clone)", "Hero"));
    }

    [Fact]
    public void A_clone_keeps_local_values_under_another_parent_and_members_are_set_before_creation()
    {
        using var host = new HeadlessHost();
        var texture = new Texture(1, 1);
        var outside = new SceneObject("outside");
        var p = new SceneObject("p");
        p.Node.LocalPosition = new Vector3(100, 0, 0);
        var original = BuildTree(texture);
        // With false the local position stays (1, 2, 3) although the parent sits at x = 100. The
        // new parent q is moved and scaled by 3, so a clone that kept world values instead would
        // fail the comparison of local ones.
        original.Node.SetParent(p.Node, false);
        // Points out of the cloned tree. A clone in memory keeps such a reference, whereas saving
        // to JSON stores null for it.
        original.GetComponent<Holder>()!.other = outside;
        var q = new SceneObject("q");
        q.Node.LocalPosition = new Vector3(-50, 7, 0);
        q.Node.LocalScale = new Vector3(3, 3, 3);

        var clone = Templates.Clone(original, q.Node);

        Assert.Equal("Hero(Clone)", clone.Name);
        Assert.Same(q.Node, clone.Node.Parent);
        AssertSameTree(original, clone, sameRoot: false);
        Assert.Equal(new[] { "a", "item", "item" }, clone.Node.Children.Select(c => c.Name));
        var h = clone.GetComponent<Holder>()!;
        AssertSameValues(original.GetComponent<Holder>()!, h);
        Assert.Same(texture, h.texture);
        Assert.Same(outside, h.other);
        Assert.Same(clone.Node.GetChild(2), h.target);
        // OnCreate saw the copied 5 and not the initial 1, so the members were set before
        // creation.
        Assert.Equal(5, h.countAtCreate);
        var hb = clone.Node.Find("a/b")!.Owner.GetComponent<Holder>()!;
        Assert.False(hb.createdFlag); // under an inactive object: not created yet
        Assert.Same(h, hb.peer);
        // A reference inside the tree must be redirected to the clone's own Holder, not left on
        // the original's.
        Assert.NotSame(original.GetComponent<Holder>(), hb.peer);
    }

    [Fact]
    public void A_clone_of_an_inactive_object_stays_inactive_until_shown()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("row");
        o.AddComponent<Holder>().count = 4;
        o.SetActive(false);
        var clone = Templates.Clone(o);
        Assert.False(clone.ActiveSelf);
        var h = clone.GetComponent<Holder>()!;
        // Creation waits while the object is inactive. After SetActive(true) it runs and finds the
        // copied count of 4.
        Assert.False(h.createdFlag);
        clone.SetActive(true);
        Assert.Equal(4, h.countAtCreate);
    }

    [Fact]
    public void Saving_a_reference_that_cannot_be_written_logs_and_stores_null()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var o = new SceneObject("o");
        var h = o.AddComponent<Holder>();
        h.other = outside;
        h.texture = new Texture(1, 1, null, "made-in-code");
        // Opened before Capture, because the warnings come from there. Two are expected: one for
        // the object outside the tree and one for the texture, which has no asset path.
        using var log = new LogCapture();
        var json = ObjectTemplate.Capture(o).ToJson();
        Assert.Equal(2, log.Lines.Count(l => l.Contains("saved as null")));
        var copy = Templates.Instantiate(ObjectTemplate.Parse(json)!).GetComponent<Holder>()!;
        Assert.Null(copy.other);
        Assert.Null(copy.texture);
    }

    [Fact]
    public void A_hand_written_template_reads_with_simple_type_names_and_whole_numbers()
    {
        using var host = new HeadlessHost();
        // Covers what people write by hand: a comment, trailing commas, a short type name, a whole
        // number for a float and an enum name in lower case. The "$ref" path starts at the root,
        // so "child" needs no "Panel/" in front.
        const string json = """
        {
          // written by hand
          "root": {
            "name": "Panel",
            "node": { "position": [0, 5, 0], "scale": [2, 2, 2] },
            "components": [ { "type": "Holder", "fields": { "speed": 2, "look": "shiny", "v3": [1, 2, 3], "target": { "$ref": "child" } } } ],
            "children": [ { "name": "child", "active": false } ],
          }
        }
        """;
        var copy = Templates.Instantiate(ObjectTemplate.Parse(json)!);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal((2f, Look.Shiny, new Vector3(1, 2, 3)), (h.speed, h.look, h.v3));
        Assert.Same(copy.Node.Find("child"), h.target);
        Assert.False(copy.Node.Find("child")!.Owner.ActiveSelf);
        Assert.Equal(new Vector3(0, 5, 0), copy.Node.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.Node.LocalScale);
    }

    /// <summary>
    /// The first text fails to parse. The other two are valid JSON but offer no object under
    /// "root", hence the shared message.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("{\"root\": 5}", "has no root object")]
    [InlineData("[]", "has no root object")]
    public void Damaged_text_is_logged_and_gives_no_template(string json, string message)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture(LogLevel.Error);
        // The second argument names the source, and the logged line must repeat it so that a
        // reader can find the bad text.
        Assert.Null(ObjectTemplate.Parse(json, "broken"));
        Assert.Contains(log.Lines, l => l.Contains("broken") && l.Contains(message));
    }

    [Fact]
    public void Unknown_types_and_values_of_the_wrong_kind_are_logged_and_the_rest_is_built()
    {
        using var host = new HeadlessHost();
        // Each entry is wrong in its own way: unknown node and component types, a text for a
        // number, two numbers for a Vector3, a reference to no node, an asset without a resolver
        // and a child that is no object. Between them stand a valid speed and a valid child, which
        // must survive.
        const string json = """
        { "root": { "name": "R",
            "node": { "type": "NoSuchNode", "position": "here" },
            "components": [
              { "type": "NoSuchComponent" },
              { "type": "Holder", "fields": { "count": "many", "speed": 3, "v3": [1, 2], "target": { "$ref": "missing" }, "texture": { "$asset": "res/none" } } }
            ],
            "children": [ 7, { "name": "ok" } ] } }
        """;
        // Covers both Parse and Instantiate, so it does not matter which of the two reports a
        // given problem.
        using var log = new LogCapture();
        var template = ObjectTemplate.Parse(json)!;
        var copy = Templates.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        // Refused values leave the members at their initial state, so count stays 1 and v3 stays
        // zero, while the valid speed of 3 is applied.
        Assert.Equal((1, 3f, Vector3.Zero, (Node?)null, (Texture?)null), (h.count, h.speed, h.v3, h.target, h.texture));
        var tampered = ObjectTemplate.Parse(json.Replace("\"speed\": 3", "\"peer\": { \"$live\": 3 }"))!;
        Assert.DoesNotContain("$live", tampered.ToJson()); // a stray in-memory marker in a file is dropped, not followed
        Assert.Equal(new[] { "ok" }, copy.Node.Children.Select(c => c.Name));
        // Asks for at least one line per problem, since one bad entry must not keep the others
        // from being reported.
        foreach (var expected in new[] { "NoSuchNode", "NoSuchComponent", "Holder.count", "Holder.v3", "no node at 'missing'", "no asset resolver" })
            Assert.Contains(log.Lines, l => l.Contains(expected));
    }

    [Fact]
    public void Templates_save_to_and_load_from_files()
    {
        using var host = new HeadlessHost();
        // A fresh Guid keeps parallel or repeated runs apart. The folder is not created here, so
        // Save has to create it along with "res".
        var dir = Path.Combine(Path.GetTempPath(), "tpl-" + Guid.NewGuid().ToString("N"));
        try
        {
            var o = new SceneObject("Saved");
            o.AddComponent<Marker>().id = "m";
            var path = Path.Combine(dir, "res", "saved.json");
            ObjectTemplate.Capture(o).Save(path);
            // No temporary file may be left beside the target once Save returns.
            Assert.False(File.Exists(path + ".tmp"));
            var loaded = ObjectTemplate.Load(path)!;
            Assert.Equal("m", Templates.Instantiate(loaded).GetComponent<Marker>()!.id);
            // Opened after the successful load, so the single line can come only from the absent
            // file.
            using var log = new LogCapture(LogLevel.Error);
            Assert.Null(ObjectTemplate.Load(Path.Combine(dir, "absent.json")));
            Assert.Single(log.Lines);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Component_types_are_found_and_added_by_simple_or_full_name()
    {
        using var host = new HeadlessHost();
        Assert.Equal(typeof(Holder), ComponentTypes.Find("Holder"));
        Assert.Equal(typeof(Holder), ComponentTypes.Find(typeof(Holder).FullName!));
        Assert.Equal(typeof(SpriteRenderer), ComponentTypes.Find("SpriteRenderer"));
        Assert.Null(ComponentTypes.Find("Nothing"));
        var o = new SceneObject("o");
        var added = o.AddComponent("Marker");
        Assert.IsType<Marker>(added);
        Assert.Same(added, o.GetComponent("Marker"));
        // Opened after Find("Nothing") has run, so the one line counted belongs to AddComponent.
        using var log = new LogCapture();
        Assert.Null(o.AddComponent("Nothing"));
        Assert.Single(log.Lines);
    }
}
