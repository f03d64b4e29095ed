using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Gui;

namespace Pushfall.Hud;

/// <summary>The component of the tutorial screen: shows a step's text with a short fade.</summary>
public sealed class TutorialScreen : Behaviour
{
    private const float FadeTime = 0.2f;

    private GUIScreen? GUIScreen;

    /// <summary>The screen's backdrop behind the text.</summary>
    public Image? TutorialBackImage;

    /// <summary>Shows the step text.</summary>
    public Text? TutorialText;

    private Sequence? textSeq;

    /// <summary>The screen this component belongs to.</summary>
    public GUIScreen? Screen => GUIScreen;

    /// <summary>Fades the text out, puts <paramref name="t"/> in its place and fades it back in.</summary>
    public void SetText(string t)
    {
        if (TutorialText == null)
            return;
        var text = TutorialText;
        // Killed without completing, so a text that has not been swapped in yet never shows; the colour noted is
        // wherever the old fade left it.
        textSeq?.Kill(false);
        var colour = text.Color;
        textSeq = Scene.Tweens.Sequence()
            .Append(text.ColorTo(Color.Clear, FadeTime))
            .AppendCallback(() => text.Value = t)
            .Append(text.ColorTo(colour, FadeTime))
            .SetTarget(text);
    }

    /// <inheritdoc />
    protected override void Awake() => GUIScreen = GameObject.GetComponent<GUIScreen>();
}
