using System.Numerics;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Content.Sounds;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>The boot scene: splash, consent and privacy text. The game starts here.</summary>
public static class Boot
{
    public const int BuildIndex = 0;
    public const string Name = "Boot";

    /// <summary>The privacy page the consent screen links to.</summary>
    public const string PrivacyPage = "https://example.com/freewheel/privacy";

    public static void Build(Scene scene)
    {
        SoundManagerPrefab.Create();

        var canvas = Canvas("BootCanvas");
        var root = canvas.Transform;
        Backdrop(root);
        Logo(root, new Vector2(0f, 120f));

        // The splash runs once consent is given (or was given before): the fresh install waits on the panel.
        // The phone platform that asks for consent itself gets no panel, so there the splash runs at once.
        bool platformAsksConsent = Engine.Current?.GetService<AppServices>()?.Platform == RuntimePlatform.IPhonePlayer;
        var splash = Group(root, "Splash", active: platformAsksConsent);
        var fill = Bar(splash.Transform, "LoadingBar", Bottom, new Vector2(0f, 150f), new Vector2(560f, 28f), Accent);
        Text(splash.Transform, "LoadingText", "Loading…", 30f, Ink, Bottom, new Vector2(0f, 205f), new Vector2(560f, 50f), bold: true);
        var s = splash.AddComponent<splashScreen>();
        s.FillImage = fill;
        // The bar fills once, just before the hub arrives: 2 s after consent here, 6 s after start where the
        // platform asks for consent itself.
        s.LoadTime = platformAsksConsent ? 5.5f : 1.8f;

        // Consent screen.
        var consent = new GameObject("Consent", root);
        consent.AddComponent<UiTransform>().Stretch();
        var panel = Screen(consent.Transform, "PolicyPanel", Shade, active: false);
        panel.Modal(escapeCloses: false);
        var card = CardPanel(panel.Transform, "PolicyCard", new Vector2(800f, 540f));
        var c = card.Transform;
        Text(c, "Title", "Your privacy", 46f, Ink, Top, new Vector2(0f, -62f), new Vector2(700f, 70f), bold: true);
        Text(c, "Body",
            "Freewheel keeps your progress on this computer only. Our adverts are our own, and we collect no personal data.\n\nPlease read and accept our privacy policy to start riding.",
            24f, Muted, Top, new Vector2(0f, -215f), new Vector2(700f, 170f));
        var policy = consent.AddComponent<PolicyManager>();
        policy.PolicyPanel = panel;
        policy.url = PrivacyPage;
        policy.OnAcceptPolicy.Add(() => splash.SetActive(true));

        var viewer = consent.AddComponent<privacypolicy>();
        var read = Button(c, "OnPrivacyButtonClicked", "Read the policy", Bottom, new Vector2(-180f, 150f), new Vector2(300f, 64f),
            CardSoft, viewer.OnPrivacyButtonClicked, 26f, Blue);
        Button(c, "VisitWebsite", "Visit our website", Bottom, new Vector2(180f, 150f), new Vector2(300f, 64f),
            CardSoft, policy.VisitWebsite, 26f, Blue);
        panel.GetComponent<ModalPanel>()!.FirstFocus = Button(c, "AcceptOurPrivacyPolicy", "Accept and play", Bottom, new Vector2(0f, 62f),
            new Vector2(420f, 80f), Green, policy.AcceptOurPrivacyPolicy, 34f);

        // The full text, over the consent card.
        var scroll = Screen(panel.Transform, "PrivacyScroll", Shade, active: false);
        var textCard = CardPanel(scroll.Transform, "PrivacyCard", new Vector2(1120f, 640f));
        var body = PolicyText(textCard.Transform);
        var cross = RoundButton(panel.Transform, "OnExitButtonClicked", "X", Center, new Vector2(540f, 300f), 64f, Red, viewer.OnExitButtonClicked);
        cross.GameObject.SetActive(false);
        scroll.Modal(cross);
        viewer.scrollview = scroll;
        viewer.crossbt = cross.GameObject;
        viewer.privacyButton = read.GameObject;

        var text = consent.AddComponent<Privacy_PolicyUIText>();
        text.privacyUI = new[] { body };
    }

    /// <summary>The game's name over a little bicycle.</summary>
    internal static void Logo(Transform parent, Vector2 position)
    {
        var logo = Area(parent, "Logo", Center, position, new Vector2(900f, 320f));
        var l = logo.Transform;
        Text(l, "Shadow", "FREEWHEEL", 120f, new Color(0f, 0f, 0f, 0.18f), Top, new Vector2(5f, -85f), new Vector2(900f, 140f), bold: true);
        Text(l, "Title", "FREEWHEEL", 120f, Color.White, Top, new Vector2(0f, -80f), new Vector2(900f, 140f), bold: true);
        Text(l, "Tagline", "Ride it. Jump it. Land it.", 34f, Ink, Top, new Vector2(0f, -170f), new Vector2(900f, 50f), bold: true);
        BikeArt(l, Bottom, new Vector2(0f, 62f), Accent);
    }

    /// <summary>A little bicycle drawn from rings and bars, named "Bike".</summary>
    internal static GameObject BikeArt(Transform parent, Vector2 anchor, Vector2 position, Color frame, Color? wheels = null)
    {
        var ink = wheels ?? Ink;
        var bike = Area(parent, "Bike", anchor, position, new Vector2(260f, 110f));
        var b = bike.Transform;
        foreach (var x in new[] { -80f, 80f })
        {
            var wheel = Box(b, "Wheel", Center, new Vector2(x, -10f), new Vector2(92f, 92f), Color.Clear, 46f);
            wheel.OutlineColor = ink;
            wheel.OutlineWidth = 9f;
            Box(b, "Hub", Center, new Vector2(x, -10f), new Vector2(16f, 16f), ink, 8f);
        }
        Box(b, "TopTube", Center, new Vector2(0f, 30f), new Vector2(150f, 10f), frame, 5f);
        Box(b, "DownTube", Center, new Vector2(0f, -6f), new Vector2(150f, 10f), frame, 5f);
        Box(b, "SeatPost", Center, new Vector2(-30f, 24f), new Vector2(10f, 64f), frame, 5f);
        Box(b, "Seat", Center, new Vector2(-36f, 56f), new Vector2(46f, 12f), ink, 6f);
        Box(b, "Fork", Center, new Vector2(74f, 20f), new Vector2(10f, 70f), frame, 5f);
        Box(b, "Bars", Center, new Vector2(84f, 56f), new Vector2(40f, 10f), ink, 5f);
        return bike;
    }

    /// <summary>The label of the full privacy text inside its card.</summary>
    internal static Label PolicyText(Transform card)
    {
        // The policy is longer than any card: it scrolls with the wheel, a drag and the keys, as in the hub.
        var label = UiFactory.ScrollingText("PolicyText", card.GetComponent<UiTransform>()!, Center, new Vector2(0f, -10f),
            new Vector2(1040f, 560f), "", 19f, CardSoft);
        label.Color = Ink;
        label.LineSpacing = 1.15f;
        return label;
    }
}
