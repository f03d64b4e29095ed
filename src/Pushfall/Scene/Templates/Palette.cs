using Pushfall.Engine;

namespace Pushfall.Scene.Templates;

/// <summary>The colours of the scene itself (the nodes' colours are authored in the node data).</summary>
internal static class Palette
{
    public static readonly Color Background = Color.FromHex("#1C1A33");
    public static readonly Color Frame = Color.FromHex("#2D2A52");
    public static readonly Color Cell = Color.FromHex("#3A366A");
    public static readonly Color SlotMarker = Color.FromHex("#FFFFFF1C");
    public static readonly Color Arrow = Color.FromHex("#FFFFFFB0");
    public static readonly Color GuideLine = Color.FromHex("#FFFFFF22");
    public static readonly Color Panel = Color.FromHex("#141226E6");

    // A screen's card is opaque, so nothing on the board shows through its text, and the dim behind it sets it apart.
    public static readonly Color Card = Color.FromHex("#2B2850");
    public static readonly Color CardEdge = Color.FromHex("#FFC8578C");
    public static readonly Color Dim = Color.FromHex("#08061299");
    public static readonly Color Accent = Color.FromHex("#FFC857");
    public static readonly Color Text = Color.FromHex("#F4F1FF");
    public static readonly Color MutedText = Color.FromHex("#B9B3E6");
}
