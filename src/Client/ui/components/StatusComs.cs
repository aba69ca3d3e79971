/*
 * Stores looks of a node as lists of named entries, one component per property, and applies them
 * by name. SetStatus writes the property at once, while AnimToStatus, on position and scale,
 * returns a tween. Position and scale take the first entry of a name and fall back to a default;
 * size, sprite and colour go through the whole list, so an unknown name changes nothing and a
 * later duplicate overrides an earlier one. SaveCurStatus appends the present value.
 */
using System.Numerics;

namespace Client;

/// <summary>Where a node stands in each of its named looks.</summary>
public class UIPosStatus : Component
{
    public class StatusInfo
    {
        public string status = "";
        public Vector3 position;
    }

    public List<StatusInfo> list = new();

    /// <summary>
    /// An unknown name gives zero, so asking for one sends the node to its origin instead of
    /// leaving it in place.
    /// </summary>
    Vector3 PositionOf(string status) => list.Find(s => s.status == status)?.position ?? Vector3.Zero;

    public void SetStatus(string status)
    {
        if (Node is UINode ui) ui.AnchoredPosition = new Vector2(PositionOf(status).X, PositionOf(status).Y);
    }

    public Tween AnimToStatus(string status, float duration) => Tweens.MoveLocal(Node, PositionOf(status), duration);

    /// <summary>
    /// Leaves status at its default, so the entry still needs its name; saving again adds another
    /// entry and replaces none.
    /// </summary>
    public void SaveCurStatus() => list.Add(new StatusInfo { position = Node is UINode ui ? new Vector3(ui.AnchoredPosition, 0) : Node.LocalPosition });
}

public enum StatusType { Size = 0, Width = 1, Height = 2 }

/// <summary>The size of a node in each of its named looks: its width, its height or both.</summary>
public class UISizeStatus : Component
{
    public class StatusInfo
    {
        public string status = "";
        public StatusType type;
        public Vector2 size;
    }

    public List<StatusInfo> list = new();

    public void SetStatus(string status)
    {
        if (Node is not UINode ui) return;
        foreach (var s in list)
        {
            if (s.status != status) continue;
            // Each test excludes the other axis: Size passes both, Width only this one, Height
            // only the next. The loop does not stop at a match, so a Width and a Height entry of
            // one name combine.
            if (s.type != StatusType.Height) ui.SetSizeAlong(0, s.size.X);
            if (s.type != StatusType.Width) ui.SetSizeAlong(1, s.size.Y);
        }
    }

    public void SaveCurStatus()
    {
        if (Node is UINode ui) list.Add(new StatusInfo { type = StatusType.Size, size = ui.Size });
    }
}

/// <summary>The scale of a node in each of its named looks.</summary>
public class ScaleStatus : Component
{
    public class StatusInfo
    {
        public string status = "";
        public Vector3 scale = Vector3.One;
    }

    public List<StatusInfo> list = new();

    Vector3 ScaleOf(string status) => list.Find(s => s.status == status)?.scale ?? Vector3.One;

    public void SetStatus(string status) => Node.LocalScale = ScaleOf(status);
    public Tween AnimToStatus(string status, float duration) => Tweens.ScaleTo(Node, ScaleOf(status), duration);
    public void SaveCurStatus() => list.Add(new StatusInfo { scale = Node.LocalScale });
}

/// <summary>The sprite of an image in each of its named looks.</summary>
public class SpriteStatus : Component
{
    public class StatusInfo
    {
        public string status = "";
        public Sprite? sprite;
    }

    public List<StatusInfo> list = new();

    public void SetStatus(string status)
    {
        var image = GetComponent<UIImage>();
        if (image == null) return;
        // A matching entry without a sprite still applies and sets the image's sprite to null.
        foreach (var s in list) if (s.status == status) image.Sprite = s.sprite;
    }

    public void SaveCurStatus() => list.Add(new StatusInfo { sprite = GetComponent<UIImage>()?.Sprite });
}

/// <summary>The colour of a graphic in each of its named looks.</summary>
public class ColorStatus : Component
{
    public class StatusInfo
    {
        public string status = "";
        public Color color = Color.White;
    }

    public List<StatusInfo> list = new();

    public void SetStatus(string status)
    {
        var graphic = GetComponent<UIWidget>();
        if (graphic == null) return;
        foreach (var s in list) if (s.status == status) graphic.Color = s.color;
    }

    /// <summary>
    /// With no graphic on the node, the entry is still added, as white.
    /// </summary>
    public void SaveCurStatus() => list.Add(new StatusInfo { color = GetComponent<UIWidget>()?.Color ?? Color.White });
}
