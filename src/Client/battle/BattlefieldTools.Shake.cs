namespace Client;

public sealed partial class BattlefieldTools
{
    /// <summary>The battle camera's shake component, set in the scene.</summary>
    public Shake? shake;

    /// <summary>Restarts the camera shake with f1 seconds, level f2 and f3 steps per second.</summary>
    public void RunShake(float f1, float f2, float f3)
    {
        if (shake == null) return;
        shake.Enabled = false;
        (shake.setShakeTime, shake.shakeLevel, shake.shakeFps) = (f1, f2, f3);
        shake.Enabled = true;
    }
}
