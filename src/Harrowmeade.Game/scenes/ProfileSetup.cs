using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>The save store's setup and the player's profile, as every scene carries them.</summary>
public static class ProfileSetup
{
    /// <summary>Creates the two objects; the store setup runs first by its execution order.</summary>
    public static SaveInfo Build()
    {
        new GameObject("SaveSystemSetup").AddComponent<SaveSystemSetup>();
        // The profile loads itself when it is created, so its keys must be set first. Inside a scene build creation
        // waits for the whole tree anyway; outside one (tools, tests) the object stays inactive until they are.
        var go = new GameObject("SaveInfo");
        go.SetActive(false);
        var profile = go.AddComponent<SaveInfo>();
        // Both scenes must use the same keys, or one scene would not find what the other saved.
        profile.UseStandardKeyNames();
        go.SetActive(true);
        return profile;
    }
}
