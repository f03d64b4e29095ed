using System.Globalization;
using Pushfall.Engine;
using Pushfall.Persistence;

namespace Pushfall.Gui;

/// <summary>A card opened from the pause menu (the rules, the statistics): its back button closes it.</summary>
public sealed class MenuCard : Behaviour
{
    /// <summary>Closes the card, back to the menu.</summary>
    public Button? BackButton;

    private GUIScreen? GUIScreen;

    /// <summary>Removes its own screen.</summary>
    public void Close()
    {
        if (GUIScreen != null)
            GUIManager.instance.RemoveGUIScreen(GUIScreen.GUIScreenType);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        GUIScreen = GameObject.GetComponent<GUIScreen>();
        PauseMenu.OnClick(BackButton, Close);
    }
}

/// <summary>The statistics card: one value per line, read when the card opens.</summary>
public sealed class StatisticsCard : Behaviour
{
    /// <summary>Levels that came to an end.</summary>
    public Text? LevelsPlayedText;

    /// <summary>Best score on 3×3.</summary>
    public Text? BestScore3x3Text;

    /// <summary>Best score on 4×4.</summary>
    public Text? BestScore4x4Text;

    /// <summary>The highest value made.</summary>
    public Text? HighestValueText;

    /// <summary>Merges made.</summary>
    public Text? MergesMadeText;

    /// <summary>The longest combo.</summary>
    public Text? LongestComboText;

    /// <summary>Time played.</summary>
    public Text? TimePlayedText;

    /// <summary>Shows the statistics counted so far.</summary>
    public void Refresh()
    {
        var s = StatisticsKeeper.instance.Statistics;
        Show(LevelsPlayedText, Number(s.LevelsPlayed));
        Show(BestScore3x3Text, Number(s.BestScore3x3));
        Show(BestScore4x4Text, s.BestScore4x4 > 0 ? Number(s.BestScore4x4) : "-");
        Show(HighestValueText, s.HighestValue > 0 ? Number(s.HighestValue) : "-");
        Show(MergesMadeText, Number(s.MergesMade));
        Show(LongestComboText, s.LongestCombo > 0 ? "x" + Number(s.LongestCombo) : "-");
        Show(TimePlayedText, Duration(s.SecondsPlayed));
    }

    /// <summary>Seconds as the card shows them: "42 s", "7 min 05 s", "3 h 20 min".</summary>
    public static string Duration(double seconds)
    {
        var total = (long)Math.Max(0, seconds);
        var hours = total / 3600;
        var minutes = total / 60 % 60;
        var secs = total % 60;
        if (hours > 0)
            return string.Create(CultureInfo.InvariantCulture, $"{hours} h {minutes:00} min");
        return minutes > 0 ? string.Create(CultureInfo.InvariantCulture, $"{minutes} min {secs:00} s") : string.Create(CultureInfo.InvariantCulture, $"{secs} s");
    }

    /// <inheritdoc />
    protected override void Awake() => Refresh();

    /// <inheritdoc />
    protected override void Start() => Refresh();

    private static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    private static void Show(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }
}
