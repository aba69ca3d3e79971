namespace Client;

/// <summary>What a movie needs of the hero it freezes: stop and hold its events, then go on and deliver them.</summary>
public interface IMovieHold
{
    void PausePlay();
    void PlayNext();
}
