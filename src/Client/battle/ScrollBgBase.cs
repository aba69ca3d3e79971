namespace Client;

/// <summary>
/// Background layers that drift slowly and are pushed briefly to one side when a hero is hit:
/// a push runs until <see cref="end_time"/> (engine time); afterwards the drifting layers move on.
/// Subclasses say how far a layer goes in a frame.
/// </summary>
public abstract class ScrollBgBase : Component
{
    public List<BatBgCom> list = new();
    public float speed = 10f;
    public float win_speed = 0.1f;
    /// <summary>Direction of the current push.</summary>
    public bool is_left;
    public float end_time;

    /// <summary>A push of 0.2 seconds.</summary>
    public void Run(bool is_left) => RunTime(is_left, 0.2f);

    /// <summary>A push of time seconds, to the left when is_left.</summary>
    public void RunTime(bool is_left, float time)
    {
        this.is_left = is_left;
        end_time = SceneObject.Loop.Time.Time + time;
    }

    protected override void OnFrame()
    {
        var clock = SceneObject.Loop.Time;
        float dt = clock.DeltaTime;
        bool pushing = end_time >= clock.Time;
        foreach (var layer in list)
        {
            if (!pushing)
            {
                if (layer.is_win) layer.Move(-DriftDistance(layer, dt));
            }
            else
            {
                float v = PushDistance(layer, dt);
                layer.Move(is_left ? -v : v);
            }
        }
    }

    protected abstract float DriftDistance(BatBgCom layer, float dt);
    protected abstract float PushDistance(BatBgCom layer, float dt);
}
