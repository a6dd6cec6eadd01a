using System.Text;

namespace MergeSquad.Desktop.Replay;

/// <summary>
/// The lines of a replay's text, broken at '\n' only, one ahead so a reader knows which is the
/// last; a line past <see cref="ReplayFile.MaxLineChars"/> is refused before it is held whole.
/// </summary>
internal sealed class LineSource(string source, TextReader input)
{
    private readonly StringBuilder _line = new();
    private string? _ahead;
    private bool _started;
    private int _number;

    /// <summary>Whether the line last handed out is the file's last.</summary>
    public bool PeekIsLast => _ahead == null;

    /// <summary>The next line, or null at the end.</summary>
    public string? Next()
    {
        if (!_started)
        {
            _started = true;
            _ahead = ReadLine();
        }

        string? line = _ahead;
        _ahead = line == null ? null : ReadLine();
        return line;
    }

    private string? ReadLine()
    {
        _line.Clear();
        int c;
        while ((c = input.Read()) >= 0)
        {
            if (c == '\n')
            {
                _number++;
                return _line.ToString();
            }

            if (_line.Length >= ReplayFile.MaxLineChars)
            {
                throw new ReplayFormatException($"{source}: line {_number + 1} is longer than {ReplayFile.MaxLineChars} characters, longer than any line of a recorded run; it cannot be replayed");
            }

            _line.Append((char)c);
        }

        if (_line.Length == 0)
        {
            return null;
        }

        _number++;
        return _line.ToString();
    }
}
