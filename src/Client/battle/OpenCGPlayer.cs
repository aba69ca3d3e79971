using System.Collections;

namespace Client;

/// <summary>
/// Plays one movie (the opening movie) on a UI raw image: loaded on start and on every later
/// activation, played from the start, with the image shown only once the new picture is up.
/// </summary>
public sealed class OpenCGPlayer : Component
{
    /// <summary>Frames a play waits for the player to report stopped.</summary>
    const int StopWaitFrames = 30;

    /// <summary>The movie's resource name ("video/opening").</summary>
    public string cgPath = "";
    public UIRawImage? movieImage;
    /// <summary>Kept for the scripts; the component never calls it.</summary>
    public DelegateNull? playEndCallback;
    public MoviePlayer? movmat;
    /// <summary>The component has started once.</summary>
    public bool isnext;

    byte[]? bytes;

    protected override void OnFirstFrame()
    {
        isnext = true;
        RestartVideo();
    }

    protected override void OnActivate()
    {
        if (isnext) RestartVideo();
    }

    /// <summary>Makes sure of the player on the image and loads the movie again, which plays it.</summary>
    public void RestartVideo()
    {
        if (movieImage == null) return;
        if (!Component.IsAlive(movmat))
        {
            movmat = movieImage.SceneObject.AddComponent<MoviePlayer>();
            movmat.ApplySurfaceAlpha = true;
        }
        movmat!.ShowOn(movieImage);
        StartRoutine(MovieFileRead.Read(Single<BundleMananger>.Instance.GetMoviePath(cgPath), b =>
        {
            bytes = b;
            if (bytes != null) Play();
        }));
    }

    /// <summary>Gives the player the loaded movie and plays it from the start.</summary>
    public void Play()
    {
        if (movmat == null || bytes == null || !IsActive) return;
        movmat.SetData(bytes, cgPath);
        StartRoutine(StopAndPlay(movmat));
    }

    IEnumerator StopAndPlay(MoviePlayer player)
    {
        if (movieImage != null) movieImage.Enabled = false;
        player.Enabled = true;
        player.Stop();
        for (int i = 0; i < StopWaitFrames && player.Status is not (MovieStatus.Stopped or MovieStatus.PlayEnd); i++) yield return null;
        player.Play();
        yield return null;
        yield return null;
        if (movieImage != null) movieImage.Enabled = true; // the previous picture never flashes
    }

    public void Stop()
    {
        if (movmat == null) return;
        movmat.Stop();
        movmat.Enabled = false;
        if (movieImage != null) movieImage.Enabled = false;
    }

    public bool BoolMovmat() => Component.IsAlive(movmat);

    public bool BoolStatusPlaying() => movmat?.Status == MovieStatus.Playing;

    protected override void OnDeactivate()
    {
        if (!Component.IsAlive(movmat)) return;
        movmat!.Stop();
        bytes = null;
    }
}
