using System.Globalization;

namespace Client;

/// <summary>
/// Finds sprites by atlas path and sprite name (the review variant first in review mode) and puts
/// them into image widgets; from the atlas bundles, or with bundles off from the atlas folders.
/// </summary>
public class ImageUtil : Single<ImageUtil>
{
    public Dictionary<string, Bundle> bundle_dict = new();
    public Dictionary<string, SpriteAtlas> atlas_dict = new();
    public Dictionary<string, Bundle> audit_bundle_dict = new();
    public Dictionary<string, SpriteAtlas> audit_atlas_dict = new();

    public bool IsUseBundle => GameConst.IsUseBundle;

    /// <summary>The sprite of an atlas; each call retains the atlas bundle once.</summary>
    public Sprite? GetSprite(string? atlas_path, string? image_name)
    {
        if (string.IsNullOrEmpty(atlas_path) || string.IsNullOrEmpty(image_name))
            return Fail(string.Format(CultureInfo.InvariantCulture, "atlas_path:{0}     image_name:{1}", atlas_path, image_name));
        if (!IsUseBundle)
        {
            var path = GameConst.RES_ATLAS + atlas_path + "/" + image_name;
            var loose = EditorLoader.LoadInEditor<Sprite>(EditorLoader.ReviewPath(path));
            if (loose != null) return loose;
            Util.Log("资源存在，加载不出Sprite：" + path);
            Util.LuaTracebackLog();
            return null;
        }
        if (GameConst.isAuditUseAssetsX && GetSpriteAudit(atlas_path, image_name) is { } audit) return audit;
        var bundle = Single<BundleMananger>.Instance.LoadBundle(GameConst.RES_ATLAS + atlas_path);
        if (bundle == null) return Fail("图集加载失败：" + atlas_path);
        return bundle.LoadAsset<Sprite>(image_name) ?? Fail(string.Format(CultureInfo.InvariantCulture, "不存在图片：{1}   图集路径：{0}", atlas_path, image_name));
    }

    /// <summary>The review variant of a sprite, when the review lists have one.</summary>
    public Sprite? GetSpriteAudit(string atlas_path, string image_name)
    {
        if (!ResAudit.Instance.IsHaveAltasImage(atlas_path, image_name)) return null;
        var bundle = Single<BundleMananger>.Instance.LoadBundle(GameConst.RES_AUDIT1 + GameConst.RES_ATLAS + atlas_path);
        if (bundle == null) return Fail("图集加载失败：" + atlas_path);
        return bundle.LoadAsset<Sprite>(image_name) ?? Fail(string.Format(CultureInfo.InvariantCulture, "X_Res 不存在图片：{1}   图集路径：{0}", atlas_path, image_name));
    }

    static Sprite? Fail(string message)
    {
        Util.LogError(message);
        Util.LuaTraceback();
        return null;
    }

    /// <summary>Shows the sprite in the image widget of trans and activates it; leaves the widget alone when the sprite cannot be had.</summary>
    public void SetImaege(Node? trans, string atlas_path, string image_name)
    {
        if (trans == null)
        {
            Fail("设置图集错误sprite, trans 不存在");
            return;
        }
        trans.Owner.GetComponent("ResImage")?.Destroy(); // so the legacy loader cannot replace the sprite later
        var image = trans.Owner.GetComponent<UIImage>();
        if (image == null)
        {
            Util.Log(string.Format(CultureInfo.InvariantCulture, "设置图集错误, Image 组件不存在  组件路径:{2}  图片：{1}   图集：{0}", atlas_path, image_name, trans.FullPath));
            Util.LuaTracebackLog();
            return;
        }
        var sprite = GetSprite(atlas_path, image_name);
        if (sprite == null)
        {
            Util.Log(string.Format(CultureInfo.InvariantCulture, "设置图集错误, 图片资源不存在  组件路径:{2}  图片：{1}   图集：{0}", atlas_path, image_name, trans.FullPath));
            Util.LuaTracebackLog();
            return;
        }
        image.Sprite = sprite;
        if (!image.SceneObject.ActiveSelf) image.SceneObject.SetActive(true);
    }

    public void Destroy()
    {
        bundle_dict.Clear();
        atlas_dict.Clear();
        audit_bundle_dict.Clear();
        audit_atlas_dict.Clear();
    }
}
