using Pushfall.Engine;
using Pushfall.Gui;

namespace Pushfall.Hud;

/// <summary>Wires HUD buttons so that one press does one thing once.</summary>
internal static class HudButton
{
    /// <summary>
    /// Calls <paramref name="action"/> on a click of <paramref name="button"/>, unless the UI touch lock is on; each
    /// accepted click starts the short lock, so a second press in the same moment is dropped.
    /// </summary>
    public static void OnClick(Button? button, Action action)
    {
        if (button == null)
            return;
        button.Click += () =>
        {
            var uiLock = KX_GUIEventSystemLock.instance;
            if (uiLock != null && uiLock.IsAlive() && uiLock.locked)
                return;
            uiLock?.LockForTime();
            action();
        };
    }
}
