/*
 * Covers the tweens made for UI: anchored moves, alpha fades, tints and text reveals. Each test
 * builds objects on UINode nodes under a HeadlessHost, starts the tween on a node or a component,
 * and checks the result part way. The tween's target matters as much as its value, since
 * CancelTarget and destruction both find tweens through it.
 */
using System.Numerics;

namespace Engine.Tests;

public class UITweenTests
{
    static SceneObject UI(string name, Node? parent = null) => new(name, new UINode(), parent);

    [Fact]
    public void An_anchored_move_moves_the_node_relative_to_its_anchors()
    {
        using var host = new HeadlessHost();
        var panel = UI("panel");
        ((UINode)panel.Node).SizeDelta = new Vector2(400, 200);
        var item = UI("item", panel.Node);
        var node = (UINode)item.Node;
        node.SetAnchors(new Vector2(0, 1), new Vector2(0, 1)); // top-left corner of the panel
        node.AnchoredPosition = Vector2.Zero;
        Tweens.MoveAnchored(node, new Vector2(100, -50), 1f).Eased(EaseCurve.Linear);
        host.Run(0.5f, 0.25f);
        Assert.Equal(new Vector2(50, -25), node.AnchoredPosition);
        // The panel's top-left corner lies at (-200, 100) from its centre, and adding the anchored
        // (50, -25) gives this local position.
        Assert.Equal(new Vector3(-150, 75, 0), node.LocalPosition);
    }

    [Fact]
    public void Group_and_widget_fades_change_only_alpha()
    {
        using var host = new HeadlessHost();
        var o = UI("o");
        var group = o.AddComponent<UICanvasGroup>();
        var image = o.AddComponent<UIImage>();
        image.Color = new Color(1, 0, 0, 1);
        Tweens.FadeGroup(group, 0f, 1f).Eased(EaseCurve.Linear);
        Tweens.FadeWidget(image, 0.5f, 1f).Eased(EaseCurve.Linear);
        host.Step(0.25f);
        // The fade must write alpha alone and keep the red and green set here; a colour stored at
        // its start would bring the red back.
        image.Color = new Color(0, 1, 0, image.Color.A); // someone else recolours it meanwhile
        host.Step(0.25f);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(0.75f, image.Color.A, 4);
        Assert.Equal((0f, 1f), (image.Color.R, image.Color.G));
        Assert.Equal(1, Tweens.CancelTarget(image));
        Tweens.MoveLocal(o.Node, Vector3.One, 1f);
        Tweens.FloatValue(0, 1, 1, _ => { }, new object());
        // The two are the group's fade, found through the component, and the move, found through
        // the node. The float has a separate owner and is the one left.
        Assert.Equal(2, Tweens.CancelTarget(o)); // the object: its node and its components
        Assert.Equal(1, Tweens.Count);
        Tweens.TintWidget(image, new Color(0, 0, 1, 1), 0.25f);
        host.Run(0.5f, 0.25f);
        Assert.Equal(new Color(0, 0, 1, 1), image.Color);
    }

    [Fact]
    public void A_reveal_types_into_a_text_widget_and_ends_with_the_whole_text()
    {
        using var host = new HeadlessHost();
        var o = UI("label");
        var text = o.AddComponent<UIText>();
        // Only the four letters count towards the reveal, not the tags. After a quarter of the
        // time one letter shows, and the colour tag is already closed so the markup stays valid.
        Tweens.RevealText(text, "<color=#ff0000>ab</color>cd", 1f);
        host.Step(0.25f);
        Assert.Equal("<color=#ff0000>a</color>", text.Text);
        o.Destroy();
        host.Run(1f, 0.25f);
        Assert.Equal(0, Tweens.Count);
    }
}
