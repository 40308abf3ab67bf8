using System.Reflection;

namespace Harrowmeade.Platform;

/// <summary>
/// The version the build was stamped with (the one number in Directory.Build.props), for anything that tells a
/// player or a bug report which build it came from.
/// </summary>
public static class AppVersion
{
    public static string Current { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
