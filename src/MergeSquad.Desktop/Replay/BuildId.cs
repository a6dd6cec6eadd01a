using System.Globalization;
using System.Reflection;
using System.Text;

namespace MergeSquad.Desktop.Replay;

/// <summary>
/// Which build this is, for replays: the module ids of the three game assemblies. The compiler
/// derives them from the code, so the same source built the same way gives the same id, and any
/// change to what the simulation runs gives another, under which an old replay would play a
/// different game.
/// </summary>
public static class BuildId
{
    private static string? s_current;

    public static string Current => s_current ??= Compute();

    private static string Compute()
    {
        var sb = new StringBuilder();
        foreach (Assembly a in new[] { typeof(Engine.World).Assembly, typeof(Game.Flow.GameManager).Assembly, typeof(BuildId).Assembly })
        {
            sb.Append(a.ManifestModule.ModuleVersionId.ToString("N", CultureInfo.InvariantCulture));
        }

        // FNV-1a over the ids: an identity, not a secret, so no cryptography library (which would
        // tie the release to the system's OpenSSL) is needed.
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.ASCII.GetBytes(sb.ToString()))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}
