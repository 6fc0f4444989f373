using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;

namespace Freewheel.Platform.UI;

/// <summary>
/// Plays a list of frames, each with its delay, on the image of its object. The loop count follows the GIF
/// file: -1 loops for ever, 0 plays once, N plays N + 1 times; after the last play the last frame stays.
/// An empty list shows nothing. Real time drives it, so a paused game keeps its banners moving.
/// </summary>
public sealed class GifPlayer : Behaviour
{
    IReadOnlyList<Texture2D> _frames = Array.Empty<Texture2D>();
    IReadOnlyList<float> _delays = Array.Empty<float>();
    int _loopCount;
    int _playsDone;
    float _left;

    public int FrameIndex { get; private set; }
    public int FrameCount => _frames.Count;
    public bool IsPlaying { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Play(IReadOnlyList<Texture2D> frames, IReadOnlyList<float> delays, int loopCount, int width, int height)
    {
        _frames = frames;
        _delays = delays;
        _loopCount = loopCount;
        Width = width;
        Height = height;
        _playsDone = 0;
        FrameIndex = 0;
        _left = DelayOf(0);
        IsPlaying = frames.Count > 1;
        Show();
    }

    public void Stop()
    {
        _frames = Array.Empty<Texture2D>();
        _delays = Array.Empty<float>();
        IsPlaying = false;
        FrameIndex = 0;
        Show();
    }

    float DelayOf(int i) => i < _delays.Count && _delays[i] >= GifDecoder.MinDelay ? _delays[i] : GifDecoder.MinDelay;

    void Show()
    {
        if (GetComponent<Image>() is not { } image) return;
        image.Texture = _frames.Count > 0 ? _frames[FrameIndex] : null;
        if (image.Enabled != _frames.Count > 0) image.Enabled = _frames.Count > 0;
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        int shown = FrameIndex;
        _left -= Time.UnscaledDeltaTime;
        // A long hitch steps several frames, never more than one lap.
        for (int guard = 0; _left <= 0f && guard < _frames.Count; guard++)
        {
            if (FrameIndex + 1 < _frames.Count) FrameIndex++;
            else if (_loopCount < 0 || ++_playsDone <= _loopCount) FrameIndex = 0;
            else { IsPlaying = false; break; }
            _left += DelayOf(FrameIndex);
        }
        if (_left <= 0f) _left = DelayOf(FrameIndex);
        if (FrameIndex != shown) Show();
    }
}
