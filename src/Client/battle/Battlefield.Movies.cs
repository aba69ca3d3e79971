namespace Client;

// Cut-in movies: the hero freezes while the scene's movie component plays, and goes on after.
public sealed partial class Battlefield
{
    /// <summary>Freezes hero uid (its events held back) and plays the movie named path for it.</summary>
    public void MoviePlay(uint uid, string path)
    {
        if (!hero_data_dict.TryGetValue(uid, out var hero)) return;
        hero.OBJ?.PausePlay();
        if (BattleMovie.Instance is { } movie) movie.Play(uid, path);
        else MoviePlayEnd(uid); // no movie component: nothing to wait for
    }

    /// <summary>Hero uid goes on and receives the events held while it was frozen.</summary>
    public void MoviePlayEnd(uint uid)
    {
        if (!hero_data_dict.TryGetValue(uid, out var hero)) return;
        hero.OBJ?.PlayNext();
    }

    public void MoviePrepare(int i, string path) => BattleMovie.Instance?.Prepare(i, path);

    public void LoadMovieArr(string name_arr) => BattleMovie.SLoadMovieArr(name_arr);

    public void MovieClearAll() => BattleMovie.Instance?.ClearAll();
}
