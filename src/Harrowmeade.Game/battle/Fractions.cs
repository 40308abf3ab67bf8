namespace Harrowmeade.Game;

/// <summary>The factions. The numbers are stored in the profile and must not change.</summary>
public enum Fractions
{
    NoBody = 0,
    Red = 1,
    Green = 2,
    Orange = 3,
    Yellow = 4,
    Blue = 5,
    White = 6,
}
