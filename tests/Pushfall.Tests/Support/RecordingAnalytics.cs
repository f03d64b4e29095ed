using Pushfall.Engine;

namespace Pushfall.Tests.Support;

/// <summary>Keeps the analytics reports in memory.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    /// <summary>The reports, as "started 1" or "finished False 12".</summary>
    public List<string> Reports { get; } = new();

    /// <inheritdoc />
    public void GameStarted(string level) => Reports.Add($"started {level}");

    /// <inheritdoc />
    public void GameFinished(bool levelComplete, float score) => Reports.Add($"finished {levelComplete} {score}");
}
