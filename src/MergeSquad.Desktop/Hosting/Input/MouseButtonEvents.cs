using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeSquad.Desktop.Hosting.Input;

/// <summary>
/// Left-button presses as the window system sends them, ahead of the library's own handler, which
/// it still calls. The library builds its window layer in and exports none of it, so the layer's
/// "set mouse button handler" call is found in the library file's symbol table, checked against
/// two calls the library does export. Where that is not possible (a stripped build, another
/// system) nothing is hooked and only the library's polled state counts.
/// </summary>
public static unsafe class MouseButtonEvents
{
    private const string SetHandler = "glfwSetMouseButtonCallback";
    private const int LeftButton = 0;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_library;
    private static PressLatch? s_latch;
    private static bool s_hooked;

    /// <summary>Sends every left press to <paramref name="latch"/> from now on; false when the handler could not be set.</summary>
    public static bool Hook(PressLatch latch)
    {
        // Set once per window: set again, the library's handler would come back as our own.
        if (s_hooked)
        {
            s_latch = latch;
            return true;
        }

        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || !OperatingSystem.IsLinux())
        {
            return false;
        }

        nint set = FindSetHandler();
        if (set == 0)
        {
            return false;
        }

        s_latch = latch;
        var setHandler = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)set;
        s_library = setHandler(window, &OnButton);
        s_hooked = true;
        return true;
    }

    /// <summary>Whether the window layer's handler call can be found in the library as loaded here (no window needed).</summary>
    public static bool CanHook => OperatingSystem.IsLinux() && FindSetHandler() != 0;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == Press)
        {
            s_latch?.Press();
        }

        if (s_library != null)
        {
            s_library(window, button, action, mods);
        }
    }

    private static nint FindSetHandler()
    {
        try
        {
            nint lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint getHandle = NativeLibrary.GetExport(lib, "GetWindowHandle");
            nint isDown = NativeLibrary.GetExport(lib, "IsMouseButtonDown");
            string? file = MappedFile(getHandle);
            if (file == null)
            {
                return 0;
            }

            Dictionary<string, ulong> symbols = FunctionSymbols(File.ReadAllBytes(file), "GetWindowHandle", "IsMouseButtonDown", SetHandler);
            if (symbols.Count != 3)
            {
                return 0;
            }

            // Where the file is loaded: both exported calls must agree on it, or the table is not this library's.
            long bias = getHandle - (long)symbols["GetWindowHandle"];
            if (isDown - (long)symbols["IsMouseButtonDown"] != bias)
            {
                return 0;
            }

            return (nint)(bias + (long)symbols[SetHandler]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentOutOfRangeException or BadImageFormatException or FormatException or OverflowException)
        {
            return 0;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            string[] parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6)
            {
                continue;
            }

            string[] range = parts[0].Split('-');
            if (Convert.ToUInt64(range[0], 16) <= at && at < Convert.ToUInt64(range[1], 16))
            {
                string path = parts[5].Trim();
                return path.StartsWith('/') ? path : null;
            }
        }

        return null;
    }

    /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's full symbol table.</summary>
    private static Dictionary<string, ulong> FunctionSymbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        ReadOnlySpan<byte> s = elf;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        const uint SymbolTable = 2;
        const int FunctionType = 2;
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            ReadOnlySpan<byte> sh = s.Slice((int)(shoff + (long)i * shentsize), shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable)
            {
                continue;
            }

            int offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            int size = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            int entsize = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            ReadOnlySpan<byte> strtab = s.Slice((int)(shoff + (long)link * shentsize), shentsize);
            int strOffset = (int)BinaryPrimitives.ReadUInt64LittleEndian(strtab[0x18..]);
            for (int e = 0; entsize > 0 && e < size / entsize; e++)
            {
                ReadOnlySpan<byte> sym = s.Slice(offset + e * entsize, entsize);
                if ((sym[4] & 0xF) != FunctionType)
                {
                    continue;
                }

                int nameAt = strOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                int end = s[nameAt..].IndexOf((byte)0);
                string name = System.Text.Encoding.ASCII.GetString(s.Slice(nameAt, end));
                if (wanted.Contains(name))
                {
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
        }

        return found;
    }
}
