using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Window;

/// <summary>The OpenGL calls raylib does not offer on its own: clearing only the depth buffer, the depth test's
/// comparison, copying a framebuffer to the screen, and the version.</summary>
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

    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000, Nearest = 0x2600;

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddress(string name);

    static unsafe delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    static bool _blitLooked;

    /// <summary>
    /// Copies the colour of a framebuffer of the screen's size onto the screen as it stands, pixel for pixel. A software
    /// rasteriser copies the memory, where drawing the same picture as a textured rectangle shades every pixel. False
    /// where the call is not to be had (then nothing was done).
    /// </summary>
    public static unsafe bool CopyToScreen(uint framebuffer, int width, int height)
    {
        if (!_blitLooked)
        {
            _blitLooked = true;
            try { _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GetProcAddress("glBlitFramebuffer"); }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }
        if (_blit == null) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        _blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Raylib_cs.Rlgl.BindFramebuffer(Framebuffer, 0);
        return true;
    }

    const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static unsafe partial void GlReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    /// <summary>The colour of one pixel of the buffer being drawn (x right, y up from the bottom), or null without OpenGL.</summary>
    public static unsafe Raylib_cs.Color? ReadPixel(int x, int y)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        uint px = 0;
        try { GlReadPixels(x, y, 1, 1, Rgba, UnsignedByte, &px); }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
        return new Raylib_cs.Color((byte)px, (byte)(px >> 8), (byte)(px >> 16), (byte)(px >> 24));
    }

    const uint Less = 0x0201, LessOrEqual = 0x0203;

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void GlDepthFunc(uint func);

    /// <summary>
    /// Whether a pixel must be strictly nearer than what is drawn there to pass the depth test, or nearer or as near
    /// (the ordinary test, as raylib sets it).
    /// </summary>
    public static void DepthTestStrict(bool strict)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try { GlDepthFunc(strict ? Less : LessOrEqual); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    public static void ClearDepth()
    {
        try { GlClear(DepthBufferBit); }
        catch (DllNotFoundException) { Raylib_cs.Rlgl.ClearScreenBuffers(); }
    }
}
