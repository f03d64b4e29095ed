using Pushfall.Engine;

namespace Pushfall.Gui;

/// <summary>A screen template: builds an object tree whose root carries a GUIScreen of <see cref="ScreenType"/>.</summary>
public abstract class ScreenTemplate : Template
{
    /// <summary>Which screen the template builds.</summary>
    public abstract GUIScreenType ScreenType { get; }
}
