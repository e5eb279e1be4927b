/*
 * Checks Easing.Evaluate against a table of reference values at a quarter, half and three quarters
 * of the way, and checks the two ends apart from the table. Inner points are compared with a small
 * tolerance, while 0 and 1 must come out exactly. A second test feeds progress below 0, above 1
 * and NaN, which must give an end value.
 */
namespace Zarvo.Engine.Tests.Tweens;

public class EasingTests
{
    // Values at 0.25, 0.5 and 0.75 computed separately from the classic begin/change/duration forms.
    private static readonly Dictionary<Ease, float[]> Expected = new()
    {
        { Ease.Linear, new[] { 0.25f, 0.5f, 0.75f } },
        { Ease.InSine, new[] { 0.07612047f, 0.2928932f, 0.6173166f } },
        { Ease.OutSine, new[] { 0.3826834f, 0.7071068f, 0.9238795f } },
        { Ease.InOutSine, new[] { 0.1464466f, 0.5f, 0.8535534f } },
        { Ease.InQuad, new[] { 0.0625f, 0.25f, 0.5625f } },
        { Ease.OutQuad, new[] { 0.4375f, 0.75f, 0.9375f } },
        { Ease.InOutQuad, new[] { 0.125f, 0.5f, 0.875f } },
        { Ease.InCubic, new[] { 0.015625f, 0.125f, 0.421875f } },
        { Ease.OutCubic, new[] { 0.578125f, 0.875f, 0.984375f } },
        { Ease.InOutCubic, new[] { 0.0625f, 0.5f, 0.9375f } },
        { Ease.InQuart, new[] { 0.00390625f, 0.0625f, 0.3164062f } },
        { Ease.OutQuart, new[] { 0.6835938f, 0.9375f, 0.9960938f } },
        { Ease.InOutQuart, new[] { 0.03125f, 0.5f, 0.96875f } },
        { Ease.InQuint, new[] { 0.0009765625f, 0.03125f, 0.2373047f } },
        { Ease.OutQuint, new[] { 0.7626953f, 0.96875f, 0.9990234f } },
        { Ease.InOutQuint, new[] { 0.015625f, 0.5f, 0.984375f } },
        { Ease.InExpo, new[] { 0.005524272f, 0.03125f, 0.1767767f } },
        { Ease.OutExpo, new[] { 0.8232233f, 0.96875f, 0.9944757f } },
        { Ease.InOutExpo, new[] { 0.015625f, 0.5f, 0.984375f } },
        { Ease.InCirc, new[] { 0.03175416f, 0.1339746f, 0.3385622f } },
        { Ease.OutCirc, new[] { 0.6614378f, 0.8660254f, 0.9682458f } },
        { Ease.InOutCirc, new[] { 0.0669873f, 0.5f, 0.9330127f } },
        { Ease.InBack, new[] { -0.06413656f, -0.0876975f, 0.1825903f } },
        { Ease.OutBack, new[] { 0.8174097f, 1.087697f, 1.064137f } },
        { Ease.InOutBack, new[] { -0.09968184f, 0.5f, 1.099682f } },
        { Ease.InElastic, new[] { -0.005524272f, -0.015625f, 0.08838835f } },
        { Ease.OutElastic, new[] { 0.9116117f, 1.015625f, 1.005524f } },
        { Ease.InOutElastic, new[] { 0.01196944f, 0.5f, 0.9880306f } },
        { Ease.InBounce, new[] { 0.02734375f, 0.234375f, 0.5273438f } },
        { Ease.OutBounce, new[] { 0.4726562f, 0.765625f, 0.9726562f } },
        { Ease.InOutBounce, new[] { 0.1171875f, 0.5f, 0.8828125f } },
    };

    [Fact]
    public void Every_ease_matches_the_reference_values_and_hits_its_endpoints_exactly()
    {
        // Dictionary keys are unique, so equal counts mean that an ease added to the enum without
        // a row here fails the test.
        Assert.Equal(Enum.GetValues<Ease>().Length, Expected.Count);
        foreach (var (ease, values) in Expected)
        {
            // Exact ends are not a given: the InExpo row fits 2^(10(t-1)), which gives about 0.001
            // at 0 rather than 0.
            Assert.True(Easing.Evaluate(ease, 0f) == 0f, $"{ease} at 0");
            Assert.True(Easing.Evaluate(ease, 1f) == 1f, $"{ease} at 1");
            for (var i = 0; i < 3; i++)
            {
                // Gives 0.25, 0.5 and 0.75, the order of the columns; all three are exact as
                // floats.
                var t = 0.25f * (i + 1);
                var actual = Easing.Evaluate(ease, t);
                Assert.True(MathF.Abs(actual - values[i]) < 2e-6f, $"{ease} at {t}: {actual} vs {values[i]}");
            }
        }
    }

    [Fact]
    public void Progress_outside_the_unit_range_is_clamped()
    {
        // The Back curves leave the 0 to 1 range inside their run, so unclamped progress would
        // carry on along the curve instead of resting at an end.
        Assert.Equal(0f, Easing.Evaluate(Ease.OutBack, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(Ease.InBack, 7f));
        // NaN fails both t < 0 and t > 1, so a clamp made of those two tests alone would let it
        // through.
        Assert.Equal(0f, Easing.Evaluate(Ease.InOutElastic, float.NaN));
    }
}
