/*
 * Saves a panel with one child, both on UINode, to JSON and builds it again, then compares the
 * child's layout with the original's. The root's node type and size and the image colour are
 * checked as well, so a node restored as a plain one cannot pass.
 */
using System.Numerics;

namespace Engine.Tests;

public class UITemplateTests
{
    [Fact]
    public void UI_nodes_keep_anchors_pivot_size_and_anchored_position_through_save_and_load()
    {
        using var host = new HeadlessHost();
        var panel = new SceneObject("panel", new UINode());
        var pn = (UINode)panel.Node;
        pn.SizeDelta = new Vector2(400, 200);
        var item = new SceneObject("item", new UINode(), panel.Node);
        var n = (UINode)item.Node;
        n.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        n.Pivot = new Vector2(0, 1);
        n.SizeDelta = new Vector2(50, 30);
        n.AnchoredPosition = new Vector2(10, -20);
        item.AddComponent<UIImage>().Color = new Color(1, 0.5f, 0, 1);

        var json = ObjectTemplate.Capture(panel).ToJson();
        var copy = Templates.Instantiate(ObjectTemplate.Parse(json)!);

        // The cast would throw if the child came back as another node type.
        var cn = (UINode)copy.Node.Find("item")!;
        Assert.IsType<UINode>(copy.Node);
        Assert.Equal(new Vector2(400, 200), ((UINode)copy.Node).SizeDelta);
        Assert.Equal((n.AnchorMin, n.AnchorMax, n.Pivot, n.SizeDelta, n.AnchoredPosition), (cn.AnchorMin, cn.AnchorMax, cn.Pivot, cn.SizeDelta, cn.AnchoredPosition));
        // Position and rectangle are compared as well, so the restored layout values must also
        // work out to the same place, not merely read back equal.
        Assert.Equal(n.LocalPosition, cn.LocalPosition);
        Assert.Equal(n.Rect, cn.Rect);
        Assert.Equal(new Color(1, 0.5f, 0, 1), cn.Owner.GetComponent<UIImage>()!.Color);
    }
}
