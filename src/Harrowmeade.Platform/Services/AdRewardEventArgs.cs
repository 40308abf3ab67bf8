namespace Harrowmeade.Platform.Services;

/// <summary>What the advertising account promises for a watched video; the game grants its own amount instead.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
