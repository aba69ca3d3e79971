using System.Numerics;

namespace Client;

/// <summary>Sizes of the chat list's rows: text bubbles, stickers and system lines.</summary>
public static class ChatHelper
{
    public static int width_content = 314;
    public static int width_all = 775;
    public static int height_more_bg = 30;
    public static int height_content_base = 90;
    public static int height_all_base = 135;
    public static int sys_height_more_bg = 20;
    public static int sys_width_all = 775;

    static string Side(bool is_left) => is_left ? "left" : "right";

    /// <summary>Shows the side of the row, with its text bubble (ty 1) or its sticker (ty 2).</summary>
    public static Node? InitType(int ty, Node root, bool is_left)
    {
        UIUtil.SetTfActive(root, false, is_left ? "right" : "left");
        var side = UIUtil.FindTransform(root, Side(is_left), true);
        if (side == null) return null;
        UIUtil.SetTfActive(side, ty == 1, "Image");
        UIUtil.SetTfActive(side, ty == 2, "meme");
        UIUtil.SetTfActive(side, true);
        return side;
    }

    /// <summary>A text message: the bubble fits the text; the row height, which is returned.</summary>
    public static float InitChat(Node root, bool is_left, string? content)
    {
        InitType(1, root, is_left);
        var side = Side(is_left);
        var text = UIUtil.GetComponent<UIText>(root, side + "/Image/Text", false);
        if (UIUtil.HaveTransform(root, "tips")) UIUtil.SetTfActive(root, false, "tips");
        if (text == null) return height_all_base;
        UIUtil.SetTextContent(text, content);
        UILayout.Rebuild(text.Node, 1);
        float h = text.PreferredHeight + height_more_bg;
        SetSize(UIUtil.FindTransform(root, side + "/Image", true), width_content, h);
        float row = h < height_content_base ? height_all_base : h + (height_all_base - height_content_base);
        SetSize(root, width_all, row);
        return row;
    }

    /// <summary>A sticker message of the given row height.</summary>
    public static void SetAllHeight(Node root, bool is_left, float height)
    {
        InitType(2, root, is_left);
        SetSize(root, width_all, height);
    }

    /// <summary>A system line: the row fits its text; its height, which is returned.</summary>
    public static float InitSys(Node root, string? content)
    {
        var text = UIUtil.GetComponent<UIText>(root, "Text", false);
        if (text == null) return 0;
        UIUtil.SetTextContent(text, content);
        UILayout.Rebuild(text.Node, 1);
        float h = text.PreferredHeight + sys_height_more_bg;
        SetSize(root, sys_width_all, h);
        return h;
    }

    /// <summary>Shows one of "tips" (0), "left" (1) and "right" (2); for 0 the row's height becomes y.</summary>
    public static void SetRootAcitve(Node root, int ntype, float y)
    {
        UIUtil.SetTfActive(root, ntype == 0, "tips");
        UIUtil.SetTfActive(root, ntype == 1, "left");
        UIUtil.SetTfActive(root, ntype == 2, "right");
        if (ntype == 0 && root is UINode n) n.SizeDelta = new Vector2(n.SizeDelta.X, y);
    }

    static void SetSize(Node? node, float width, float height)
    {
        if (node is UINode n) n.SizeDelta = new Vector2(width, height);
    }
}
