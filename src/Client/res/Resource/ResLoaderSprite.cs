/*
 * Resolves an atlas name to its bundle path, loads that bundle on demand and reads sprites from
 * it.
 */
using Client;

namespace Resource;

/// <summary>Sprites by atlas name; getting sprites adds no references.</summary>
public class ResLoaderSprite : ResLoaderBase<ResAtlas>
{
    protected override string Kind => "ResAtlas";

    public void AddResAtlas(string bundle_path, ResAtlas ra) => Add(dict, bundle_path, ra);

    public Sprite? GetSprite(string image_name, string atlas_name) => Atlas(atlas_name)?.GetSprite(image_name);

    public Sprite?[] GetAll(string atlas_name) => Atlas(atlas_name)?.GetAll() ?? Array.Empty<Sprite?>();

    ResAtlas? Atlas(string atlas_name)
    {
        // Null when the load fails or the path lacks the PathUtil.Atlas prefix, since ResLoader
        // then registers the bundle with another loader.
        var atlas = Find(BundlePathUtil.GetAltasPath(atlas_name));
        if (atlas == null) Util.LogError("atlas no exist atlas_name:" + atlas_name);
        return atlas;
    }
}
