using Pushfall.Engine;
using Pushfall.Gui;
using Pushfall.Hud;
using Pushfall.Tests.Support;

namespace Pushfall.Tests.Hud;

/// <summary>Finds the HUD's parts in the running game and presses its buttons the way a player does.</summary>
internal static class HudDriver
{
    /// <summary>Seconds that cover the short UI lock every HUD press starts.</summary>
    public const float AfterPress = 0.25f;

    /// <summary>The first live component of a type, inactive objects included.</summary>
    public static T Find<T>(this TestGame game) where T : Component
    {
        var all = new List<T>();
        game.Scene.FindAll(all, includeInactive: true);
        return Assert.Single(all, c => !c.IsDestroyed);
    }

    /// <summary>The gameplay screen's own component.</summary>
    public static GameplayScreen Hud(this TestGame game) => game.Find<GameplayScreen>();

    /// <summary>The experience panel.</summary>
    public static PlayerExperiencePanel Experience(this TestGame game) => game.Find<PlayerExperiencePanel>();

    /// <summary>The board-size buttons and their question.</summary>
    public static LevelSizeButton Sizes(this TestGame game) => game.Find<LevelSizeButton>();

    /// <summary>The flying-items service of the gameplay screen.</summary>
    public static KX_GUICollection Flights(this TestGame game) => game.Find<KX_GUICollection>();

    /// <summary>Presses and releases the pointer over the button's middle, then waits out the UI lock.</summary>
    public static void Click(this TestGame game, Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.GameObject.Name} is not shown");
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        var screen = rect.Canvas!.CanvasToScreen(rect.CanvasRect.Center);
        game.Host.Pointer.Press(screen);
        game.Host.Step();
        game.Host.Pointer.Release();
        game.Host.Step();
        game.Host.StepSeconds(AfterPress);
    }

    /// <summary>Two canvas points within a hundredth of a unit of each other.</summary>
    public static void Near(System.Numerics.Vector2 expected, System.Numerics.Vector2 actual)
    {
        Assert.True(System.Numerics.Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");
    }

    /// <summary>Sends a message on the running scene's bus, as its sender in the game would.</summary>
    public static void Send<T>(this TestGame game, string message, T arg) => game.Scene.Bus.Broadcast(message, arg);
}
