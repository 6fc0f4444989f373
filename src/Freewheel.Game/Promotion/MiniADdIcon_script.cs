using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Promotion;

/// <summary>
/// The small promotion icon of the menus. Its own frame image is hidden at start (the picture is a child);
/// on Android it takes itself off the screen. Its close button hides it for 11 seconds.
/// </summary>
public sealed class MiniADdIcon_script : Behaviour
{
    public const float ComeBackSeconds = 11f;

    /// <summary>The link a click opens.</summary>
    public string miniicon_url = "";
    /// <summary>The house app the icon promotes; set by the scene.</summary>
    public string promotedPackage = "";

    protected override void Start()
    {
        miniicon_url = "";
        var image = GetComponent<Image>();
        if (image != null) image.Enabled = false;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;
        if (image == null && sprite == null && GetComponent<MeshFilter>() == null) return;
        if (App.IsAndroid) { GameObject.SetActive(false); return; }
        if (promotedPackage.Length > 0) miniicon_url = GifImage.StorePrefix + promotedPackage;
    }

    public void OnMiniaddicon() => App.OpenUrl(miniicon_url);

    public void OnCrossbtn()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        // The icon is inactive meanwhile, so a persistent helper brings it back.
        ComeBack.After(GameObject, ComeBackSeconds);
    }

    /// <summary>Turns an object on again after some seconds, from outside it.</summary>
    sealed class ComeBack : Behaviour
    {
        GameObject? _target;
        float _at;

        public static void After(GameObject target, float seconds)
        {
            var go = new GameObject("MiniIconComeBack");
            var c = go.AddComponent<ComeBack>();
            c._target = target;
            c._at = Time.Now + seconds;
        }

        protected override void Update()
        {
            if (Time.Now < _at) return;
            _target?.SetActive(true);
            GameObject.Destroy(GameObject);
        }
    }
}
