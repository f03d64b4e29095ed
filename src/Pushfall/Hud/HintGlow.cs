using System.Numerics;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;

namespace Pushfall.Hud;

/// <summary>
/// The glow behind the tray node a hint points at: a soft halo, gently pulsing, that follows the node until the
/// hint is taken away or the node leaves the tray.
/// </summary>
public sealed class HintGlow : Behaviour
{
    /// <summary>The halo's shape, drawn just behind the node.</summary>
    public SpriteRenderer? Halo;

    /// <summary>Seconds of one swell of the pulse.</summary>
    public float PulseTime = 0.45f;

    /// <summary>The halo's scale at the top of its pulse.</summary>
    public float PulseScale = 1.15f;

    private Board.Node? node;
    private Tween? pulse;

    /// <summary>The tray node the glow is on, or null while it is hidden.</summary>
    public Board.Node? Target => node.IsAlive() && GameObject.ActiveSelf ? node : null;

    /// <summary>Shows the glow on a tray node.</summary>
    public void Show(Board.Node trayNode)
    {
        node = trayNode;
        GameObject.SetActive(true);
        Follow();
        if (Halo == null)
            return;
        Halo.Transform.LocalScale = Vector3.One;
        if (pulse == null || !pulse.Restart())
            pulse = Halo.Transform.ScaleTo(PulseScale, PulseTime).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetAutoKill(false);
    }

    /// <summary>Hides the glow.</summary>
    public void Hide()
    {
        node = null;
        pulse?.Pause();
        GameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // A node played onto the board, merged or put aside is no longer the one to play.
        if (!node.IsAlive() || !node!.GameObject.ActiveInHierarchy || node.CurrentBoardSlot != null)
        {
            Hide();
            return;
        }
        Follow();
    }

    private void Follow()
    {
        if (node.IsAlive())
            Transform.Position = node!.Transform.Position + new Vector3(0, 0, 0.05f);
    }
}
