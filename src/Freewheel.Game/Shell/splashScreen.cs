using System.Collections;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Shell;

/// <summary>The boot splash: wakes the ad layer, shows the top banner and hands over to the hub.</summary>
public sealed class splashScreen : Behaviour
{
    public Image? FillImage;
    public float LoadTime = 4f;

    protected override void Start() => StartCoroutine(Sequence());

    IEnumerator Sequence()
    {
        App.KeepScreenAwake = true;
        AdLayer.Current?.Initialize();
        yield return Wait.Seconds(3f);
        AdLayer.Current?.ShowBanner(BannerPosition.Top, BannerType.Banner);
        yield return Wait.Seconds(3f);
        Scenes.Load(1);
    }

    protected override void Update()
    {
        if (FillImage != null) FillImage.FillAmount += 1f / LoadTime * Time.DeltaTime;
    }
}
