using System.Globalization;

namespace Client;

/// <summary>
/// The skill-timing rig: plays the hero under test against a clock that designers stop at chosen
/// times (<see cref="NextStop"/>) to line sounds and effects up with the animation; a keyed event
/// with integer 2 freezes the hero and plays its cut-in movie, as the battle does.
/// </summary>
public sealed class TestBattleAudio : Component
{
    static TestBattleAudio? _Instance;
    public static TestBattleAudio? Instance => _Instance is { IsDestroyed: false } t ? t : null;
    /// <summary>The test scripts' per-frame tick.</summary>
    public static DelegateFloat? update;

    public DelegateUintIntFloatString? BatEven, BatActionEven;
    public UIText? tx_time;
    public SkeletonRenderer? model;
    /// <summary>The clock time to stop at; −1 when no stop is pending.</summary>
    public float stop_time = -1;
    public float cur_time;
    /// <summary>The clock runs.</summary>
    public bool valid = true;
    public Dictionary<float, string> dict = new();
    /// <summary>The handlers are registered on the current model.</summary>
    public bool is_init;

    AnimationState? registered;
    readonly TrackEntryListener on_complete = static _ => { };
    readonly TrackEventListener on_event;

    public TestBattleAudio() => on_event = HandleEven;

    protected override void OnActivate() => _Instance = this;

    /// <summary>Starts the clock from 0; the first play on a model registers its handlers.</summary>
    public void Play()
    {
        if (!is_init && model?.AnimationState is { } state)
        {
            Unregister();
            state.AddCompleteListener(on_complete);
            state.AddEventListener(on_event);
            registered = state;
            is_init = true;
        }
        cur_time = 0;
        dict.Clear();
        AppContinue();
    }

    /// <summary>The clock, the hero and the movie go on.</summary>
    public void AppContinue()
    {
        valid = true;
        if (model != null) model.TimeScale = 1;
        TestBattleMovie.Instance?.Pause(false);
    }

    /// <summary>Goes on and stops again f seconds from now.</summary>
    public void NextStop(float f)
    {
        stop_time = cur_time + f;
        AppContinue();
    }

    /// <summary>The next <see cref="Play"/> registers the handlers on the model then set.</summary>
    public void ExchangeHero() => is_init = false;

    public void Add(float time, string res) { }

    protected override void OnFrame()
    {
        if (!valid) return;
        float dt = SceneObject.Loop.Time.DeltaTime;
        cur_time += dt;
        update?.Invoke(dt);
        if (tx_time != null) tx_time.Text = "当前时间: " + cur_time.ToString(CultureInfo.InvariantCulture);
        if (stop_time < 0 || stop_time > cur_time) return;
        valid = false;
        stop_time = -1;
        if (model != null) model.TimeScale = 0;
        TestBattleMovie.Instance?.Pause(true);
    }

    void HandleEven(TrackEntry entry, SkeletonEvent e)
    {
        if (e.IntValue == 2)
        {
            if (model != null) model.TimeScale = 0;
            TestBattleMovie.Instance?.Play("video/" + e.StringValue);
            return;
        }
        BatEven?.Invoke(0, e.IntValue, e.FloatValue, e.StringValue);
    }

    void Unregister()
    {
        registered?.RemoveCompleteListener(on_complete);
        registered?.RemoveEventListener(on_event);
        registered = null;
    }

    protected override void OnDestroyed()
    {
        Unregister();
        if (_Instance == this) _Instance = null;
    }
}
