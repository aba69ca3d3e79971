using System.Text.Json.Nodes;

namespace Engine.Tests;

/// <summary>Which node a reference names: below the node that holds it first, then below each ancestor up to the root.</summary>
public class TemplateReferenceTests
{
    public TemplateReferenceTests() { ComponentTypes.AddAssembly(typeof(TemplateReferenceTests).Assembly); }

    /// <summary>
    /// Window / Title, Fill, Music (Fill, Label / Text), Effect (Fill), as a settings window with two
    /// sliders has; a Holder at holder refers to reference.
    /// </summary>
    static ObjectTemplate Window(string holder, string reference)
    {
        static JsonObject O(string name, params JsonObject[] children) =>
            new() { ["name"] = name, ["children"] = new JsonArray(children) };
        var root = O("Window", O("Title"), O("Fill"), O("Music", O("Fill"), O("Label", O("Text"))), O("Effect", O("Fill")));
        var at = root;
        if (holder.Length > 0)
            foreach (var part in holder.Split('/'))
                at = ((JsonArray)at["children"]!).OfType<JsonObject>().Single(c => (string)c["name"]! == part);
        at["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "Holder",
            ["fields"] = new JsonObject { ["target"] = new JsonObject { ["$ref"] = reference } },
        });
        return ObjectTemplate.Parse(new JsonObject { ["root"] = root }.ToJsonString())!;
    }

    [Theory]
    [InlineData("Music", "Fill", "Music/Fill")]           // its own child, not the root's of the same name
    [InlineData("Effect", "Fill", "Effect/Fill")]
    [InlineData("Music", "Label/Text", "Music/Label/Text")]
    [InlineData("Music/Label", "Fill", "Music/Fill")]     // the nearest ancestor that has one
    [InlineData("Title", "Fill", "Fill")]
    [InlineData("", "Fill", "Fill")]
    [InlineData("Music/Label/Text", "Effect/Fill", "Effect/Fill")] // a path from the root, from deep inside
    [InlineData("Music/Label", "Title", "Title")]
    [InlineData("Music", "/Fill", "Fill")]                // "/": below the root only
    [InlineData("Music/Label", "", "")]                   // "": the root
    public void A_reference_names_the_node_below_its_holder_first_then_below_each_ancestor(string holder, string reference, string expected)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var copy = Templates.Instantiate(Window(holder, reference));
        var h = (holder.Length == 0 ? copy.Node : copy.Node.Find(holder)!).Owner.GetComponent<Holder>()!;
        Assert.Same(expected.Length == 0 ? copy.Node : copy.Node.Find(expected), h.target);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_path_found_nowhere_on_the_way_up_is_logged_and_left_empty()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var h = Templates.Instantiate(Window("Music/Label", "Label/Fill")).Node.Find("Music/Label")!.Owner.GetComponent<Holder>()!;
        Assert.Null(h.target);
        Assert.Contains(log.Lines, l => l.Contains("no node at 'Label/Fill'"));
    }

    [Fact]
    public void A_copy_keeps_references_that_a_node_nearer_the_holder_would_take_by_name()
    {
        using var host = new HeadlessHost();
        var original = Templates.Instantiate(Window("Music", "Fill"));
        var music = original.Node.Find("Music")!.Owner.GetComponent<Holder>()!;
        music.target = original.Node.Find("Fill");   // the root's Fill, although Music has one of its own
        music.other = original;
        music.peer = music;

        var json = ObjectTemplate.Capture(original).ToJson();
        Assert.Contains("\"$ref\": \"/Fill\"", json);
        foreach (var copy in new[] { Templates.Clone(original), Templates.Instantiate(ObjectTemplate.Parse(json)!) })
        {
            var h = copy.Node.Find("Music")!.Owner.GetComponent<Holder>()!;
            Assert.Same(copy.Node.Find("Fill"), h.target);
            Assert.Same(copy, h.other);
            Assert.Same(h, h.peer);
        }
    }
}
