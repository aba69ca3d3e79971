
namespace Client;

/// <summary>
/// The one object through which the scripts drive what a battle scene shows; it holds the heroes
/// on the field by uid and the scripts' battle event sinks.
/// </summary>
public sealed partial class Battlefield : Single<Battlefield>
{
    public delegate void DBatEven(int even_id, uint uid, string? param);

    public Dictionary<uint, BatHeroData> hero_data_dict = new();
    public DBatEven? BatEven;
    public DelegateUintIntFloatString? BatActionEven;

    /// <summary>Hides every hero and empties the field; the hero objects stay for the scripts to reuse.</summary>
    public void ClearField()
    {
        foreach (var hero in hero_data_dict.Values)
        {
            if (SceneObject.IsAlive(hero.root)) hero.root!.SetActive(false);
        }
        hero_data_dict.Clear();
    }

    /// <summary>
    /// A new clone under parent of the effect template at <see cref="BatConst.res_fx_root"/> + path,
    /// loaded through the loading facade; none when the template cannot be had.
    /// </summary>
    public SceneObject? LoadPrefab(string path, Node? parent)
    {
        var template = LoadUtil.LoadGameObject(BatConst.res_fx_root + path);
        return template == null ? null : Templates.Instantiate(template, parent);
    }

    /// <summary>Clears the field (also on restart).</summary>
    public void Destroy() => ClearField();
}
