using System.Globalization;

namespace Client;

// Movies, effects and the camera shake.
public sealed partial class Battlefield
{
    /// <summary>
    /// Freezes the hero (its events held back) and asks the movie component to play path for it;
    /// with no movie component the hero resumes at once.
    /// </summary>
    public void MoviePlay(uint uid, string? path)
    {
        if (!TryHero(uid, out var hero)) return;
        hero.OBJ?.PausePlay();
        if (movie_com == null) MoviePlayEnd(uid);
        else movie_com.Play(uid, path ?? "movie");
    }

    /// <summary>The hero runs again and its held events are delivered in order.</summary>
    public void MoviePlayEnd(uint uid)
    {
        if (TryHero(uid, out var hero)) hero.OBJ?.PlayNext();
    }

    public void MoviePrepare(int i, string? path)
    {
        if (path != null) movie_com?.Prepare(i, path);
    }

    public void LoadMovieArr(string? name_arr)
    {
        if (!string.IsNullOrEmpty(name_arr)) movie_com?.LoadMovieArr(name_arr);
    }

    public void MovieClearAll() => movie_com?.ClearAll();

    public void AddFxInfo(uint fx_id, string? fx_name, uint etype, float life_time, float scale, float x, float y, float z) =>
        BatPool.Instance.AddInfo(fx_id, fx_name, etype, life_time, scale, x, y, z);

    public void PrepareLoadFx(uint fx_uid) => BatPool.Instance.PrepareLoad(fx_uid);

    /// <summary>A timed effect under the hero's node of parent_type: 1 fixed effect root, 2 fixed centre, 3 head effect node, 4 follow effect root.</summary>
    public void PlayFx(uint uid, uint fx_uid, int sorting_order, uint parent_type, float scale)
    {
        if (!TryHero(uid, out var hero)) return;
        var obj = hero.OBJ;
        Node? parent = parent_type switch
        {
            1 => obj?.fixed_fx_root,
            2 => obj?.fixed_center_root,
            3 => obj?.head_fx,
            4 => obj?.follow_fx_root,
            _ => null,
        };
        if (parent_type is < 1 or > 4)
        {
            Util.LogError("特效父节点配置错误, fx_uid = " + fx_uid.ToString(CultureInfo.InvariantCulture));
            return;
        }
        BatPool.Instance.PlayFx(parent, fx_uid, sorting_order, scale);
    }

    public void PlayBuffFx(uint uid, uint fx_uid, int sorting_order, float scale, bool is_loop)
    {
        if (TryHero(uid, out var hero)) hero.OBJ?.PlayBuffFx(fx_uid, sorting_order, scale, is_loop);
    }

    public void RemoveBuffFx(uint uid, uint fx_uid)
    {
        if (TryHero(uid, out var hero)) hero.OBJ?.RemoveBuffFx(fx_uid);
    }

    /// <summary>Shakes the battle camera for f1 seconds at level f2 and f3 steps per second.</summary>
    public void RunShake(float f1, float f2, float f3) => BattlefieldTools.Instance?.RunShake(f1, f2, f3);
}
