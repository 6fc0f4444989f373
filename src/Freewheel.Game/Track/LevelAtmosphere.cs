/*
 * Copies this level's sky colours and fog into the current render world's settings on each enable;
 * disabling restores nothing, so the values stay until other code overwrites them.
 */
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;

namespace Freewheel.Game.Track;

/// <summary>The sky and fog of a level, applied when its level object is switched on.</summary>
public sealed class LevelAtmosphere : Behaviour
{
    public Color skyTop = new(0.29f, 0.56f, 0.93f);
    public Color skyHorizon = new(0.80f, 0.90f, 0.98f);
    public Color skyGround = new(0.62f, 0.70f, 0.62f);
    public Color fog = new(0.82f, 0.90f, 0.97f);
    /// <summary>
    /// Linear fog thickens evenly between these two distances: with the defaults, an object 220
    /// away is half fogged, (220 - 60) / (380 - 60).
    /// </summary>
    public float fogStart = 60f, fogEnd = 380f;

    protected override void OnEnable()
    {
        var s = RenderWorld.Current.Settings;
        s.SkyTop = skyTop;
        s.SkyHorizon = skyHorizon;
        s.SkyGround = skyGround;
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = fog;
        s.FogStart = fogStart;
        s.FogEnd = fogEnd;
    }
}
