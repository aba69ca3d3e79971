using System.Numerics;

namespace Client;

public enum LevelType { Normal = 1, Boss = 2 }

/// <summary>One stage marker of a stage map.</summary>
public sealed class LevelNode
{
    public LevelType type = LevelType.Normal;
    public Vector2 position;
}

/// <summary>A stage map as designers lay it out: its pictures and its stage markers.</summary>
public sealed class LevelInfo
{
    public string des = "";
    public Sprite? background, foreground;
    public List<LevelNode> nodes = new();
}

/// <summary>
/// The stage-map layout tool: shows a map's pictures and places a marker per stage (a boss marker
/// for boss stages) in its design container, where designers move them. Saving is the editor's.
/// </summary>
public sealed class LevelPreview : Component
{
    public static string storePath = "Assets/Designer/data/";

    public string des = "";
    public Sprite? backgroundSp, foregroundSp;
    public SceneObject? normalLevel, bossLevel;
    public UIRawImage? background, foreground1, foreground2;
    public UINode? levelContainer, designContainer;

    protected override void OnCreate()
    {
        designContainer = DesignContainer.Make(this, designContainer);
        if (levelContainer == null) return;
        designContainer.Pivot = levelContainer.Pivot;
        designContainer.SizeDelta = levelContainer.SizeDelta;
        designContainer.AnchoredPosition = levelContainer.AnchoredPosition;
    }

    /// <summary>The map's background and foreground pictures on their images.</summary>
    public void UpdateScene()
    {
        Show(background, backgroundSp);
        Show(foreground1, foregroundSp);
        Show(foreground2, foregroundSp);
    }

    static void Show(UIRawImage? image, Sprite? sprite)
    {
        if (image == null) return;
        image.Texture = sprite?.Texture;
        if (sprite == null) return;
        var t = sprite.Texture;
        image.UvRect = new Rect(sprite.Rect.X / t.Width, sprite.Rect.Y / t.Height, sprite.Rect.Width / t.Width, sprite.Rect.Height / t.Height);
    }

    /// <summary>Lays the map out again from info: its pictures, then one marker per stage in place of the old ones.</summary>
    public void Rollback(LevelInfo info)
    {
        backgroundSp = info.background;
        foregroundSp = info.foreground;
        UpdateScene();
        Clear();
        if (designContainer == null) return;
        foreach (var n in info.nodes)
        {
            var tpl = n.type == LevelType.Boss ? bossLevel : normalLevel;
            if (tpl == null) continue;
            if (Templates.Clone(tpl, designContainer).Node is UINode marker) marker.AnchoredPosition = n.position;
        }
    }

    /// <summary>Removes every marker.</summary>
    public void Clear() => DesignContainer.Clear(designContainer);

    /// <summary>Saving the layout under <see cref="storePath"/> is the editor's; the client has nothing to save.</summary>
    public void ExportLevelData() { }
}
