using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Engine.Raylib;

/// <summary>
/// Counts mouse-button presses as the window system delivers them. raylib keeps only each button's
/// level, written from its callback and read once per frame, so a press and release that arrive
/// between two frames (a fast click, a touchpad tap) leave no trace there. This sits in front of
/// raylib's own mouse-button callback, counts each press and passes every event on unchanged.
/// raylib does not export the call that sets the callback; it is found by name in the library's
/// symbol table (the Linux build ships with one). Where it cannot be found, <see cref="Install"/>
/// returns false and only levels are known. Game thread only (callbacks run inside raylib's poll).
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const string SetCallbackSymbol = "glfwSetMouseButtonCallback";
    private const int PressAction = 1;

    private static readonly int[] s_presses = new int[3];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_next;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> s_setCallback;
    private static bool s_looked;
    private static bool s_reported;
    private static string? s_missing;
    private static IntPtr s_window;

    /// <summary>Why presses are not counted, when they are not; null once installed.</summary>
    public static string? Missing => s_missing;

    /// <summary>
    /// Installs the counter on the current window unless it is there already (a window opened later in
    /// the process gets it too); true when presses are counted. Says once in the log when they cannot be.
    /// </summary>
    public static bool EnsureInstalled()
    {
        var window = (IntPtr)Rl.GetWindowHandle();
        if (window != IntPtr.Zero && window == s_window) return true;
        if (Install()) return true;
        if (!s_reported && s_setCallback is null)
        {
            s_reported = true;
            Log.Warning($"Mouse presses are read as levels only ({s_missing}): a click faster than a frame may be lost.");
        }
        return false;
    }

    /// <summary>The window is closing: a window opened later may reuse its handle and must get the counter anew.</summary>
    public static void Forget()
    {
        s_window = IntPtr.Zero;
        Array.Clear(s_presses);
    }

    /// <summary>Puts the counter in front of the current window's mouse-button callback; true when presses are now counted.</summary>
    public static bool Install()
    {
        if (!s_looked)
        {
            s_looked = true;
            s_setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)FindSetCallback(out s_missing);
        }
        if (s_setCallback is null) return false;
        var window = (IntPtr)Rl.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            s_missing = "no window is open";
            return false;
        }
        var counter = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
        var previous = s_setCallback(window, counter);
        // Installed twice on one window, the previous callback is this one; keep raylib's.
        if (previous != counter) s_next = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        Array.Clear(s_presses);
        s_window = window;
        s_missing = null;
        return true;
    }

    /// <summary>The presses of <paramref name="button"/> counted since the last call, then zero.</summary>
    public static int TakePresses(MouseButton button)
    {
        int n = s_presses[(int)button];
        s_presses[(int)button] = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // The window system's buttons 0, 1 and 2 are left, right and middle, as the engine's are.
        if (action == PressAction && (uint)button < (uint)s_presses.Length) s_presses[button]++;
        if (s_next is not null) s_next(window, button, action, mods);
    }

    /// <summary>
    /// The address of the callback setter inside the loaded raylib library: its offset from an exported
    /// function in the file's symbol table, added to where that export was loaded. A second export must
    /// give the same load address, or the file read is not the one loaded and nothing is returned.
    /// </summary>
    private static IntPtr FindSetCallback(out string? missing)
    {
        missing = null;
        try
        {
            if (!OperatingSystem.IsLinux())
            {
                missing = "presses are counted on Linux only";
                return IntPtr.Zero;
            }
            var path = LoadedLibraryPath("libraylib.so");
            if (path is null)
            {
                missing = "the raylib library was not found among the loaded files";
                return IntPtr.Zero;
            }
            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), "GetWindowHandle", "InitWindow", SetCallbackSymbol);
            var library = NativeLibrary.Load(path);
            if (symbols.Count < 3
                || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var first)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out var second))
            {
                missing = "the raylib library has no symbol table to find its callback setter in";
                return IntPtr.Zero;
            }
            long loadAddress = first - (long)symbols["GetWindowHandle"];
            if (second - (long)symbols["InitWindow"] != loadAddress)
            {
                missing = "the raylib library on disk does not match the one loaded";
                return IntPtr.Zero;
            }
            return (IntPtr)(loadAddress + (long)symbols[SetCallbackSymbol]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            missing = "the raylib library could not be read: " + e.Message;
            return IntPtr.Zero;
        }
    }

    /// <summary>The path of the first file mapped into this process whose name starts with <paramref name="prefix"/>.</summary>
    private static string? LoadedLibraryPath(string prefix)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(prefix, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Function symbols of a little-endian 64-bit ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int FunctionType = 2;

    /// <summary>The values (offsets in the loaded image) of those of <paramref name="names"/> that the file defines as functions.</summary>
    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> file, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F') return found;
        if (file[4] != 2 || file[5] != 1) return found;
        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (entrySize < 64 || sectionTable <= 0 || sectionTable + (long)entrySize * count > file.Length) return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var section = file.Slice((int)(sectionTable + (long)i * entrySize), entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            long symbolSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            if (link >= count || symbolSize < 24 || offset < 0 || offset + size > file.Length) continue;
            var strings = file.Slice((int)(sectionTable + (long)link * entrySize), entrySize);
            long stringsOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            long stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsOffset < 0 || stringsOffset + stringsSize > file.Length) continue;
            var table = file.Slice((int)stringsOffset, (int)stringsSize);
            for (long at = offset; at + symbolSize <= offset + size; at += symbolSize)
            {
                var symbol = file.Slice((int)at, 24);
                if ((symbol[4] & 0xF) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= table.Length) continue;
                var rest = table[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }
}
