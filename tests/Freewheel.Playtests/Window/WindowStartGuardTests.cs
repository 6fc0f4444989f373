/*
 * Checks how WindowStartGuard.FailureOf sorts single log lines: one that means the window cannot
 * start gives a reason text, another gives null. The cases are plain strings, so they need no
 * screen or running game.
 */
using Freewheel.Desktop.Window;

namespace Freewheel.Playtests.Window;

/// <summary>Which of the window library's lines mean that the window start has failed.</summary>
public class WindowStartGuardTests
{
    /// <summary>
    /// A numbered GLFW error that counts as a failure comes back as only the text after
    /// "Description: ", while the failure lines without a number come back whole. The words "Failed
    /// to initialize" do not decide it alone: the AUDIO line has them and still expects null.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :99", "X11: Failed to open display :99")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Error: 65544 Description: GLX: Failed to make context current", "GLX: Failed to make context current")]
    [InlineData("GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize GLFW")]
    [InlineData("PLATFORM: Failed to initialize graphics device", "PLATFORM: Failed to initialize graphics device")]
    [InlineData("GLAD: Cannot load OpenGL extensions", "GLAD: Cannot load OpenGL extensions")]
    // A bad hint, a missing cursor shape or feature leave a working window.
    [InlineData("GLFW: Error: 65539 Description: Invalid window hint 0x0002200C", null)]
    [InlineData("GLFW: Error: 65547 Description: X11: Standard cursor shape unavailable", null)]
    [InlineData("GLFW: Error: 65548 Description: X11: Feature unavailable", null)]
    [InlineData("GLFW: Error: oops", null)]
    [InlineData("AUDIO: Failed to initialize playback device", null)]
    [InlineData("TEXTURE: [ID 3] Texture loaded successfully", null)]
    public void A_line_that_says_the_start_failed_gives_its_reason(string line, string? reason) =>
        Assert.Equal(reason, WindowStartGuard.FailureOf(line));
}
