using Pushfall.Engine;

namespace Pushfall.Hud;

/// <summary>The HUD's hint button: a press asks the hint for the best move.</summary>
public sealed class HintButton : Behaviour
{
    /// <summary>The button pressed.</summary>
    public Button? Button;

    /// <inheritdoc />
    protected override void Awake() => HudButton.OnClick(Button ?? GameObject.GetComponent<Button>(), static () => Hint.instance.ShowHint());
}
