using Engine.Audio;
using Engine.Rendering;
using Engine.Skeletal;

namespace Engine.Bundles;

/// <summary>Where a decoded asset came from.</summary>
public sealed record BundleAssetOrigin(Bundle Bundle, string Name);

/// <summary>The checked, decompressed bytes of one entry, handed to the decoder of its type.</summary>
public readonly record struct BundleAsset(Bundle Bundle, string Name, BundleAssetType Type, byte[] Bytes);

/// <summary>
/// Turns entry bytes into objects, one decoder per asset type. Texts, raw bytes, the manifest, templates,
/// textures (through the image codec), sprites, atlases, materials, audio clips and skeleton data are
/// decoded by default, and any decoder may be replaced. A
/// decoder may load other assets of the same bundle through <see cref="BundleAsset.Bundle"/>; it
/// returns null after logging why, or throws.
/// </summary>
public static class BundleDecoders
{
    static readonly Func<BundleAsset, object?>?[] decoders = new Func<BundleAsset, object?>?[256];

    static BundleDecoders()
    {
        Register(BundleAssetType.Bytes, a => a.Bytes);
        Register(BundleAssetType.Text, a => new TextAsset(a.Name, a.Bytes));
        Register(BundleAssetType.Manifest, a => BundleManifest.FromBytes(a.Bytes));
        Register(BundleAssetType.Template, BundleAssetJson.ReadTemplate);
        Register(BundleAssetType.Texture, BundleAssetJson.ReadTexture);
        Register(BundleAssetType.Sprite, BundleAssetJson.ReadSprite);
        Register(BundleAssetType.Atlas, BundleAssetJson.ReadAtlas);
        Register(BundleAssetType.Material, BundleAssetJson.ReadMaterial);
        Register(BundleAssetType.AudioClip, a => new AudioClip(a.Name, a.Bytes));
        Register(BundleAssetType.SkeletonData, a => SkeletonDataAsset.Read(a.Name, a.Bytes, sprite => a.Bundle.LoadAsset<Sprite>(sprite)));
    }

    /// <summary>Sets the decoder of a type; returns the one it replaces, if any.</summary>
    public static Func<BundleAsset, object?>? Register(BundleAssetType type, Func<BundleAsset, object?> decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        var previous = decoders[(byte)type];
        decoders[(byte)type] = decoder;
        return previous;
    }

    public static bool IsRegistered(BundleAssetType type) => decoders[(byte)type] != null;

    internal static Func<BundleAsset, object?>? Get(BundleAssetType type) => decoders[(byte)type];
}
