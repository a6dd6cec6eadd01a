using System.Text;

namespace MergeSquad.Desktop.Drawing.Text;

/// <summary>
/// Puts the letters of scripts that are not simply drawn one after another into the order and
/// shapes the glyph-by-glyph layout can draw: Arabic letters joined (each in its initial, medial,
/// final or isolated form, lam-alef as one), runs of Arabic and Hebrew read right to left, and
/// Devanagari's short i drawn before the consonants it follows in writing. Other text passes
/// untouched, without allocating; a shaped text is remembered, so a name on screen is shaped once.
/// </summary>
public sealed class TextShaper
{
    /// <summary>A name seen once is kept; the game shows a few dozen at most.</summary>
    private const int MaxRemembered = 512;

    private readonly Dictionary<string, string> _shaped = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public TextShaper() => _lookup = _shaped.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The text as it is drawn, left to right.</summary>
    public ReadOnlySpan<char> Shape(ReadOnlySpan<char> text)
    {
        if (!NeedsShaping(text))
        {
            return text;
        }

        if (_lookup.TryGetValue(text, out string? known))
        {
            return known;
        }

        string shaped = ShapeText(text.ToString());
        if (_shaped.Count >= MaxRemembered)
        {
            _shaped.Clear();
        }

        _lookup[text] = shaped;
        return shaped;
    }

    public static bool NeedsShaping(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c is >= '\u0590' and <= '\u097F' || c is >= '\uFB1D' and <= '\uFEFC')
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Each line on its own: joined, reordered, then its right-to-left runs turned round.</summary>
    public static string ShapeText(string text)
    {
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = Visual(JoinArabic(ReorderDevanagari(lines[i])));
        }

        return string.Join('\n', lines);
    }

    // Arabic letters' forms in Presentation Forms-A and -B: the isolated form's code, and whether
    // the letter joins on to the next one (dual-joining) or only to the one before (right-joining).
    private static readonly Dictionary<char, (char Isolated, bool Dual)> Forms = BuildForms();

    private static Dictionary<char, (char, bool)> BuildForms()
    {
        var f = new Dictionary<char, (char, bool)>();
        void R(char c, int iso) => f[c] = ((char)iso, false);
        void D(char c, int iso) => f[c] = ((char)iso, true);
        f['\u0621'] = ('\uFE80', false);
        R('\u0622', 0xFE81); R('\u0623', 0xFE83); R('\u0624', 0xFE85); R('\u0625', 0xFE87);
        D('\u0626', 0xFE89); R('\u0627', 0xFE8D); D('\u0628', 0xFE8F); R('\u0629', 0xFE93);
        D('\u062A', 0xFE95); D('\u062B', 0xFE99); D('\u062C', 0xFE9D); D('\u062D', 0xFEA1);
        D('\u062E', 0xFEA5); R('\u062F', 0xFEA9); R('\u0630', 0xFEAB); R('\u0631', 0xFEAD);
        R('\u0632', 0xFEAF); D('\u0633', 0xFEB1); D('\u0634', 0xFEB5); D('\u0635', 0xFEB9);
        D('\u0636', 0xFEBD); D('\u0637', 0xFEC1); D('\u0638', 0xFEC5); D('\u0639', 0xFEC9);
        D('\u063A', 0xFECD); D('\u0641', 0xFED1); D('\u0642', 0xFED5); D('\u0643', 0xFED9);
        D('\u0644', 0xFEDD); D('\u0645', 0xFEE1); D('\u0646', 0xFEE5); D('\u0647', 0xFEE9);
        R('\u0648', 0xFEED); R('\u0649', 0xFEEF); D('\u064A', 0xFEF1);

        // Persian and Urdu letters.
        D('\u067E', 0xFB56); D('\u0686', 0xFB7A); R('\u0698', 0xFB8A); D('\u06A9', 0xFB8E);
        D('\u06AF', 0xFB92); D('\u06CC', 0xFBFC);
        return f;
    }

    /// <summary>Lam followed by these alefs is one ligature: its isolated form.</summary>
    private static readonly Dictionary<char, char> LamAlef = new()
    {
        ['\u0622'] = '\uFEF5', ['\u0623'] = '\uFEF7', ['\u0625'] = '\uFEF9', ['\u0627'] = '\uFEFB',
    };

    private const char Tatweel = '\u0640';

    /// <summary>Vowel marks and the like sit on a letter and never break its joining.</summary>
    private static bool IsTransparent(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static bool JoinsForward(char c) => c == Tatweel || (Forms.TryGetValue(c, out var f) && f.Dual);

    private static bool JoinsBackward(char c) => c == Tatweel || Forms.ContainsKey(c) && c != '\u0621';

    /// <summary>Arabic letters in logical order, each replaced by its form in context.</summary>
    public static string JoinArabic(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!Forms.TryGetValue(c, out var form))
            {
                sb.Append(c);
                continue;
            }

            char prev = Neighbour(s, i, -1);
            bool joinPrev = JoinsForward(prev);

            // Lam-alef: one glyph, in its final form when the lam joins the letter before.
            char next = Neighbour(s, i, 1);
            int nextAt = NeighbourIndex(s, i, 1);
            if (c == '\u0644' && LamAlef.TryGetValue(next, out char ligature))
            {
                sb.Append((char)(ligature + (joinPrev ? 1 : 0)));
                sb.Append(s, i + 1, nextAt - i - 1);
                i = nextAt;
                continue;
            }

            bool joinNext = form.Dual && JoinsBackward(next);
            int offset = form.Dual
                ? (joinPrev, joinNext) switch { (true, true) => 3, (false, true) => 2, (true, false) => 1, _ => 0 }
                : joinPrev && c != '\u0621' ? 1 : 0;
            sb.Append((char)(form.Isolated + offset));
        }

        return sb.ToString();
    }

    private static int NeighbourIndex(string s, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < s.Length; j += step)
        {
            if (!IsTransparent(s[j]))
            {
                return j;
            }
        }

        return -1;
    }

    private static char Neighbour(string s, int i, int step)
    {
        int j = NeighbourIndex(s, i, step);
        return j < 0 ? '\0' : s[j];
    }

    private const char ShortI = '\u093F';
    private const char Virama = '\u094D';

    private static bool IsDevanagariConsonant(char c) => c is >= '\u0915' and <= '\u0939' or >= '\u0958' and <= '\u095F';

    /// <summary>The short i vowel sign, written after its consonant cluster, moved in front of it, where it is drawn.</summary>
    public static string ReorderDevanagari(string s)
    {
        if (s.IndexOf(ShortI) < 0)
        {
            return s;
        }

        char[] a = s.ToCharArray();
        for (int i = 1; i < a.Length; i++)
        {
            if (a[i] != ShortI)
            {
                continue;
            }

            // Back over the cluster: a consonant (with its nukta), and any consonants joined to it by a virama.
            int start = i - 1;
            if (start >= 0 && a[start] == '\u093C')
            {
                start--;
            }

            if (start < 0 || !IsDevanagariConsonant(a[start]))
            {
                continue;
            }

            while (start >= 2 && a[start - 1] == Virama && IsDevanagariConsonant(a[start - 2]))
            {
                start -= 2;
            }

            Array.Copy(a, start, a, start + 1, i - start);
            a[start] = ShortI;
        }

        return new string(a);
    }

    private static bool IsRightToLeft(char c) => c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC';

    private static bool IsNeutral(char c) => !char.IsLetterOrDigit(c) && !IsRightToLeft(c);

    /// <summary>
    /// The line as drawn: each run of right-to-left letters (with the spaces and marks between
    /// them) turned round, numbers inside it kept reading left to right; the line itself runs
    /// left to right, as the game's texts do.
    /// </summary>
    public static string Visual(string s)
    {
        char[] a = s.ToCharArray();
        int i = 0;
        while (i < a.Length)
        {
            if (!IsRightToLeft(a[i]))
            {
                i++;
                continue;
            }

            // The run goes on over neutrals and digits while a right-to-left letter follows them.
            int end = i + 1, last = i;
            while (end < a.Length && (IsRightToLeft(a[end]) || IsNeutral(a[end]) || char.IsDigit(a[end])))
            {
                if (IsRightToLeft(a[end]))
                {
                    last = end;
                }

                end++;
            }

            Array.Reverse(a, i, last - i + 1);
            for (int d = i; d <= last; d++)
            {
                if (!char.IsDigit(a[d]))
                {
                    continue;
                }

                int e = d;
                while (e + 1 <= last && char.IsDigit(a[e + 1]))
                {
                    e++;
                }

                Array.Reverse(a, d, e - d + 1);
                d = e;
            }

            i = last + 1;
        }

        return new string(a);
    }
}
