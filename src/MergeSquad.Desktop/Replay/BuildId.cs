using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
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

        byte[] hash = SHA256.HashData(Encoding.ASCII.GetBytes(sb.ToString()));
        return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }
}
