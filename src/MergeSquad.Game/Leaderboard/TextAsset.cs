using System.Reflection;

namespace MergeSquad.Game.Leaderboard;

/// <summary>A text shipped with the game, read from the game's embedded resources.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }

    public string Text { get; }

    /// <summary>The embedded resource of this logical name, e.g. "Resources/names.json".</summary>
    public static TextAsset FromResource(string logicalName)
    {
        Assembly asm = typeof(TextAsset).Assembly;
        using Stream stream = asm.GetManifestResourceStream(logicalName)
            ?? throw new InvalidOperationException($"The game has no embedded resource '{logicalName}'.");
        using var reader = new StreamReader(stream);
        return new TextAsset(logicalName, reader.ReadToEnd());
    }

    public override string ToString() => Name;
}
