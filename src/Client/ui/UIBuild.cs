using System.Numerics;

namespace Client;

/// <summary>Small builders for UI made in code: nodes placed by screen rectangles (top-left origin), images, texts, buttons.</summary>
public static class UIBuild
{
    static Sprite? white;

    /// <summary>A plain white sprite, tinted by the widget's colour.</summary>
    public static Sprite White => white ??= new Sprite(Texture.Solid(4, 4, Color.White, "white"));

    public static UINode Node(string name, Node parent) => (UINode)new SceneObject(name, new UINode(), parent).Node;

    /// <summary>The screen the sample's layouts are drawn for; a window of another shape shows it whole, in its middle.</summary>
    public static readonly Vector2 DesignScreen = new(1280, 720);

    /// <summary>
    /// A node over a rectangle of the design screen. Within a parent whose design rectangle is within, it
    /// is pinned to the parent's top-left corner; without one, the parent covers the window, and the
    /// node keeps its place from the window's middle, where the design screen stays at any window size.
    /// </summary>
    public static UINode Place(string name, Node parent, Rect screen, Rect? within = null)
    {
        var n = Node(name, parent);
        n.Pivot = new Vector2(0, 1);
        n.SizeDelta = screen.Size;
        if (within is { } box)
        {
            n.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            n.AnchoredPosition = new Vector2(screen.X - box.X, -(screen.Y - box.Y));
        }
        else
        {
            n.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            n.AnchoredPosition = new Vector2(screen.X - DesignScreen.X / 2, DesignScreen.Y / 2 - screen.Y);
        }
        return n;
    }

    /// <summary>Whether a node covers its canvas: it and every node up to the canvas fill their parents.</summary>
    public static bool CoversScreen(Node node)
    {
        for (Node? n = node; n is UINode ui; n = n.Parent)
        {
            if (ui.Owner.GetComponent<UICanvas>() is { IsRoot: true }) return true;
            if (ui.AnchorMin != Vector2.Zero || ui.AnchorMax != Vector2.One || ui.SizeDelta != Vector2.Zero) return false;
        }
        return false;
    }

    /// <summary>A node filling its parent.</summary>
    public static UINode Stretch(string name, Node parent)
    {
        var n = Node(name, parent);
        n.SetAnchors(Vector2.Zero, Vector2.One);
        n.SizeDelta = Vector2.Zero;
        n.AnchoredPosition = Vector2.Zero;
        return n;
    }

    public static UIImage Image(UINode node, Color color, bool raycast = false)
    {
        var image = node.Owner.AddComponent<UIImage>();
        image.Sprite = White;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static UIText Text(UINode node, string text, int size, Color color, UIAlignment alignment = UIAlignment.MiddleCenter)
    {
        var t = node.Owner.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A coloured image filled from the left by its fill amount, empty at first (a progress bar's fill).</summary>
    public static UIImage FillImage(UINode node, Color color)
    {
        var image = Image(node, color);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0;
        return image;
    }

    /// <summary>The update screen's downloader on node, showing its progress on fill and text.</summary>
    public static DownProgressBar DownloadBar(UINode node, UIImage fill, UIText text)
    {
        var bar = node.Owner.AddComponent<DownProgressBar>();
        bar.com_image = fill;
        bar.com_text = text;
        return bar;
    }

    /// <summary>Adds the component named typeName (simple or full name) to the node's object; null when no such component type exists.</summary>
    public static Component? Add(Node node, string typeName) => node.Owner.AddComponent(typeName);

    /// <summary>A coloured button with a centred label child "Text".</summary>
    public static UIButton Button(UINode node, Color color, string label, int size, Color labelColor)
    {
        Image(node, color, raycast: true);
        var button = node.Owner.AddComponent<UIButton>();
        Text(Stretch("Text", node), label, size, labelColor);
        return button;
    }

    /// <summary>A one-line text entry on a light field, with its text and a placeholder inset by 10 pixels.</summary>
    public static UIInputField Input(UINode node, string placeholder, int size)
    {
        Image(node, Color.FromBytes(245, 245, 248), raycast: true);
        var field = node.Owner.AddComponent<UIInputField>();
        field.TextWidget = Text(Inset("Text", node), "", size, Color.FromBytes(30, 30, 40), UIAlignment.MiddleLeft);
        field.Placeholder = Text(Inset("Placeholder", node), placeholder, size, Color.FromBytes(150, 150, 160), UIAlignment.MiddleLeft);
        return field;
    }

    static UINode Inset(string name, UINode parent)
    {
        var n = Stretch(name, parent);
        n.SizeDelta = new Vector2(-20, -8);
        return n;
    }
}
