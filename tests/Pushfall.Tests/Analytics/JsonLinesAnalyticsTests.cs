/*
 * Checks that analytics reports become lines of JSON in the data folder, and that a write failure
 * reaches the log instead of the caller.
 */
using Pushfall.Analytics;
using Pushfall.Tests.Persistence;

namespace Pushfall.Tests.Analytics;

public sealed class JsonLinesAnalyticsTests
{
    /// <summary>
    /// The milliseconds and the one-hour offset make the expected text show that both are written.
    /// </summary>
    private static readonly DateTimeOffset At = new(2025, 3, 14, 9, 26, 53, 589, TimeSpan.FromHours(1));

    [Fact]
    public void Each_report_appends_one_json_line()
    {
        using var data = new TempDataFolder();
        var analytics = new JsonLinesAnalytics(clock: () => At);

        analytics.GameStarted("1");
        analytics.GameFinished(false, 120);

        Assert.Equal(
            [
                """{"event":"game_started","level":"1","time":"2025-03-14T09:26:53.589+01:00"}""",
                """{"event":"game_finished","levelComplete":false,"score":120,"time":"2025-03-14T09:26:53.589+01:00"}""",
            ],
            File.ReadAllLines(Path.Combine(data.Path, "analytics.jsonl")));
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_never_thrown()
    {
        using var data = new TempDataFolder();
        var analytics = new JsonLinesAnalytics(path: data.Path); // a folder, not a file

        analytics.GameStarted("1");
        analytics.GameFinished(true, 5);

        // Both reports fail to write, yet one log line is expected, so the second failure must
        // stay silent.
        Assert.Single(data.Lines);
    }
}
