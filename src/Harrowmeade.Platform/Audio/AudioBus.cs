namespace Harrowmeade.Platform;

/// <summary>The groups of sounds whose loudness a player sets apart: the music, and every other sound.</summary>
public enum AudioBus
{
    Effects = 0,
    Music = 1,
}
