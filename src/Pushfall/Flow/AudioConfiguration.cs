using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using Pushfall.Engine;

namespace Pushfall.Flow;

/// <summary>
/// The clips of each sound, by the sound's number. Clips are made by code at start-up, not read from the file,
/// which carries no clip fields.
/// </summary>
public sealed class AudioConfiguration : Configuration
{
    private static AudioConfiguration? _instance;

    /// <summary>Clips of the sound numbered 0.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_0;

    /// <summary>Clips of the sound numbered 1.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_1;

    /// <summary>Clips of the sound numbered 2.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_2;

    /// <summary>Clips of the sound numbered 3.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_3;

    /// <summary>Clips of the sound numbered 4.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_4;

    /// <summary>Clips of the sound numbered 5.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_5;

    /// <summary>Clips of the sound numbered 6.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_6;

    /// <summary>Clips of the sound numbered 7.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_7;

    /// <summary>Clips of the sound numbered 8.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_8;

    /// <summary>Clips of the sound numbered 9.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_9;

    /// <summary>Clips of the sound numbered 10.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_10;

    /// <summary>Clips of the sound numbered 11.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_11;

    /// <summary>Clips of the sound numbered 12.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_12;

    /// <summary>Clips of the sound numbered 13.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_13;

    /// <summary>Clips of the sound numbered 14.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_14;

    /// <summary>Clips of the sound numbered 15.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_15;

    /// <summary>Clips of the sound numbered 16.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_16;

    /// <summary>Clips of the sound numbered 17.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_17;

    /// <summary>Clips of the sound numbered 18.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_18;

    /// <summary>Clips of the sound numbered 19.</summary>
    [JsonIgnore]
    public AudioClip[]? _clipsArray_19;

    /// <summary>The shared instance, loaded from _Configuration/Audio.json on first use.</summary>
    [AllowNull]
    public static AudioConfiguration instance
    {
        get => Held(ref _instance);
        set => _instance = value;
    }

    /// <summary>The clips of the sound numbered <paramref name="soundIndex"/> (0 to 19); null for any other number.</summary>
    public AudioClip[]? GetSoundArray(int soundIndex) => soundIndex switch
    {
        0 => _clipsArray_0,
        1 => _clipsArray_1,
        2 => _clipsArray_2,
        3 => _clipsArray_3,
        4 => _clipsArray_4,
        5 => _clipsArray_5,
        6 => _clipsArray_6,
        7 => _clipsArray_7,
        8 => _clipsArray_8,
        9 => _clipsArray_9,
        10 => _clipsArray_10,
        11 => _clipsArray_11,
        12 => _clipsArray_12,
        13 => _clipsArray_13,
        14 => _clipsArray_14,
        15 => _clipsArray_15,
        16 => _clipsArray_16,
        17 => _clipsArray_17,
        18 => _clipsArray_18,
        19 => _clipsArray_19,
        _ => null,
    };
}
