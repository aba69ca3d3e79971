
namespace Client;

/// <summary>An image widget that takes its sprite by atlas and sprite name from the legacy loader.</summary>
public class ResImage : ResCom
{
    public const string NO_SPRITE = "None(Sprite)";

    public string atlas = "";
    [TemplateIgnore] public UIImage? m_Image;

    public UIImage? image => m_Image ??= GetComponent<UIImage>();

    /// <summary>Name of the shown sprite; setting it shows that sprite of the current atlas.</summary>
    [TemplateIgnore]
    public string sprite
    {
        get => image?.Sprite?.Name ?? NO_SPRITE;
        set => UpdateImage(value, atlas);
    }

    /// <summary>Shows a sprite of an atlas; nothing changes when it is the one shown or cannot be had.</summary>
    public void UpdateImage(string sprite, string atlas)
    {
        if (atlas == this.atlas && sprite == image?.Sprite?.Name) return;
        var found = ResManager.GetSprite(sprite, atlas);
        if (found == null || image == null) return;
        image.Sprite = found;
        this.atlas = atlas;
    }
}
