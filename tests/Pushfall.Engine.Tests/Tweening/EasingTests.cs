/*
 * Checks the easing functions and keyframe curves that shape a tween's progress. Most tests call
 * Easing.Evaluate or AnimationCurve.Evaluate directly with a time and compare the result. Only the
 * last one plays a tween, using the scene and value of the fixture, to show that a curve can stand
 * in for a named ease.
 */
using Pushfall.Engine.Tweening;

namespace Pushfall.Engine.Tests.Tweening;

public class EasingTests : TweenFixture
{
    /// <summary>
    /// Lists the ease values from the enum itself, so a newly added one is tested without changing
    /// this code.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(Ease e)
    {
        Assert.Equal(0f, Easing.Evaluate(e, 0));
        Assert.Equal(1f, Easing.Evaluate(e, 1));
        // Times outside 0 to 1 are held to the nearer end, so a tween that oversteps its duration
        // still lands on its end value.
        Assert.Equal(1f, Easing.Evaluate(e, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(e, -0.5f));
        // Guards against a curve that only meets 1 through a special case at the end and would
        // visibly jump there.
        Assert.True(MathF.Abs(Easing.Evaluate(e, 0.999f) - 1) < 0.05f, "continuous into the end");
    }

    /// <summary>
    /// The expected numbers follow from the formulas: InOutQuad at 0.25 is 2 * 0.25² = 0.125,
    /// OutCubic at 0.5 is 1 - 0.5³ = 0.875, and OutSine at 1/3 is sin(30°) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3, 0.5f)]
    [InlineData(Ease.OutBounce, 1 / 2.75f, 1f)]
    [InlineData(Ease.InBack, 0.5f, -0.0877f)]     // pulls back below the start
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)]     // overshoots the end
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Eases_follow_their_curves(Ease e, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(e, t), 4);

    [Theory]
    [InlineData(-1f, 2f)]  // before the first key: its value
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(1.5f, 5f)]
    [InlineData(3f, 6f)]   // after the last key: its value
    public void A_curve_with_straight_tangents_interpolates_linearly_and_holds_outside_its_keys(float time, float expected)
    {
        // The tangents equal the slope between the keys, (4 - 2) / 1 = 2, which makes the cubic
        // between them a straight line.
        var curve = new AnimationCurve
        {
            Keys =
            {
                new Keyframe { Time = 0, Value = 2, InTangent = 2, OutTangent = 2 },
                new Keyframe { Time = 1, Value = 4, InTangent = 2, OutTangent = 2 },
                new Keyframe { Time = 2, Value = 6, InTangent = 2, OutTangent = 2 },
            },
        };

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void A_curve_steps_on_infinite_tangents_and_an_empty_one_is_zero()
    {
        // One infinite tangent on the segment is enough: the first value holds until the next
        // key's time is reached, then the second applies.
        var stepped = new AnimationCurve
        {
            Keys =
            {
                new Keyframe { Time = 0, Value = 1, OutTangent = float.PositiveInfinity },
                new Keyframe { Time = 1, Value = 3 },
            },
        };

        Assert.Equal(1f, stepped.Evaluate(0.9f));
        Assert.Equal(3f, stepped.Evaluate(1f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        // A curve whose key list is null counts as empty and does not throw.
        Assert.Equal(0f, new AnimationCurve { Keys = null! }.Evaluate(0.5f));
    }

    [Fact]
    public void A_tween_eased_by_a_curve_follows_the_curve()
    {
        // Flat tangents at both ends: a smooth step, 0.15625 at a quarter.
        ValueTo(10, 1).SetEase(AnimationCurve.EaseInOut());

        Seconds(0.25f);
        // 3 * 0.25² - 2 * 0.25³ = 0.15625, scaled by the distance from 0 to 10.
        Assert.Equal(1.5625f, value, 3);
        Seconds(0.75f);
        Assert.Equal(10f, value);
    }
}
