/*
 * Runs DisplayCheck against virtual X screens with and without GLX and against a display with no
 * server, checking both the verdict and that no OpenGL library gets mapped into the test process.
 */
using Freewheel.Desktop.Window;

namespace Freewheel.Playtests.Window;

/// <summary>The check before the window opens asks the X server only and leaves OpenGL to the window.</summary>
public class DisplayCheckTests
{
    /// <summary>
    /// The last column of a maps line is the mapped file's path; lines without one end in another
    /// field, which the prefix drops. The prefix also catches relatives such as libGLX, and
    /// Distinct merges a library's several segments.
    /// </summary>
    static string[] GlLibrariesMapped() =>
        File.ReadLines("/proc/self/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Last())
            .Where(p => Path.GetFileName(p).StartsWith("libGL", StringComparison.Ordinal)).Distinct().ToArray();

    [Fact]
    public void A_display_with_OpenGL_passes_without_loading_OpenGL_into_the_game()
    {
        Assert.Empty(GlLibrariesMapped()); // nothing in this test process draws
        using var screen = new VirtualScreen(640, 480);
        using (var probe = DisplayCheck.Check(out var why, screen.Display))
        {
            Assert.True(probe != null, why);
            // Checked while the probe is still open, and again once it is disposed.
            Assert.Empty(GlLibrariesMapped());
        }
        Assert.Empty(GlLibrariesMapped());
    }

    [Fact]
    public void A_display_without_OpenGL_or_without_a_server_is_refused_with_the_reason()
    {
        using var screen = new VirtualScreen(640, 480, "-extension", "GLX");
        Assert.Null(DisplayCheck.Check(out var why, screen.Display));
        Assert.Equal("the X display offers no OpenGL (GLX)", why);

        Assert.Null(DisplayCheck.Check(out why, ":9871"));
        Assert.Equal("cannot connect to the X display :9871", why);
        Assert.Empty(GlLibrariesMapped());
    }
}
