using Pushfall.Engine;
using Pushfall.Flow;

namespace Pushfall.Hud;

/// <summary>The tutorial's marker on the highlighted input slot; it goes away after a few board-ready messages.</summary>
public sealed class TutorialArrow : Behaviour
{
    /// <summary>Board-ready messages still to wait before the arrow removes itself.</summary>
    public int onBoardReadyCounter = 2;

    /// <summary>Listener of "OnBoardReady": counts down and removes the arrow at zero.</summary>
    public void OnBoardReady()
    {
        onBoardReadyCounter--;
        if (onBoardReadyCounter <= 0)
            SceneObject.Destroy(GameObject);
    }

    /// <inheritdoc />
    protected override void Listen(bool on) => Bus.Listen(on, Messages.OnBoardReady, OnBoardReady);
}
