using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>The save store's setup and the player's profile, as every scene carries them.</summary>
public static class ProfileSetup
{
    /// <summary>Creates the two objects; the store setup runs first by its execution order.</summary>
    public static SaveInfo Build()
    {
        new GameObject("SaveSystemSetup").AddComponent<SaveSystemSetup>();
        var profile = new GameObject("SaveInfo").AddComponent<SaveInfo>();
        // Both scenes must use the same keys, or one scene would not find what the other saved.
        profile.UseStandardKeyNames();
        return profile;
    }
}
