/*
 * Pins down the easing curves that turn a tween's progress into a blend factor. Two theories call
 * Eases.Evaluate directly, one at and beyond the ends for each Ease value, the other at sample
 * points between them. The last test drives a real tween through a HeadlessHost to show that an
 * overshooting curve reaches the value being written.
 */
namespace Ragfall.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a newly added Ease gets the end point checks
    /// without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is held at the nearer end, even for curves that overshoot in
        // between.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
        // Close to the ends the curves join up with them.
        Assert.InRange(Eases.Evaluate(ease, 0.001f), -0.01f, 0.01f);
        Assert.InRange(Eases.Evaluate(ease, 0.999f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    public void Eases_follow_their_curves_between_the_ends(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 1e-4);
    }

    [Fact]
    public void Overshooting_eases_carry_the_value_past_its_end()
    {
        using var host = new HeadlessHost();
        float value = 0f, peak = 0f;
        host.Runtime.Tweens.To(() => value, v => { value = v; peak = MathF.Max(peak, v); }, 10f, 1f).SetEase(Ease.OutBack);
        // Sixty frames make up the one second duration. OutBack is already at about 1.088 halfway,
        // so the setter sees values above 10 before the last write lands exactly on it.
        host.RunFrames(60);
        Assert.True(peak > 10.5f);
        Assert.Equal(10f, value);
    }
}
