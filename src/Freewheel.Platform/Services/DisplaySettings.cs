using Freewheel.Platform.Core;

namespace Freewheel.Platform.Services;

/// <summary>
/// How the game wants its window: fullscreen or a window of a size, a frame-rate cap and vertical sync. The game
/// writes it; the window applies each change at the start of its next frame (a headless run only keeps the values).
/// </summary>
public sealed class DisplaySettings
{
    public const int MinWidth = 800, MinHeight = 600, MaxWidth = 7680, MaxHeight = 4320;

    bool _fullscreen, _vsync = true;
    int _width = 1280, _height = 720, _frameRateCap = 60;

    /// <summary>Goes up by one with every change, so the window sees that there is something to apply.</summary>
    public int Version { get; private set; }

    public bool Fullscreen { get => _fullscreen; set { if (_fullscreen != value) { _fullscreen = value; Version++; } } }

    /// <summary>The window's size when not fullscreen, kept within 800×600 … 7680×4320.</summary>
    public int Width => _width;
    public int Height => _height;

    public void SetWindowSize(int width, int height)
    {
        width = Math.Clamp(width, MinWidth, MaxWidth);
        height = Math.Clamp(height, MinHeight, MaxHeight);
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Version++;
    }

    /// <summary>Frames per second at most; 0 leaves the rate to vertical sync or the machine.</summary>
    public int FrameRateCap
    {
        get => _frameRateCap;
        set { value = Math.Clamp(value, 0, 1000); if (_frameRateCap != value) { _frameRateCap = value; Version++; } }
    }

    public bool VSync { get => _vsync; set { if (_vsync != value) { _vsync = value; Version++; } } }

    /// <summary>The window reports what it really is (after F11, say) without counting it as a change to apply.</summary>
    public void Observe(bool fullscreen, int width, int height)
    {
        _fullscreen = fullscreen;
        if (!fullscreen)
        {
            _width = Math.Clamp(width, MinWidth, MaxWidth);
            _height = Math.Clamp(height, MinHeight, MaxHeight);
        }
    }

    /// <summary>The running engine's display settings, made on first use.</summary>
    public static DisplaySettings For(Engine engine)
    {
        var d = engine.GetService<DisplaySettings>();
        if (d == null) { d = new DisplaySettings(); engine.SetService(d); }
        return d;
    }
}
