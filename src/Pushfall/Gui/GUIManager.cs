using Pushfall.Engine;
using Pushfall.Flow;

namespace Pushfall.Gui;

/// <summary>Opens screens from their templates on request, keeps the open ones and closes them on request.</summary>
public sealed class GUIManager : SingletonBehaviour<GUIManager>
{
    /// <summary>The clones created and not yet removed, in creation order.</summary>
    public List<GUIScreen> AllOpenedUIScreens = new();

    /// <summary>The open screen of a type, created from its template (and set up and opened as asked) when none is open.</summary>
    public GUIScreen? GetGUIScreen(GUIScreenType _guiScreenType, bool autoSetup, bool autoOpen)
    {
        // A screen that closed itself stays listed after it is gone; forget such entries first.
        AllOpenedUIScreens.RemoveAll(static s => s.IsDestroyed || s.GameObject.IsDestroyPending);
        foreach (var screen in AllOpenedUIScreens)
            if (screen.GUIScreenType == _guiScreenType)
                return screen;
        var template = GUIConfiguration.instance.GetGUIScreen(_guiScreenType);
        if (template == null)
        {
            Log.Error("No GUIScreen prefab with _panelType: {0}", _guiScreenType);
            return null;
        }
        var clone = Scene.Instantiate(template).GetComponent<GUIScreen>();
        if (clone == null)
        {
            Log.Error("No GUIScreen prefab with _panelType: {0}", _guiScreenType);
            return null;
        }
        AllOpenedUIScreens.Add(clone);
        if (autoSetup)
            clone.SetupPopup();
        if (autoOpen)
            clone.OpenPopup();
        return clone;
    }

    /// <summary>Closes and forgets the open screen of a type; nothing when none is open.</summary>
    public void RemoveGUIScreen(GUIScreenType _guiScreenType)
    {
        for (var i = 0; i < AllOpenedUIScreens.Count; i++)
        {
            var screen = AllOpenedUIScreens[i];
            if (screen.GUIScreenType != _guiScreenType)
                continue;
            AllOpenedUIScreens.RemoveAt(i);
            if (!screen.IsDestroyed)
                screen.ClosePopup();
            return;
        }
    }

    /// <summary>Keeps a button press from repeating at once (for wiring to authored buttons).</summary>
    public void ButtonOnClick() => KX_GUIEventSystemLock.instance?.LockForTime();

    /// <summary>Listener of "PreGameStateChange": nothing to do.</summary>
    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
    }

    /// <inheritdoc />
    protected override void Listen(bool on) => Bus.Listen(on, Messages.PreGameStateChange, OnGameStatePreChange);
}
