
/*
 * Checks Easing.Evaluate against known values, at the ends shared by all curves and for the
 * overshoot of BackOut. A new EaseCurve member is covered by the end checks at once, but needs its
 * own row in KnownPoints.
 */
namespace Engine.Tests;

public class EasingTests
{
    /// <summary>
    /// Expected values follow from the formulas: QuadInOut at 0.25 is 2 * 0.25² = 0.125, and ExpoIn
    /// at 0.5 is 2^-5 = 0.03125. Back and elastic curves may leave the range 0 to 1.
    /// </summary>
    public static TheoryData<EaseCurve, float, float> KnownPoints => new()
    {
        { EaseCurve.Linear, 0.3f, 0.3f },
        { EaseCurve.QuadIn, 0.5f, 0.25f },
        { EaseCurve.QuadOut, 0.5f, 0.75f },
        { EaseCurve.QuadInOut, 0.25f, 0.125f },
        { EaseCurve.CubicIn, 0.5f, 0.125f },
        { EaseCurve.CubicOut, 0.5f, 0.875f },
        { EaseCurve.QuartOut, 0.5f, 0.9375f },
        { EaseCurve.QuintIn, 0.5f, 0.03125f },
        { EaseCurve.SineOut, 0.5f, 0.70711f },
        { EaseCurve.SineIn, 0.5f, 0.29289f },
        { EaseCurve.ExpoIn, 0.5f, 0.03125f },
        { EaseCurve.ExpoOut, 0.5f, 0.96875f },
        { EaseCurve.CircOut, 0.5f, 0.86603f },
        { EaseCurve.BackIn, 0.5f, -0.08770f },
        { EaseCurve.BackOut, 0.5f, 1.08770f },
        { EaseCurve.ElasticOut, 0.5f, 1.015625f },
        { EaseCurve.BounceOut, 0.5f, 0.765625f },
        { EaseCurve.BounceIn, 0.5f, 0.234375f },
    };

    [Theory, MemberData(nameof(KnownPoints))]
    public void Curves_pass_through_known_points(EaseCurve curve, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(curve, t), 4);

    [Fact]
    public void Every_curve_starts_at_zero_ends_at_one_and_in_out_curves_meet_at_the_middle()
    {
        foreach (var curve in Enum.GetValues<EaseCurve>())
        {
            Assert.Equal(0f, Easing.Evaluate(curve, 0f));
            Assert.Equal(1f, Easing.Evaluate(curve, 1f));
            // Just below 1 the curve's formula has to answer, so a jump hidden by an exact end
            // value would show here.
            Assert.Equal(1f, Easing.Evaluate(curve, 1f - 1e-7f), 2);
            if (curve.ToString().EndsWith("InOut", StringComparison.Ordinal)) Assert.Equal(0.5f, Easing.Evaluate(curve, 0.5f), 4);
        }
    }

    [Fact]
    public void Out_back_overshoots_before_it_settles()
    {
        float max = 0f;
        // Samples 101 points; the peak lies near 1.1.
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, Easing.Evaluate(EaseCurve.BackOut, i / 100f));
        Assert.InRange(max, 1.09f, 1.11f);
    }
}
