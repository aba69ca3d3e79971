namespace Engine.Movies;

/// <summary>The states a movie player reports, in the order a prepare and a play to the end pass them.</summary>
public enum MovieStatus
{
    /// <summary>Nothing decoded; the state at start and after a stop.</summary>
    Stopped,
    /// <summary>The movie is read and its frames are being decoded.</summary>
    Ready,
    /// <summary>The first frame is on the texture; playing starts at once when asked.</summary>
    ReadyForRendering,
    Playing,
    /// <summary>The last frame's time has passed, or a frame did not decode (logged).</summary>
    PlayEnd,
}
