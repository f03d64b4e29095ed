using Pushfall.Engine;

namespace Pushfall.Input;

/// <summary>The guide line shown along the pushed line during a push.</summary>
public sealed class LineVisuals : Behaviour
{
    /// <summary>What is shown or hidden.</summary>
    public SceneObject? Visuals;

    /// <summary>Shows the line.</summary>
    public void Show() => Visuals?.SetActive(true);

    /// <summary>Hides the line.</summary>
    public void Hide() => Visuals?.SetActive(false);
}
