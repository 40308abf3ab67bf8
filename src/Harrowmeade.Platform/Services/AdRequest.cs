namespace Harrowmeade.Platform.Services;

/// <summary>A request for an advertisement. The game asks with no options: no targeting, no keywords.</summary>
public sealed class AdRequest
{
}
