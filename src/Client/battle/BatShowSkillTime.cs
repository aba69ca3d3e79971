using System.Globalization;

namespace Client;

/// <summary>A debug clock for skill timing: once run it counts seconds on its text each frame.</summary>
public sealed class BatShowSkillTime : BaseCom
{
    public static BatShowSkillTime? Instance { get; private set; }

    public UIText? text;
    public float time;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts counting from 0.</summary>
    public void Run()
    {
        time = 0;
        valid = true;
    }

    protected override void OnFrame()
    {
        if (!valid) return;
        time += SceneObject.Loop.Time.DeltaTime;
        if (text != null) text.Text = time.ToString(CultureInfo.InvariantCulture);
    }
}
