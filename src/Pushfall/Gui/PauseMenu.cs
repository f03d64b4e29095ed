using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Hud;
using Pushfall.Input;
using Pushfall.Presentation;

namespace Pushfall.Gui;

/// <summary>
/// The pause menu screen's component. While it is open the game's clock stands still and the board takes no input;
/// its buttons resume, restart, open the rules and the statistics, flip the three switches, set the master volume
/// and quit.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>Closes the menu and lets the game go on.</summary>
    public Button? ResumeButton;

    /// <summary>Restarts as the HUD's restart button does.</summary>
    public Button? RestartButton;

    /// <summary>Opens the rules card.</summary>
    public Button? HowToPlayButton;

    /// <summary>Flips the sound effects.</summary>
    public Button? SoundButton;

    /// <summary>Flips the music.</summary>
    public Button? MusicButton;

    /// <summary>Flips the vibration (the board frame's pulse).</summary>
    public Button? VibrationButton;

    /// <summary>Lowers the master volume one step.</summary>
    public Button? VolumeDownButton;

    /// <summary>Raises the master volume one step.</summary>
    public Button? VolumeUpButton;

    /// <summary>Shows the master volume.</summary>
    public Text? VolumeText;

    /// <summary>Opens the statistics card.</summary>
    public Button? StatisticsButton;

    /// <summary>Quits the game, saving as a window close does.</summary>
    public Button? QuitButton;

    /// <summary>Fill of a switch that is on.</summary>
    public Color SwitchOnColor = Color.White;

    /// <summary>Caption of a switch that is on.</summary>
    public Color SwitchOnTextColor = Color.Black;

    /// <summary>Fill of a switch that is off.</summary>
    public Color SwitchOffColor = Color.Black;

    /// <summary>Caption of a switch that is off.</summary>
    public Color SwitchOffTextColor = Color.White;

    private GUIScreen? GUIScreen;
    private float timeScaleBefore = 1f;
    private bool lockedUnderneath;
    private bool holdingLock;
    private bool open;
    private FlowTimers? heldTimers;

    /// <summary>True from opening until the menu is closed.</summary>
    public bool IsOpen => open;

    /// <summary>Closes the menu: the clock runs again and the board takes the input it took before.</summary>
    public void Resume()
    {
        if (!open)
            return;
        Release();
        GUIManager.instance.RemoveGUIScreen(GUIScreen?.GUIScreenType ?? GUIScreenType.PauseMenu);
    }

    /// <summary>Restarts the game as the HUD's restart button does: the menu closes, and the question comes once moves were played.</summary>
    public void Restart()
    {
        var hud = Scene.FindFirst<GameplayScreen>();
        if (hud == null)
            return;
        Resume();
        hud.AskRestart();
    }

    /// <summary>Opens the rules card over the menu.</summary>
    public void ShowHowToPlay() => GUIManager.instance.GetGUIScreen(GUIScreenType.HowToPlay, true, true);

    /// <summary>Opens the statistics card over the menu.</summary>
    public void ShowStatistics() => GUIManager.instance.GetGUIScreen(GUIScreenType.Statistics, true, true);

    /// <summary>Asks the host to quit; the quit saves the progress.</summary>
    public void Quit() => Scene.RequestQuit();

    /// <summary>Shows each switch's state on its button.</summary>
    public void RefreshSwitches()
    {
        var progress = GameManager.instance.Progress;
        ShowSwitch(SoundButton, "Sound", progress.sfxOn);
        ShowSwitch(MusicButton, "Music", progress.musicOn);
        ShowSwitch(VibrationButton, "Vibration", progress.hapticOn);
        if (VolumeText != null)
            VolumeText.Value = $"Volume {AudioManager.instance.MasterVolume}%";
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        GUIScreen = GameObject.GetComponent<GUIScreen>();
        // Plain clicks: the UI touch lock counts game time, which stands still under the menu.
        OnClick(ResumeButton, Resume);
        OnClick(RestartButton, Restart);
        OnClick(HowToPlayButton, ShowHowToPlay);
        OnClick(StatisticsButton, ShowStatistics);
        OnClick(QuitButton, Quit);
        OnClick(SoundButton, () => Flip(static audio => audio.SetSfxOn(!GameManager.instance.Progress.sfxOn)));
        OnClick(MusicButton, () => Flip(static audio => audio.SetMusicOn(!GameManager.instance.Progress.musicOn)));
        OnClick(VibrationButton, () => Flip(static audio => audio.SetHapticOn(!GameManager.instance.Progress.hapticOn)));
        OnClick(VolumeDownButton, () => Flip(static audio => audio.SetMasterVolume(audio.MasterVolume - AudioManager.MasterVolumeStep)));
        OnClick(VolumeUpButton, () => Flip(static audio => audio.SetMasterVolume(audio.MasterVolume + AudioManager.MasterVolumeStep)));
        // A timed touch lock started just before the menu opened would never run out while the clock stands still.
        var uiLock = KX_GUIEventSystemLock.instance;
        if (uiLock.IsAlive() && uiLock!.Scene == Scene && uiLock.locked)
            uiLock.Unlock();
        open = true;
        // A node in hand would stay there, under a menu that takes the pointer and the keys, until the next press.
        InputManager.instance.PutBackAtOnce();
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0;
        // Real-time waits such as the lose screen's would start the next level behind the menu.
        heldTimers = GameManager.instance.FlowTimers;
        heldTimers.Pause();
        lockedUnderneath = InputManager.instance.InputLocked;
        Bus.AddListener(Messages.LockInput, OnLockInput);
        HoldLock();
        RefreshSwitches();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Release();

    // Whoever else locks or unlocks the board while the menu is open decides what it returns to; the menu keeps it
    // locked meanwhile.
    private void OnLockInput(bool locked)
    {
        if (holdingLock)
            return;
        lockedUnderneath = locked;
        if (!locked)
            HoldLock();
    }

    private void HoldLock()
    {
        holdingLock = true;
        Bus.Broadcast(Messages.LockInput, true);
        holdingLock = false;
    }

    private void Release()
    {
        if (!open)
            return;
        open = false;
        Bus.RemoveListener(Messages.LockInput, OnLockInput);
        Time.TimeScale = timeScaleBefore;
        heldTimers?.Resume();
        heldTimers = null;
        if (!lockedUnderneath)
            Bus.Broadcast(Messages.LockInput, false);
    }

    /// <summary>Wires a menu button to an action.</summary>
    internal static void OnClick(Button? button, Action action)
    {
        if (button != null)
            button.Click += action;
    }

    private void Flip(Action<AudioManager> change)
    {
        change(AudioManager.instance);
        RefreshSwitches();
    }

    private void ShowSwitch(Button? button, string name, bool on)
    {
        if (button == null)
            return;
        var label = button.GameObject.GetComponentInChildren<Text>();
        if (label != null)
            label.Value = on ? name + "\nOn" : name + "\nOff";
        var fill = button.GameObject.GetComponent<Image>();
        if (fill != null)
            fill.Color = on ? SwitchOnColor : SwitchOffColor;
        if (label != null)
            label.Color = on ? SwitchOnTextColor : SwitchOffTextColor;
    }
}
