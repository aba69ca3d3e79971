using System.Collections;

namespace Client;

/// <summary>
/// The rig's cut-in surface: plays a raw movie file kept by <see cref="TestBattleMovieLoader"/> on
/// <see cref="targetMeshes"/>, shows <see cref="node"/>'s renderer while it plays and lets the hero
/// under test go on when it ends. The rig's clock pauses and resumes it.
/// </summary>
public sealed class TestBattleMovie : Component
{
    static TestBattleMovie? _Instance;
    public static TestBattleMovie? Instance => _Instance is { IsDestroyed: false } t ? t : null;

    public SceneObject? node;
    public SpriteRenderer? targetMeshes;
    public MoviePlayer? movmat;
    public SpriteRenderer? meshRenderer;
    public bool is_playing;

    Routine? starting;

    protected override void OnFirstFrame()
    {
        _Instance = this;
        meshRenderer = node?.GetComponent<SpriteRenderer>();
        if (targetMeshes == null) return;
        targetMeshes.SortingOrder = 2000;
        movmat = targetMeshes.SceneObject.AddComponent<MoviePlayer>();
        movmat.ShowOn(targetMeshes);
        movmat.AddStatusListener(OnStatus);
    }

    /// <summary>Plays the movie kept under path from its start.</summary>
    public void Play(string path)
    {
        if (movmat == null) return;
        var bytes = Single<TestBattleMovieLoader>.Instance.GetBytes(path);
        if (bytes == null)
        {
            Util.LogError("测试视频未加载: " + path);
            return;
        }
        is_playing = true;
        if (!movmat.SetData(bytes, path)) return;
        StopRoutine(starting);
        starting = StartRoutine(StopThenPlay(movmat));
    }

    static IEnumerator StopThenPlay(MoviePlayer player)
    {
        player.Stop();
        yield return new WaitUntil(() => player.Status == MovieStatus.Stopped);
        player.Play();
    }

    public void Pause(bool b)
    {
        if (is_playing && movmat != null) movmat.PlaybackSpeed = b ? 0 : 1;
    }

    void OnStatus(MovieStatus status)
    {
        if (status == MovieStatus.Playing && meshRenderer != null) meshRenderer.Enabled = true;
        if (status != MovieStatus.PlayEnd) return;
        is_playing = false;
        if (meshRenderer != null) meshRenderer.Enabled = false;
        if (TestBattleAudio.Instance?.model is { } hero) hero.TimeScale = 1;
    }

    protected override void OnDestroyed()
    {
        if (movmat != null && Component.IsAlive(movmat))
        {
            movmat.RemoveStatusListener(OnStatus);
            movmat.Stop();
        }
        if (_Instance == this) _Instance = null;
    }
}
