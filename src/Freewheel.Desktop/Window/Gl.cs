using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Window;

/// <summary>The one OpenGL call raylib does not offer on its own: clearing only the depth buffer.</summary>
internal static partial class Gl
{
    const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    public static void ClearDepth()
    {
        try { GlClear(DepthBufferBit); }
        catch (DllNotFoundException) { Raylib_cs.Rlgl.ClearScreenBuffers(); }
    }
}
