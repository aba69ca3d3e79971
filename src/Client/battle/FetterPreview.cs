using System.Numerics;

namespace Client;

/// <summary>One hero of a hero-bond chart, with its two places and its layer.</summary>
public sealed class FetterNode
{
    public string hid = "";
    public Vector2 position, position2;
    public string layer = "";
}

/// <summary>A hero-bond chart as designers lay it out.</summary>
public sealed class FetterInfo
{
    public List<FetterNode> nodes = new();
}

/// <summary>The hero-bond chart layout tool: a design container that designers lay the chart out in. Saving is the editor's.</summary>
public sealed class FetterPreview : Component
{
    public static string storePath = "Assets/Designer/data/";

    public string des = "";
    public UINode? designContainer;

    protected override void OnCreate() => designContainer = DesignContainer.Make(this, designContainer);

    /// <summary>Saving the chart under <see cref="storePath"/> is the editor's; the client has nothing to save.</summary>
    public void ExportLevelData() { }
}
