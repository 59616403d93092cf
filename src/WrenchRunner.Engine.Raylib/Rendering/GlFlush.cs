using System.Runtime.InteropServices;

namespace WrenchRunner.Engine.Raylib;

/// <summary>
/// glFlush, which the back end does not wrap: it hands what was drawn so far to the GL to work on while
/// the caller goes on. It comes from the system's OpenGL library (every desktop one exports it); where
/// that library cannot be found, flushing does nothing and the GL works on the frame as it did before.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = Load();

    public static bool Available => s_flush != null;

    public static void Flush()
    {
        if (s_flush != null) s_flush();
    }

    private static delegate* unmanaged<void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        }
        return null;
    }
}
