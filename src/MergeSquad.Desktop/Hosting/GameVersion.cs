using System.Reflection;

namespace MergeSquad.Desktop.Hosting;

/// <summary>The game's name and version, as the build sets it once for the program and its packages.</summary>
public static class GameVersion
{
    public const string Name = "MergeSquad";

    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What --version prints and the pause panel shows.</summary>
    public static string Line => $"{Name} {Number}";
}
