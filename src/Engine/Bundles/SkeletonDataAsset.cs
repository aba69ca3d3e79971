using System.Text.Json;

namespace Engine.Bundles;

/// <summary>
/// Skeleton data taken from a bundle: the skeleton's JSON text, checked to be a JSON object. The
/// skeletal runtime reads bones, slots and animations from it.
/// </summary>
public sealed class SkeletonDataAsset
{
    public SkeletonDataAsset(string name, string json)
    {
        using (var doc = JsonDocument.Parse(json))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("skeleton data is not a JSON object");
        }
        Name = name;
        Json = json;
    }

    public string Name { get; }
    public string Json { get; }

    public override string ToString() => $"SkeletonDataAsset '{Name}'";
}
