using Engine.Logging;
using Engine.Rendering;
using Engine.UI.Layout;

namespace Engine.UI.Widgets;

/// <summary>
/// Draws a texture, or the part of it given by <see cref="UvRect"/> (0..1, origin top-left), over
/// its rectangle. It can decode a PNG or JPEG picture into a texture of the picture's size.
/// </summary>
public sealed class UIRawImage : UIWidget, ILayoutElement
{
    Texture? texture;
    Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { if (texture != value) { texture = value; SetDirty(); } } }
    public Rect UvRect { get => uvRect; set { if (uvRect != value) { uvRect = value; SetDirty(); } } }

    /// <summary>
    /// Decodes picture bytes (PNG or JPEG) and shows them; false, with the texture unchanged, when
    /// there is no image codec or the bytes are not a picture (the codec logs why).
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> bytes, string name = "")
    {
        var codec = Graphics.Images;
        if (codec == null)
        {
            Log.Error($"raw image '{Name}': no image codec to decode {bytes.Length} bytes");
            return false;
        }
        var t = codec.Decode(bytes, name);
        if (t == null) return false;
        Texture = t;
        return true;
    }

    /// <summary>Sizes the node to the texture's size in pixels (times the uv rectangle).</summary>
    public void SetNativeSize()
    {
        if (texture != null) UINode.SetSize(new(texture.Width * uvRect.Width, texture.Height * uvRect.Height));
    }

    public LayoutSizes GetLayoutSizes(int axis) =>
        texture == null ? LayoutSizes.None : new LayoutSizes(0, axis == 0 ? texture.Width * uvRect.Width : texture.Height * uvRect.Height, 0);

    protected override void Populate(UIMesh mesh)
    {
        if (texture == null || texture.IsDisposed) return;
        mesh.Add(UIQuad.FromRect(UINode.Rect, uvRect, Color, texture));
    }
}
