/*
 * Draws whatever the ad layer says is on show, and keeps no advert state of its own beyond which
 * banner sits in which slot. Create makes a persistent canvas, and Build then constructs every
 * widget once, hidden. The layer's Changed event only marks the overlay dirty; the next LateUpdate
 * runs Rebuild, which assigns visible banners to slots and fills in the full-screen panel.
 * LateUpdate then refreshes the values that move with time: progress, countdown and close button.
 * Clicks go back to the layer through ClickBanner and CloseShowing.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Ads;

/// <summary>
/// Draws the ad layer's house adverts on a canvas above every scene: banner strips at the top and
/// bottom, the medium rectangle, and the full-screen interstitial or rewarded video with its countdown
/// and close button ("CloseShowing"). Lives in the persistent scene for the whole run.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    /// <summary>
    /// One pool shared by top and bottom; visible banners beyond the fourth are not drawn.
    /// </summary>
    const int MaxBanners = 4;
    const float StripWidth = 600f, StripHeight = 64f, RectWidth = 320f, RectHeight = 260f;

    static readonly Color Dim = new(0.04f, 0.06f, 0.1f, 0.92f);
    /// <summary>
    /// Ready-made texts for 0 to 99, so the countdown allocates no string as it ticks; LateUpdate
    /// clamps its index to this range.
    /// </summary>
    static readonly string[] Seconds = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    AdLayer _ads = null!;
    readonly BannerSlot[] _slots = new BannerSlot[MaxBanners];
    GameObject _full = null!;
    Image _fullCard = null!, _fullProgress = null!, _fullArt = null!;
    Label _fullHeadline = null!, _fullLine = null!, _fullKind = null!, _fullCountdown = null!, _fullHint = null!;
    Button _close = null!;
    /// <summary>
    /// Number now in the countdown label; -1 can't equal a real count, so it forces the next write.
    /// </summary>
    int _shownSeconds = -1;
    /// <summary>
    /// Starts true so that the first LateUpdate picks up adverts the layer held before Build
    /// subscribed.
    /// </summary>
    bool _dirty = true;

    /// <summary>
    /// Widgets of one reusable strip. Banner is the advert it currently stands for, null while the
    /// slot is unused.
    /// </summary>
    sealed class BannerSlot
    {
        public GameObject Root = null!;
        public UiTransform Rect = null!;
        public Image Back = null!;
        public Label Headline = null!, Line = null!;
        public HouseBanner? Banner;
    }

    /// <summary>Creates the overlay for <paramref name="ads"/> in the persistent scene.</summary>
    public static HouseAdOverlay Create(AdLayer ads)
    {
        var go = new GameObject("HouseAds");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<UiTransform>().Stretch();
        go.AddComponent<Canvas>().SortOrder = 1000;
        // Build has to follow at once, because LateUpdate reads the layer and the widgets that
        // only Build sets.
        var overlay = go.AddComponent<HouseAdOverlay>();
        overlay.Build(ads);
        return overlay;
    }

    void Build(AdLayer ads)
    {
        _ads = ads;
        // Setting a flag instead of rebuilding here lets several changes before one LateUpdate
        // cost a single rebuild.
        _ads.Changed += () => _dirty = true;
        for (int i = 0; i < MaxBanners; i++) _slots[i] = BuildSlot(i);

        _full = UiFactory.FullPanel("HouseAdFullScreen", this, Dim).GameObject;

        _fullCard = UiFactory.Box("AdCard", _full.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(980f, 540f), Color.White, 32f);
        _fullArt = UiFactory.Box("AdArt", _fullCard.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(900f, 250f), Color.White, 24f);
        _fullKind = Text(_fullArt.Transform, "AdKind", "", 24f, new Color(1f, 1f, 1f, 0.85f), new Vector2(0f, 1f), new Vector2(120f, -30f), new Vector2(220f, 40f), bold: true);
        _fullHeadline = Text(_fullArt.Transform, "AdHeadline", "", 76f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(860f, 110f), bold: true);
        _fullLine = Text(_fullCard.Transform, "AdLine", "", 34f, new Color(0.12f, 0.16f, 0.23f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(900f, 60f));
        _fullHint = Text(_fullCard.Transform, "AdHint", "", 24f, new Color(0.42f, 0.48f, 0.56f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(900f, 40f));

        var bar = UiFactory.Box("AdProgress", _fullCard.Transform, new Vector2(0.5f, 0f), new Vector2(-40f, 70f), new Vector2(760f, 22f), new Color(0.9f, 0.92f, 0.95f, 1f), 11f);
        _fullProgress = UiFactory.Box("Fill", bar.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 22f), Color.White, 11f);
        _fullProgress.FillMethod = FillMethod.Horizontal;
        var ring = UiFactory.Box("AdCountdownRing", _fullCard.Transform, new Vector2(1f, 0f), new Vector2(-70f, 70f), new Vector2(76f, 76f), new Color(0.12f, 0.16f, 0.23f, 1f), 38f);
        _fullCountdown = Text(ring.Transform, "AdCountdown", "", 34f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f), bold: true);

        var closeGo = new GameObject("CloseShowing", _full.Transform);
        // Parented to the full-screen panel, not the card, so the button is placed from the
        // panel's top right corner.
        closeGo.AddComponent<UiTransform>().Place(new Vector2(1f, 1f), new Vector2(-60f, -56f), new Vector2(72f, 72f));
        var closeImg = closeGo.AddComponent<Image>();
        closeImg.Color = new Color(1f, 1f, 1f, 0.95f);
        closeImg.CornerRadius = 36f;
        _close = closeGo.AddComponent<Button>();
        // Only asks the layer to close; the panel disappears when Rebuild finds Showing null.
        _close.OnClick.Add(() => _ads.CloseShowing());
        // An advert covers the scene like any dialog: Escape closes it early, the ride holds still under it.
        _full.AddComponent<ModalPanel>().BackButton = _close;
        Text(closeGo.Transform, "Glyph", "X", 36f, new Color(0.12f, 0.16f, 0.23f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), bold: true);

        _full.SetActive(false);
    }

    BannerSlot BuildSlot(int index)
    {
        var root = new GameObject("HouseBanner" + index, Transform);
        var rect = root.AddComponent<UiTransform>();
        var back = root.AddComponent<Image>();
        back.CornerRadius = 14f;
        var slot = new BannerSlot { Root = root, Rect = rect, Back = back };
        var button = root.AddComponent<Button>();
        // Reads the slot's banner at click time, so one handler serves whichever banner Rebuild
        // last put there.
        button.OnClick.Add(() => { if (slot.Banner != null) _ads.ClickBanner(slot.Banner); });
        var tag = UiFactory.Box("AdTag", root.Transform, new Vector2(0f, 1f), new Vector2(26f, -16f), new Vector2(40f, 22f), new Color(1f, 1f, 1f, 0.9f), 6f);
        Text(tag.Transform, "Text", "AD", 16f, new Color(0.2f, 0.2f, 0.2f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 22f), bold: true);
        slot.Headline = Text(root.Transform, "Headline", "", 26f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(StripWidth - 100f, 32f), bold: true);
        slot.Line = Text(root.Transform, "Line", "", 18f, new Color(1f, 1f, 1f, 0.9f), new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(StripWidth - 100f, 24f));
        root.SetActive(false);
        return slot;
    }

    static Label Text(Transform parent, string name, string text, float size, Color colour, Vector2 anchor, Vector2 position, Vector2 box, bool bold = false) =>
        UiFactory.CentredLabel(name, parent, text, size, colour, anchor, position, box, bold: bold);

    /// <summary>
    /// Unpacks red from the top byte down to alpha in the lowest: 0x3366CCFF gives 51, 102, 204,
    /// 255.
    /// </summary>
    static Color Accent(HouseAdCreative c) =>
        Color.FromBytes((byte)(c.Accent >> 24), (byte)(c.Accent >> 16), (byte)(c.Accent >> 8), (byte)c.Accent);

    protected internal override void LateUpdate()
    {
        // Goes first because Rebuild resets the shown seconds, which the code below then writes
        // again in the same frame.
        if (_dirty) Rebuild();
        var ad = _ads.Showing;
        if (ad == null) return;
        _fullProgress.FillAmount = ad.Kind == AdKind.RewardedVideo ? ad.Progress : 1f;
        // SecondsLeft is never below 0, so only the top needs a limit: with 120 seconds left the
        // label reads 99 until the count drops under that.
        int secs = Math.Min(ad.SecondsLeft, Seconds.Length - 1);
        if (secs != _shownSeconds)
        {
            _shownSeconds = secs;
            _fullCountdown.Text = Seconds[secs];
        }
        // Polled each frame, since an interstitial becomes closable merely by time passing.
        _close.Interactable = ad.CanClose;
    }

    void Rebuild()
    {
        _dirty = false;
        var banners = _ads.Banners;
        int top = 0, bottom = 0, slot = 0;
        // Hidden banners are skipped without using up a slot, so the slot index can lag behind the
        // list index.
        for (int i = 0; i < banners.Count && slot < MaxBanners; i++)
        {
            var b = banners[i];
            if (!b.Visible) continue;
            var s = _slots[slot++];
            s.Banner = b;
            bool rect = b.Size == BannerSize.MediumRectangle;
            var size = rect ? new Vector2(RectWidth, RectHeight) : new Vector2(StripWidth, StripHeight);
            bool atTop = b.Position == BannerPosition.Top;
            // Each edge stacks separately, moving 72 units inwards per banner: strips on one edge
            // sit at 8, 80, 152 and 224.
            float offset = 8f + (atTop ? top : bottom) * (StripHeight + 8f);
            var anchor = atTop ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
            // The offset is negated at the top so that it leads down from the upper edge.
            s.Rect.Place(anchor, new Vector2(0f, atTop ? -offset : offset), size);
            if (atTop) top++; else bottom++;
            s.Back.Color = Accent(b.Creative);
            s.Headline.Text = b.Creative.Headline;
            s.Line.Text = b.Creative.Line;
            s.Root.SetActive(true);
        }
        // Slots left over from an earlier, longer list are emptied as well as hidden, so none
        // keeps a banner that has gone.
        for (; slot < MaxBanners; slot++)
        {
            _slots[slot].Banner = null;
            _slots[slot].Root.SetActive(false);
        }

        var ad = _ads.Showing;
        _full.SetActive(ad != null);
        if (ad == null) return;
        var accent = Accent(ad.Creative);
        _fullArt.Color = accent;
        _fullProgress.Color = accent;
        _fullHeadline.Text = ad.Creative.Headline;
        _fullLine.Text = ad.Creative.Line;
        bool video = ad.Kind == AdKind.RewardedVideo;
        _fullKind.Text = video ? "VIDEO" : "ADVERT";
        _fullHint.Text = video ? "Watch to the end to earn your reward. Closing early earns nothing." : "Close the advert to go on.";
        _fullCountdown.GameObject.SetActive(video);
        // The parent is the ring behind the number, which an interstitial must not show either.
        _fullCountdown.Transform.Parent!.GameObject.SetActive(video);
        _shownSeconds = -1;
    }
}
