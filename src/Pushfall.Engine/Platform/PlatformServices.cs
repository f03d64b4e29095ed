namespace Pushfall.Engine;

/// <summary>The haptics plugin: an on/off switch and four requests.</summary>
public interface IHaptics
{
    /// <summary>Requests have no effect while this is false.</summary>
    bool Enabled { get; set; }

    /// <summary>A light tap.</summary>
    void LightImpact();

    /// <summary>A medium tap.</summary>
    void MediumImpact();

    /// <summary>A heavy tap.</summary>
    void HeavyImpact();

    /// <summary>A success pattern.</summary>
    void Success();
}

/// <summary>The publisher's analytics SDK: the two reports the game makes.</summary>
public interface IAnalytics
{
    /// <summary>A level became playable.</summary>
    void GameStarted(string level);

    /// <summary>A level ended.</summary>
    void GameFinished(bool levelComplete, float score);
}

/// <summary>Haptics that do nothing (no device, or a headless run).</summary>
public sealed class NullHaptics : IHaptics
{
    /// <inheritdoc />
    public bool Enabled { get; set; } = true;

    /// <inheritdoc />
    public void LightImpact() { }

    /// <inheritdoc />
    public void MediumImpact() { }

    /// <inheritdoc />
    public void HeavyImpact() { }

    /// <inheritdoc />
    public void Success() { }
}

/// <summary>Platform services the game reaches: set by the host before the main scene is built.</summary>
public static class Platform
{
    /// <summary>The haptics plugin.</summary>
    public static IHaptics Haptics { get; set; } = new NullHaptics();

    /// <summary>The analytics SDK.</summary>
    public static IAnalytics? Analytics { get; set; }
}
