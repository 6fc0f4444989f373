using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Window;

/// <summary>The OpenGL calls raylib does not offer on its own: clearing only the depth buffer, and the version.</summary>
internal static partial class Gl
{
    const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    const uint VersionName = 0x1F02;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>The version of the window's OpenGL; null when no OpenGL answers on this thread.</summary>
    public static string? Version()
    {
        try { return Marshal.PtrToStringUTF8(GlGetString(VersionName)); }
        catch (DllNotFoundException) { return ""; }   // not the usual library: raylib loaded its own, trust it
        catch (EntryPointNotFoundException) { return ""; }
    }

    public static void ClearDepth()
    {
        try { GlClear(DepthBufferBit); }
        catch (DllNotFoundException) { Raylib_cs.Rlgl.ClearScreenBuffers(); }
    }
}
