namespace MergeSquad.Game.Content.Levels;

/// <summary>
/// A level file that breaks the format. Each problem names the file and the field; the message
/// holds one line per problem, in the order they stand in the file.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, string field, string problem)
        : this(file, new[] { (field, problem) })
    {
    }

    public LevelFormatException(string file, IReadOnlyList<(string Field, string Problem)> problems)
        : base(string.Join("\n", problems.Select(p => Line(file, p.Field, p.Problem))))
    {
        if (problems.Count == 0)
        {
            throw new ArgumentException("a level format error needs at least one problem", nameof(problems));
        }

        File = file;
        Field = problems[0].Field;
        Lines = problems.Select(p => Line(file, p.Field, p.Problem)).ToList();
    }

    public string File { get; }

    /// <summary>The field of the first problem.</summary>
    public string Field { get; }

    /// <summary>One line per problem: "file: field: problem".</summary>
    public IReadOnlyList<string> Lines { get; }

    private static string Line(string file, string field, string problem) => $"{file}: {field}: {problem}";
}
