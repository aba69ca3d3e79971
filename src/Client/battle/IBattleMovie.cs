namespace Client;

/// <summary>
/// The battle scene's movie component as the battlefield reaches it: it registers itself in
/// <see cref="Battlefield.movie_com"/> while it exists, and calls <see cref="Battlefield.MoviePlayEnd"/>
/// when a movie ends or cannot be played, so that the frozen hero resumes.
/// </summary>
public interface IBattleMovie
{
    void Play(uint uid, string name);
    void Prepare(int i, string name);
    void LoadMovieArr(string name_arr);
    /// <summary>Releases every prepared movie and hides the movie surface.</summary>
    void ClearAll();
}
