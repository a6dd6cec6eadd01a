using System.Globalization;

namespace MergeSquad.Game.Leaderboard;

/// <summary>Names as the cards can show them: a stored name longer than any the game makes is cut short.</summary>
public static class CardNames
{
    /// <summary>The made-up names run to about twenty characters; this leaves room and no more.</summary>
    public const int MaxLength = 32;

    public static string Clip(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "";
        }

        if (name.Length <= MaxLength)
        {
            return name;
        }

        // Cut between characters as the reader sees them, never inside one.
        var parts = StringInfo.GetTextElementEnumerator(name);
        int count = 0, end = 0;
        while (parts.MoveNext() && count < MaxLength - 1)
        {
            count++;
            end = parts.ElementIndex + parts.GetTextElement().Length;
        }

        return end >= name.Length ? name : name[..end] + "…";
    }
}
