using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Presentation.Synthesis;
using Pushfall.Util;

namespace Pushfall.Presentation;

/// <summary>The sound effects of the game, by index into the clip arrays.</summary>
public enum Sound
{
    /// <summary>No sound.</summary>
    Null = 0,

    /// <summary>A jump.</summary>
    Jump = 1,

    /// <summary>A tray node was picked up.</summary>
    InputDone = 2,

    /// <summary>A merge step.</summary>
    Merge = 3,

    /// <summary>A push settled on the board.</summary>
    Push = 4,

    /// <summary>A pushed-out node shattered on the floor.</summary>
    Shatter = 5,

    /// <summary>The player reached a new level.</summary>
    LevelUp = 6,

    /// <summary>A level was lost.</summary>
    Lose = 7,

    /// <summary>A node earned the win bonus.</summary>
    Bonus = 8,
}

/// <summary>Pitch modes declared beside the sounds; nothing takes one.</summary>
public enum PitchType
{
    /// <summary>Normal.</summary>
    Normal = 0,

    /// <summary>Low.</summary>
    Low = 1,

    /// <summary>High.</summary>
    High = 2,

    /// <summary>Random low.</summary>
    RandomLow = 3,

    /// <summary>Random normal.</summary>
    RandomNormal = 4,

    /// <summary>Random high.</summary>
    RandomHigh = 5,
}

/// <summary>
/// Feedback by sound and vibration: a tick on pick-up, a thud when a push settles, a rising chime per merge step,
/// a shatter, the level-up, loss and bonus sounds, success on a win; and the music while music is on. The three
/// switches live in the player's progress and are read at start; the master volume lives in the stored settings.
/// </summary>
public sealed class AudioManager : SingletonBehaviour<AudioManager>
{
    /// <summary>Music setting, copied from the progress at start.</summary>
    public bool musicInOn = true;

    /// <summary>The music source (plays as authored).</summary>
    public AudioSource? musicAS;

    /// <summary>Music volume.</summary>
    public float musicVolume;

    /// <summary>Effects setting, copied from the progress at start; when false no effect plays.</summary>
    public bool sfxIsOn = true;

    /// <summary>The one source that plays every effect.</summary>
    public AudioSource? sfxAS;

    /// <summary>Effects volume.</summary>
    public float sfxVolume;

    /// <summary>
    /// Combo at which the merge chime stops rising: each step up to it is one degree of the music's scale higher, so
    /// 8 reaches the octave.
    /// </summary>
    public int MaxCombo = 8;

    /// <summary>The stored setting of the master volume, in percent.</summary>
    public const string MasterVolumeKey = "MasterVolume";

    /// <summary>How far one press of the menu's volume buttons moves the master volume, in percent.</summary>
    public const int MasterVolumeStep = 10;

    private int[] _randomOtherIndexes = Array.Empty<int>();
    private int playerLevelHeard = -1;
    private Task<AudioClip>? musicClip;
    private Task<SoundBank.Effects>? effects;
    private bool effectsTaken;
    private int masterVolume = 100;

    // The two switches as they stood when M silenced them, for the next M to bring back.
    private (bool Sfx, bool Music)? beforeMute;

    /// <summary>The haptics plugin (the scene's frame pulse on the desktop; a recorder in tests).</summary>
    public IHaptics Haptics = new NullHaptics();

    /// <summary>Plays one clip of a sound at normal pitch.</summary>
    public void PlaySfxOneShot(Sound sound)
    {
        if (!sfxIsOn || sfxAS == null || !TryChoose(sound, out var clip))
            return;
        sfxAS.Pitch = 1f;
        sfxAS.PlayOneShot(clip);
    }

    /// <summary>Plays one clip of a sound at the pitch for a combo.</summary>
    public void PlaySfxOneShotWithPitch(Sound sound, int combo)
    {
        if (!sfxIsOn || sfxAS == null)
            return;
        // The pitch is set even when the sound has no clips.
        sfxAS.Pitch = PitchFor(combo);
        if (TryChoose(sound, out var clip))
            sfxAS.PlayOneShot(clip);
    }

    /// <summary>Chooses a clip now and plays it after <paramref name="delay"/> seconds of real time.</summary>
    public void PlaySfxOneShot(Sound sound, float delay)
    {
        if (!sfxIsOn || sfxAS == null || !TryChoose(sound, out var clip))
            return;
        sfxAS.Pitch = 1f;
        var source = sfxAS;
        Scene.Tweens.DelayedCall(delay, () => source.PlayOneShot(clip), true).SetTarget(source);
    }

    /// <summary>Turns the sound effects on or off, in the progress as well, so the save file keeps it.</summary>
    public void SetSfxOn(bool on)
    {
        sfxIsOn = on;
        GameManager.instance.Progress.sfxOn = on;
    }

    /// <summary>Turns the music on or off, in the progress as well.</summary>
    public void SetMusicOn(bool on)
    {
        musicInOn = on;
        GameManager.instance.Progress.musicOn = on;
        FollowMusicSwitch();
    }

    /// <summary>Turns the vibration (the board frame's pulse) on or off, in the progress as well.</summary>
    public void SetHapticOn(bool on)
    {
        Haptics.Enabled = on;
        GameManager.instance.Progress.hapticOn = on;
    }

    /// <summary>
    /// M: silences the effects and the music together; pressed again, brings both switches back as they were (with
    /// nothing to bring back, turns both on).
    /// </summary>
    public void ToggleMute()
    {
        var progress = GameManager.instance.Progress;
        if (progress.sfxOn || progress.musicOn)
        {
            beforeMute = (progress.sfxOn, progress.musicOn);
            SetSfxOn(false);
            SetMusicOn(false);
            return;
        }
        var (sfx, music) = beforeMute ?? (true, true);
        beforeMute = null;
        SetSfxOn(sfx);
        SetMusicOn(music);
    }

    /// <summary>The master volume in percent (0 to 100), kept in the stored settings.</summary>
    public int MasterVolume => masterVolume;

    /// <summary>Sets the master volume in percent and stores it.</summary>
    public void SetMasterVolume(int percent)
    {
        masterVolume = Math.Clamp(percent, 0, 100);
        Settings.SetInt(MasterVolumeKey, masterVolume);
        ApplyMasterVolume();
    }

    /// <summary>
    /// The pitch of the merge chime for a combo: one degree of the scale higher per step, in equal temperament, from
    /// the chime's own note at combo 1 to <see cref="MaxCombo"/>.
    /// </summary>
    public float PitchFor(int combo) => Tuning.Ratio(Tuning.DegreeSemitones(Math.Clamp(combo, 1, Math.Max(1, MaxCombo)) - 1));

    /// <summary>Listener of "OnInputStartedFeedback": a light tap and the pick-up sound.</summary>
    public void OnInputDoneFeedback()
    {
        Haptics.LightImpact();
        PlaySfxOneShot(Sound.InputDone);
    }

    /// <summary>Listener of "OnMergeFeedback": a tap that grows with the combo and the pitched merge sound.</summary>
    public void OnMergeFeedback(int combo)
    {
        switch (combo)
        {
            case 1:
                Haptics.LightImpact();
                break;
            case 2:
                Haptics.MediumImpact();
                break;
            default:
                Haptics.HeavyImpact();
                break;
        }
        PlaySfxOneShotWithPitch(Sound.Merge, combo);
    }

    /// <summary>Listener of "OnInputDone": the thud of the row settling.</summary>
    public void OnPushDone(Rules.InputData move, bool validMove)
    {
        if (validMove)
            PlaySfxOneShot(Sound.Push);
    }

    /// <summary>Listener of "OnLevelLoose": the falling notes of a loss.</summary>
    public void OnLevelLost() => PlaySfxOneShot(Sound.Lose);

    /// <summary>Listener of "OnAddPlayerExp", which only the win bonus sends: the bonus sparkle.</summary>
    public void OnBonus(int experience)
    {
        if (experience > 0)
            PlaySfxOneShot(Sound.Bonus);
    }

    /// <summary>A pushed-out node broke on the floor.</summary>
    public void OnNodeShattered() => PlaySfxOneShot(Sound.Shatter);

    /// <summary>Listener of "PostGameStateChange": the success pattern on a win.</summary>
    public void OnGameStateChange(GameState newState, GameState previousState)
    {
        if (newState == GameState.GameOverWin)
            Haptics.Success();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _randomOtherIndexes = new int[Enum.GetValues<Sound>().Length];
        _randomOtherIndexes.FillWith(-1);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var progress = GameManager.instance.Progress;
        musicInOn = progress.musicOn;
        sfxIsOn = progress.sfxOn;
        Haptics.Enabled = progress.hapticOn;
        playerLevelHeard = progress.PlayerLevel;
        masterVolume = Math.Clamp(Settings.GetInt(MasterVolumeKey, 100), 0, 100);
        ApplyMasterVolume();
        if (musicAS != null)
            musicAS.Volume = musicVolume;
        FollowMusicSwitch();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The sounds are made beside the game once its first frame is on screen; the music starts once it is ready.
        if (effects == null && Scene.FramesShown >= 1)
        {
            effects = SoundBank.AllEffects();
            musicClip = SoundBank.Music();
        }
        if (effects is { IsCompleted: true })
            TakeEffects();
        // Sounds made on another thread are taken up in a frame: the window runs frames until they are.
        if (!effectsTaken || (musicAS != null && musicAS.Clip == null && musicClip is not { IsCompleted: true }))
            Scene.RequestNextFrame();
        if (musicAS != null && musicAS.Clip == null && musicClip is { IsCompletedSuccessfully: true })
        {
            musicAS.Clip = musicClip.Result;
            FollowMusicSwitch();
        }
        // No message marks a level-up; the progress's level does, whoever raised it.
        var level = GameManager.instance.Progress.PlayerLevel;
        if (level == playerLevelHeard)
            return;
        if (level > playerLevelHeard && playerLevelHeard >= 0)
            PlaySfxOneShot(Sound.LevelUp);
        playerLevelHeard = level;
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnInputStartedFeedback, OnInputDoneFeedback);
        Bus.Listen(on, Messages.OnMergeFeedback, OnMergeFeedback);
        Bus.Listen(on, Messages.PostGameStateChange, OnGameStateChange);
        Bus.Listen(on, Messages.OnInputDone, OnPushDone);
        Bus.Listen(on, Messages.OnLevelLoose, OnLevelLost);
        Bus.Listen(on, Messages.OnAddPlayerExp, OnBonus);
    }

    // The clips are ours; an authored configuration may already hold some.
    private void TakeEffects()
    {
        if (effectsTaken)
            return;
        effectsTaken = true;
        var made = (effects ??= SoundBank.AllEffects()).GetAwaiter().GetResult();
        var audio = AudioConfiguration.instance;
        audio._clipsArray_1 ??= made.Jump;
        audio._clipsArray_2 ??= made.PickUp;
        audio._clipsArray_3 ??= made.Merge;
        audio._clipsArray_4 ??= made.Push;
        audio._clipsArray_5 ??= made.Shatter;
        audio._clipsArray_6 ??= made.LevelUp;
        audio._clipsArray_7 ??= made.Lose;
        audio._clipsArray_8 ??= made.Bonus;
    }

    // Heard loudness follows the square of the setting more closely than the setting itself: half is about -12 dB.
    private void ApplyMasterVolume()
    {
        var fraction = masterVolume / 100f;
        AudioSource.MasterVolume = fraction * fraction;
    }

    private void FollowMusicSwitch()
    {
        if (musicAS == null)
            return;
        if (musicInOn)
            musicAS.Play();
        else
            musicAS.Stop();
    }

    private bool TryChoose(Sound sound, out AudioClip clip)
    {
        clip = null!;
        // A sound asked for before its clips are ready waits for them (they take milliseconds).
        TakeEffects();
        var clips = AudioConfiguration.instance.GetSoundArray((int)sound);
        if (clips == null || clips.Length == 0)
            return false;
        var index = (int)sound;
        clip = index < _randomOtherIndexes.Length ? clips.RandomOtherElement(ref _randomOtherIndexes[index]) : clips.RandomElement();
        return true;
    }
}
