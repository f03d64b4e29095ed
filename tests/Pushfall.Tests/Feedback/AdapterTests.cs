/*
 * Checks that a duplicate analytics or social adapter gives way to the one a started game already
 * has, and that hiding or showing the game sets its clock.
 */
using Pushfall.Analytics;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Feedback;

public class AdapterTests
{
    [Fact]
    public void A_second_adapter_removes_only_itself()
    {
        using var game = TestGame.Start();
        var first = GameAnalyticsManager.instance;
        var other = game.Scene.CreateObject("Other");
        var second = other.AddComponent<GameAnalyticsManager>();
        var social = other.AddComponent<FacebookManager>();
        game.Host.Step();

        Assert.Same(first, GameAnalyticsManager.instance);
        Assert.True(second.IsDestroyed);
        // The duplicates share this object, so they must remove just their own component and leave
        // the object alive.
        Assert.False(other.IsDestroyed);
        Assert.True(social.IsDestroyed);
        Assert.False(FacebookManager.instance!.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Hiding_the_game_stops_its_time_and_showing_it_restarts_it(bool shown, float timeScale)
    {
        using var game = TestGame.Start();
        // Starts at neither 0 nor 1, so both cases have to change the scale to pass.
        game.Scene.Clock.TimeScale = 0.5f;
        FacebookManager.instance!.OnHideGame(shown);
        Assert.Equal(timeScale, game.Scene.Clock.TimeScale);
    }
}
