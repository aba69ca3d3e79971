using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Timing;
using Engine.UI.Widgets;

namespace Engine.Movies;

/// <summary>
/// Plays a movie container held in memory (read in place, never copied) onto a texture shown by a
/// world sprite renderer or a UI raw image; a negative scale on their node mirrors it. Frames are
/// decoded ahead on a worker thread into a small ring (<see cref="FrameRing"/>): when decoding is
/// late the latest frame ready is shown and the others are skipped, and the end comes on time (unless
/// the loop's frames are exact, <see cref="Clock.ExactFrames"/>: then the frame due is waited for). States go
/// <see cref="MovieStatus.Stopped"/> → <see cref="MovieStatus.Ready"/> (on <see cref="Prepare"/>) →
/// <see cref="MovieStatus.ReadyForRendering"/> (first frame shown) → <see cref="MovieStatus.Playing"/>
/// → <see cref="MovieStatus.PlayEnd"/>, each reported once to the status listeners on the
/// main thread. A sound track plays with the frames from the start and stops with them. The player
/// moves on only while its component is active; a disabled player keeps what it prepared.
/// </summary>
#pragma warning disable CA1001 // a component: its ring and texture are let go of when it is destroyed, not by Dispose
public sealed class MoviePlayer : Component
#pragma warning restore CA1001
{
    readonly FrameRing ring = new();
    readonly List<SpriteRenderer> renderers = new();
    readonly List<UIRawImage> images = new();
    MovieFile? movie;
    Texture? texture;
    AudioClip? soundTrack;
    AudioSource? speaker;
    string movieName = "";
    double time;
    float pixelsPerUnit = 100f;
    int shown = -1;
    bool playAsked;

    Action<MovieStatus>? statusListeners;

    public MovieStatus Status { get; private set; } = MovieStatus.Stopped;

    /// <summary>Calls the listener on each change of <see cref="Status"/>, on the main thread.</summary>
    public void AddStatusListener(Action<MovieStatus> listener) => statusListeners += listener;
    public void RemoveStatusListener(Action<MovieStatus> listener) => statusListeners -= listener;
    public MovieFile? Movie => movie;
    /// <summary>The texture the frames are drawn to; none until a movie is given.</summary>
    public Texture? Texture => texture;
    /// <summary>The frame on the texture, -1 before the first.</summary>
    public int FrameIndex => shown;
    /// <summary>Seconds into the movie.</summary>
    public float Time => (float)time;

    /// <summary>Movie seconds per second played.</summary>
    public float PlaybackSpeed { get; set; } = 1f;
    /// <summary>Plays on the loop's scaled time (slowed and paused with it) rather than real time.</summary>
    public bool FollowTimeScale { get; set; }
    /// <summary>
    /// Keeps the movie's own alpha (for a movie made with one), so it blends over what lies behind
    /// its surface; otherwise every frame is drawn opaque. Read when the movie is prepared.
    /// </summary>
    public bool ApplySurfaceAlpha { get; set; }

    /// <summary>Frames decoded on the worker so far (for measurement).</summary>
    public long FramesDecoded => Interlocked.Read(ref ring.Decoded);

    /// <summary>Why the worker stopped decoding, once a frame did not decode; the play ends when that frame is due.</summary>
    internal string? DecodeError => ring.Error;

    /// <summary>
    /// Takes a movie file; the bytes are read where they are for as long as the player has them, so
    /// the caller keeps them unchanged. Stops what played. A file that cannot be read logs why and
    /// gives false, and the player then has no movie.
    /// </summary>
    public bool SetData(ReadOnlyMemory<byte> file, string name = "")
    {
        Stop();
        movieName = name == "" ? Name : name;
        soundTrack = null;
        try { movie = MovieFile.Read(file); }
        catch (MovieFormatException e)
        {
            movie = null;
            Log.Error($"movie player '{Name}': movie '{movieName}' cannot be read: {e.Message}");
            return false;
        }
        if (texture == null || texture.Width != movie.Width || texture.Height != movie.Height)
        {
            texture?.Dispose();
            texture = new Texture(movie.Width, movie.Height, null, "movie " + movieName);
            foreach (var r in renderers) ShowTexture(r);
            foreach (var i in images) i.Texture = texture;
        }
        if (!movie.Audio.IsEmpty) soundTrack = new AudioClip(movieName + " sound", movie.Audio.ToArray());
        return true;
    }

    /// <summary><see cref="SetData"/> for a whole array (scripts hand movies over this way).</summary>
    public bool SetBytes(byte[] file, string name = "") => SetData(file, name);

    /// <summary>Shows the movie on a world sprite renderer, at pixelsPerUnit pixels per world unit.</summary>
    public void ShowOn(SpriteRenderer renderer, float pixelsPerUnit = 100f)
    {
        if (!renderers.Contains(renderer)) renderers.Add(renderer);
        this.pixelsPerUnit = pixelsPerUnit;
        ShowTexture(renderer);
    }

    void ShowTexture(SpriteRenderer r)
    {
        if (texture != null) r.Sprite = new Sprite(texture, pixelsPerUnit: pixelsPerUnit);
    }

    /// <summary>Shows the movie on a UI raw image.</summary>
    public void ShowOn(UIRawImage image)
    {
        if (!images.Contains(image)) images.Add(image);
        image.Texture = texture;
    }

    /// <summary>Starts decoding, reporting ready and then ready for rendering once the first frame is shown.</summary>
    public void Prepare()
    {
        if (movie == null) { Log.Error($"movie player '{Name}': nothing to prepare, no movie was given"); return; }
        if (Status is MovieStatus.Ready or MovieStatus.ReadyForRendering or MovieStatus.Playing) return;
        time = 0f;
        shown = -1;
        ring.Start(movie, !(ApplySurfaceAlpha && movie.HasAlpha));
        Report(MovieStatus.Ready);
    }

    /// <summary>Plays from the start (preparing first when needed); after a play end it plays again.</summary>
    public void Play()
    {
        if (movie == null) { Log.Error($"movie player '{Name}': nothing to play, no movie was given"); return; }
        if (Status == MovieStatus.Playing) return;
        if (Status is MovieStatus.Stopped or MovieStatus.PlayEnd) Prepare();
        playAsked = true;
        if (Status == MovieStatus.ReadyForRendering) BeginPlaying();
    }

    /// <summary>Stops decoding and playing; the last frame stays on the texture.</summary>
    public void Stop()
    {
        ring.Halt();
        playAsked = false;
        time = 0f;
        shown = -1;
        speaker?.Stop();
        Report(MovieStatus.Stopped);
    }

    /// <summary>Stops and plays again from the start.</summary>
    public void Restart()
    {
        Stop();
        Play();
    }

    protected override void OnFrame()
    {
        if (Status == MovieStatus.Ready)
        {
            if (SceneObject.Loop.Time.ExactFrames) ring.WaitFor(0);
            if (ring.TakeLatest(-1, 0, texture!.Pixels) == 0)
            {
                Show(0);
                Report(MovieStatus.ReadyForRendering);
                if (playAsked && Status == MovieStatus.ReadyForRendering) BeginPlaying();
            }
            else FailIfBroken();
        }
        else if (Status == MovieStatus.Playing) Advance();
    }

    void BeginPlaying()
    {
        playAsked = false;
        time = 0f;
        Report(MovieStatus.Playing);
        if (soundTrack == null || Status != MovieStatus.Playing) return;
        speaker ??= SceneObject.AddComponent<AudioSource>();
        speaker.Clip = soundTrack;
        speaker.Play();
    }

    void Advance()
    {
        var clock = SceneObject.Loop.Time;
        time += (FollowTimeScale ? clock.DeltaTime : clock.UnscaledDeltaTime) * (double)Math.Max(PlaybackSpeed, 0f);
        var m = movie!;
        // steps of exactly one frame's length reach each frame, whatever the rounding of their sum
        double frames = time * m.FrameRate + 1e-6;
        if (frames >= m.FrameCount)
        {
            End();
            return;
        }
        int target = (int)frames;
        if (target <= shown) return;
        ring.Want(target);
        if (clock.ExactFrames) ring.WaitFor(target);
        int taken = ring.TakeLatest(shown, target, texture!.Pixels);
        if (taken >= 0) Show(taken);
        else FailIfBroken();
    }

    void Show(int frame)
    {
        shown = frame;
        texture!.MarkChanged();
    }

    void FailIfBroken()
    {
        if (ring.Error is not { } error) return;
        Log.Error($"movie player '{Name}': movie '{movieName}' ends early: {error}");
        End();
    }

    void End()
    {
        ring.Halt();
        playAsked = false;
        speaker?.Stop();
        Report(MovieStatus.PlayEnd);
    }

    void Report(MovieStatus status)
    {
        if (Status == status) return;
        Status = status;
        statusListeners?.Invoke(status);
    }

    protected override void OnDestroyed()
    {
        ring.Dispose();
        texture?.Dispose();
        statusListeners = null;
    }
}
