using System.Diagnostics.CodeAnalysis;
using Pushfall.Gui;
using Pushfall.Util;

namespace Pushfall.Flow;

/// <summary>The screens and a few GUI settings.</summary>
public sealed class GUIConfiguration : Configuration
{
    private static GUIConfiguration? _instance;

    /// <summary>Every screen the game can open, by template name; looked up by type.</summary>
    public List<TemplateReference> AllGUIScreens = new();

    /// <summary>Carried by the asset; nothing reads it.</summary>
    public bool AdsEnabled;

    /// <summary>Seconds added to the board's clear-away animation before the next level starts.</summary>
    public float WinPanelWaitTime = 3f;

    /// <summary>Carried by the asset; nothing reads it.</summary>
    public bool ForceSafeAreaForIphone;

    /// <summary>Carried by the asset; nothing reads it.</summary>
    public RectOffset SafeAreaPadding = new();

    /// <summary>The privacy-policy page; carried by the asset, nothing reads it.</summary>
    public string privacyPolicyURL = "https://example.com/pushfall/privacy";

    /// <summary>The shared instance, loaded from _Configuration/GUI.json on first use.</summary>
    [AllowNull]
    public static GUIConfiguration instance
    {
        get => Held(ref _instance);
        set => _instance = value;
    }

    /// <summary>The first screen template of that type in <see cref="AllGUIScreens"/>, or null.</summary>
    public ScreenTemplate? GetGUIScreen(GUIScreenType screenType)
    {
        foreach (var reference in AllGUIScreens)
        {
            if (reference?.Template is ScreenTemplate screen && screen.ScreenType == screenType)
                return screen;
        }
        return null;
    }
}
