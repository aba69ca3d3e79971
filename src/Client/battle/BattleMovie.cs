using System.Collections;
using System.Numerics;

namespace Client;

/// <summary>
/// The battle scene's cut-in movies: loads them by name, prepares a player for each one a battle
/// will show, and plays one on the scene's surface, mirrored for a hero of the right side, while
/// that hero stands frozen. Whatever becomes of a play (its end, a refusal, another play, a release),
/// the hero it froze is resumed exactly once, through <see cref="Battlefield.MoviePlayEnd"/>.
/// </summary>
public sealed class BattleMovie : Component, IBattleMovie
{
    /// <summary>Frames a play waits for the movie before it to report stopped.</summary>
    const int StopWaitFrames = 30;

    public static BattleMovie? Instance { get; private set; }
    /// <summary>Movie names asked for before the component was there, separated by ";".</summary>
    public static string? wait_load_str;

    /// <summary>The movie's display object; its x scale is mirrored per side.</summary>
    public SceneObject? node;
    /// <summary>The surface the movies are drawn on.</summary>
    public SpriteRenderer? targetMeshes;
    public uint hero_uid;
    /// <summary>The display object's local scale before the first frame.</summary>
    public Vector3 sacle = Vector3.One;
    public Dictionary<string, MovieEntry> movie_dict = new();
    /// <summary>The movie playing now.</summary>
    public MovieEntry? ago;

    /// <summary>The hero frozen for the current or pending play, owed a resume.</summary>
    uint? frozen_uid;
    Routine? playing;

    /// <summary>Loads the movies now when the scene's component runs, else when it starts.</summary>
    public static void SLoadMovieArr(string? name_arr)
    {
        if (string.IsNullOrEmpty(name_arr)) return;
        if (Instance is { IsActive: true } movie) movie.LoadMovieArr(name_arr);
        else wait_load_str = wait_load_str == null ? name_arr : wait_load_str + ";" + name_arr;
    }

    /// <summary>Starts loading every name of name_arr (";" between) not loaded yet.</summary>
    public void LoadMovieArr(string? name_arr)
    {
        if (string.IsNullOrEmpty(name_arr)) return;
        if (!IsActive)
        {
            SLoadMovieArr(name_arr);
            return;
        }
        foreach (var name in name_arr.Split(';'))
        {
            if (name.Length == 0 || movie_dict.ContainsKey(name)) continue;
            var entry = new MovieEntry { name = name };
            movie_dict[name] = entry;
            var path = Single<BundleMananger>.Instance.GetMoviePath("video/" + name);
            StartRoutine(MovieFileRead.Read(path, bytes => entry.bytes = bytes));
        }
    }

    /// <summary>Gets a loaded movie ready to play (i = 1 releases every other first).</summary>
    public void Prepare(int i, string name)
    {
        if (i == 1) Release();
        if (!movie_dict.TryGetValue(name, out var entry))
        {
            Util.Log("不存在:" + name);
            return;
        }
        if (entry.is_use)
        {
            Util.Log("错误使用，应该为空闲状态" + name);
            return;
        }
        if (entry.bytes == null || targetMeshes == null)
        {
            Util.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "视频数据不存在：{0}", name));
            return;
        }
        var player = targetMeshes.SceneObject.AddComponent<MoviePlayer>();
        player.ApplySurfaceAlpha = true;
        entry.com = player;
        entry.is_use = true;
        player.AddStatusListener(status => StatusChangeCallback(status, entry));
        if (player.SetData(entry.bytes, name)) player.Prepare();
    }

    /// <summary>Plays the movie for hero uid, who stays frozen until it ends; a movie not there ends at once.</summary>
    public void Play(uint uid, string name = "movie")
    {
        // the hero of a play that this one supersedes is resumed now, not left frozen
        if (frozen_uid is { } earlier && earlier != uid) Resume();
        hero_uid = uid;
        frozen_uid = uid;
        if (!movie_dict.ContainsKey(name))
        {
            Util.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "动画事件有配视频 {0} ,表格没配视频 uid = {1}", name, uid));
            Resume();
            return;
        }
        if (node != null)
        {
            float x = MathF.Abs(sacle.X);
            node.Node.LocalScale = new Vector3(uid < 100 ? x : -x, sacle.Y, sacle.Z);
        }
        if (!IsActive)
        {
            Resume();
            return;
        }
        StopRoutine(playing);
        playing = StartRoutine(StopAndPlay(name));
    }

    IEnumerator StopAndPlay(string name)
    {
        if (ago?.com is { Status: MovieStatus.Playing } before)
        {
            before.Stop();
            for (int i = 0; i < StopWaitFrames && Component.IsAlive(before) && before.Status != MovieStatus.Stopped; i++) yield return null;
        }
        playing = null;
        var entry = movie_dict[name];
        if (entry.com is not { } player || !Component.IsAlive(player))
        {
            Util.LogError("视频错误：" + name);
            Resume();
            yield break;
        }
        ago = entry;
        player.ShowOn(targetMeshes!);
        targetMeshes!.Enabled = true;
        player.Enabled = true;
        player.PlaybackSpeed = SceneObject.Loop.Time.TimeScale;
        player.Play();
    }

    void StatusChangeCallback(MovieStatus status, MovieEntry entry)
    {
        if (!SceneObject.IsAlive(node) || entry.com == null) return;
        switch (status)
        {
            case MovieStatus.Ready or MovieStatus.ReadyForRendering:
                if (ago != entry) entry.com.Enabled = false; // prepared, not drawing
                break;
            case MovieStatus.Playing:
                Util.Log("播放:" + entry.name);
                break;
            case MovieStatus.PlayEnd:
                if (targetMeshes != null) targetMeshes.Enabled = false;
                ago = null;
                entry.Release();
                Resume();
                break;
        }
    }

    void Resume()
    {
        if (frozen_uid is not { } uid) return;
        frozen_uid = null;
        Single<Battlefield>.Instance.MoviePlayEnd(uid);
    }

    /// <summary>Releases every prepared movie and hides the surface.</summary>
    public void ClearAll() => Release();

    /// <summary>Every player stopped and destroyed, the surface hidden; a hero frozen for a play is resumed.</summary>
    void Release()
    {
        StopRoutine(playing);
        playing = null;
        foreach (var entry in movie_dict.Values) entry.Release();
        if (targetMeshes != null) targetMeshes.Enabled = false;
        ago = null;
        Resume();
    }

    protected override void OnCreate()
    {
        Instance = this;
        Single<Battlefield>.Instance.movie_com = this;
    }

    /// <summary>Loads the waiting names; the waiting text stays, so a later component loads them too (names loaded are skipped).</summary>
    protected override void OnActivate() => LoadMovieArr(wait_load_str);

    protected override void OnFirstFrame()
    {
        if (targetMeshes != null)
        {
            targetMeshes.SortingOrder = -150;
            targetMeshes.Enabled = ago != null; // the surface shows only while a movie plays
        }
        if (node != null) sacle = node.Node.LocalScale;
    }

    protected override void OnDeactivate() => Release();

    protected override void OnDestroyed()
    {
        Release();
        movie_dict.Clear();
        if (Instance == this) Instance = null;
        if (Single<Battlefield>.Instance.movie_com == this) Single<Battlefield>.Instance.movie_com = null;
    }
}
