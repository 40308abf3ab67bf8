using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// Physics layers of the battle and which of them meet. Every pair is listed on purpose: a volume that met a
/// ball's sensing box as well as its body would count that ball twice.
/// </summary>
public static class BattleLayers
{
    /// <summary>Solid ball bodies (normal and big).</summary>
    public const int Ball = 8;
    /// <summary>The trigger box on an army's first ball: what the army sees.</summary>
    public const int Sense = 9;
    /// <summary>A base's trigger volume: the area in which balls count as inside.</summary>
    public const int Base = 10;
    /// <summary>Platform ground, the floor the balls roll on.</summary>
    public const int Ground = 11;
    /// <summary>The camera's visibility sphere (tag "MainCamera").</summary>
    public const int Visibility = 12;
    /// <summary>A platform's trigger box that tells it is in view.</summary>
    public const int PlatformView = 13;
    /// <summary>Out-of-play volumes (tag "Finish").</summary>
    public const int Finish = 14;
    /// <summary>Coin pickups.</summary>
    public const int Coin = 15;

    /// <summary>Ray casts that look for the field under the pointer.</summary>
    public const uint GroundMask = 1u << Ground;

    private static readonly int[] Layers = [Ball, Sense, Base, Ground, Visibility, PlatformView, Finish, Coin];

    /// <summary>Sets the matrix for the running engine; call it while building a battle scene.</summary>
    public static void Configure()
    {
        foreach (int a in Layers)
            for (int b = 0; b < 32; b++)
                Physics.SetLayersCollide(a, b, false);

        Physics.SetLayersCollide(Ball, Ball, true);          // fights
        Physics.SetLayersCollide(Ball, Ground, true);        // rolling
        Physics.SetLayersCollide(Ball, Coin, true);          // pickups
        Physics.SetLayersCollide(Ball, Sense, true);         // sensing enemies (bodies only, never box against box)
        Physics.SetLayersCollide(Ball, Base, true);          // counting in bases
        Physics.SetLayersCollide(Ball, Visibility, true);    // drawn near the camera
        Physics.SetLayersCollide(Ball, Finish, true);        // leaving play
        Physics.SetLayersCollide(Visibility, PlatformView, true); // spawn pulses only where the camera looks
    }
}
