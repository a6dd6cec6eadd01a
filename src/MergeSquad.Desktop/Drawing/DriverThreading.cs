using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// Asks a Mesa driver (the software renderer among them) to run the game's OpenGL commands on a
/// thread of its own: the driver's own work per corner (for a software renderer, all of it) then
/// runs while this thread goes on with the next frame, instead of in its frame. Asked before the
/// window opens, unless the player's environment says otherwise; other drivers never read it. The
/// frame sends its bulk data through buffers mapped for good, so nothing makes this thread wait on
/// the driver's one before the swap.
/// </summary>
public static partial class DriverThreading
{
    public const string Variable = "mesa_glthread";

    /// <summary>The driver's switch for its notes on the terminal, which would tell of the variable above on every start.</summary>
    public const string NotesVariable = "MESA_DEBUG";

    public static void Request()
    {
        // The driver reads the process's own environment, which the runtime's setter leaves alone.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null)
        {
            return;
        }

        _ = SetEnv(Variable, "true", 0);
        if (Environment.GetEnvironmentVariable(NotesVariable) == null)
        {
            _ = SetEnv(NotesVariable, "silent", 0);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
