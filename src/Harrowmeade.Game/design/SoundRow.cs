using System.Globalization;

namespace Harrowmeade.Game;

/// <summary>The scenes that give a sound a source of their own.</summary>
[Flags]
public enum SoundScenes
{
    Menu = 1,
    Game = 2,
    Both = Menu | Game,
}

/// <summary>Writes one variant of a sound into a buffer of the sound's length.</summary>
public delegate void SoundGenerator(float[] buffer, int variant);

/// <summary>
/// One sound of the game: its name, what makes it, how long it lasts, how loud it is (dB of full scale,
/// <see cref="SoundMeter.Loudness"/>) and which scenes have it.
/// </summary>
public sealed record SoundRow(string Name, SoundGenerator Generator, float Seconds, float LoudnessDb, SoundScenes Scenes)
{
    /// <summary>
    /// Loudness of each variant against <see cref="LoudnessDb"/>: a sound heard many times a second takes one at each
    /// play, so a stream of them does not repeat one sample. One entry: a single clip.
    /// </summary>
    public float[] VariantDb { get; init; } = [0];

    /// <summary>Music loops; effects play once.</summary>
    public bool Loop { get; init; }

    /// <summary>Each play's pitch varies by up to this fraction either way.</summary>
    public float PitchVariation { get; init; }

    /// <summary>
    /// The highest sample the clips may reach (the synthesiser's caps when unset). A sound heard many times a second
    /// takes a lower one, so that it and any sting over it stay well below full scale.
    /// </summary>
    public float? PeakCap { get; init; }

    /// <summary>Least real time between two starts, in seconds: a play sooner than that after the last is not heard.</summary>
    public float Spacing { get; init; }

    public int Variants => VariantDb.Length;

    /// <summary>The sound bank's name of one variant: the first is the sound's own name.</summary>
    public string VariantName(int variant) =>
        variant == 0 ? Name : Name + (variant + 1).ToString(CultureInfo.InvariantCulture);

    public float VariantLoudness(int variant) => LoudnessDb + VariantDb[variant];
}
