/*
 * Builds the dirt menu scene: a backdrop with title and back button, a grid of level buttons split
 * over pages, page arrows, a loading screen and the Continue and Quit buttons. Build creates the
 * menu object inactive, puts the controller and the LevelPages component on it, and switches it on
 * after the buttons, pages and screens have been assigned. From then on clicks drive it: a level
 * button calls Select with its number, the arrows call LevelPages, and the front-menu buttons call
 * MainMenuExtra. FrontMenu needs the grid and the page pill, so it runs late.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Content.Shell;
using Freewheel.Content.Sounds;
using Freewheel.Game.Common;
using Freewheel.Game.Levels;
using Freewheel.Game.Selection;
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The dirt level menu: thirty tracks, ten to a page so every button stays large at any window size, the open
/// ones picked for the dirt bike store. It opens on the page of the furthest open track.
/// </summary>
public static class LevelSelectionDirt
{
    public const int BuildIndex = 7;
    public const string Name = "LevelSelectionDirt";
    public const int PerPage = 10;

    /// <summary>
    /// Indexed by level number minus one, so the list needs at least Dirtgame_gui.LevelCount
    /// entries; with fewer, Build throws at the first level without a name.
    /// </summary>
    static readonly string[] Tracks =
    {
        "Puddles", "Frost Bite", "Mud Lane", "Dust Bowl", "Ice Rink", "Wet Woods", "Sun Trail", "Snow Drift", "Dry Gulch", "Downpour",
        "Glacier", "Red Rock", "Bog Run", "Blizzard", "Rapids", "Monsoon", "Tundra", "Swamp", "Thunder", "Avalanche",
        "Flood Plain", "Rain Forest", "Whiteout", "Mudslide", "Storm Ridge", "Frozen Peak", "Cloudburst", "Deluge", "Hurricane", "The Mudbath",
    };

    public static void Build(Scene scene)
    {
        AdLayer.Current?.UseCreatives(HouseAdverts.All);
        SoundManagerPrefab.Create();

        var canvas = Canvas("LevelMenuCanvas");
        var root = canvas.Transform;
        Backdrop(root);
        var menuObject = new GameObject("DirtLevelSelectionController");
        menuObject.SetActive(false); // woken once wired
        var menu = menuObject.AddComponent<DirtLevelSelectionController>();
        var pages = menuObject.AddComponent<LevelPages>();
        // LevelPages gets the same page size that Build uses below to sort the buttons into page
        // objects; if the two differed, its page numbers would no longer match those objects.
        pages.levelsPerPage = PerPage;

        RoundButton(root, "OnBack", "<", TopLeft, new Vector2(70f, -60f), 76f, Card, menu.OnBack, Ink).Then(menu.playButtonSound);
        Text(root, "Title", "DIRT", 64f, Color.White, Top, new Vector2(0f, -70f), new Vector2(800f, 80f), bold: true);
        Text(root, "Subtitle", "Pick your track", 30f, Ink, Top, new Vector2(0f, -130f), new Vector2(800f, 44f), bold: true);

        // The grid pops in when the menu opens; the menu stops the intro after eight seconds.
        var grid = Area(root, "levels", Center, new Vector2(0f, -50f), new Vector2(880f, 420f));
        // Both fields hold the same grid object, so switching it off through one also affects the
        // other.
        menu.levels = grid;
        menu.Animatorr = grid;
        GridIntro(grid);

        int count = Dirtgame_gui.LevelCount;
        var buttons = new GameObject[count];
        // Rounds up so that a part-filled last page still gets its object: 30 levels give (30 + 9)
        // / 10 = 3 pages, and 31 would give 4.
        var pageObjects = new GameObject[(count + PerPage - 1) / PerPage];
        for (int p = 0; p < pageObjects.Length; p++)
        {
            // The pages share one position and size, so two active pages would show their buttons
            // on top of each other; just the first starts active.
            pageObjects[p] = Area(grid.Transform, "Page" + (p + 1), Center, Vector2.Zero, new Vector2(880f, 420f));
            pageObjects[p].SetActive(p == 0);
        }
        for (int i = 0; i < count; i++)
        {
            // Integer division and remainder place the button. Level 18 has i = 17: page index 17
            // / 10 = 1, onPage 7, row 1, column 2, which puts it at x = 0, y = -102 on the second
            // page.
            int n = i + 1, onPage = i % PerPage;
            int row = onPage / 5, col = onPage % 5;
            var button = Button(pageObjects[i / PerPage].Transform, "level" + n, "", Center, new Vector2((col - 2f) * 176f, row == 0 ? 102f : -102f),
                new Vector2(160f, 186f), Card, LevelHandler(menu, n)).Then(menu.playButtonSound);
            button.GetComponent<Image>()!.CornerRadius = 22f;
            var b = button.Transform;

            // Child 0: the face; child 1: the lock overlay that the menu lifts from open levels.
            var face = new GameObject("Face", b);
            face.AddComponent<UiTransform>().Stretch();
            var f = face.Transform;
            var weather = DirtWeather.Of(n);
            Box(f, "Badge", Top, new Vector2(0f, -62f), new Vector2(88f, 88f), Brown, 44f);
            Text(f, "Number", n.ToString(CultureInfo.InvariantCulture), 44f, Color.White, Top, new Vector2(0f, -62f), new Vector2(88f, 88f), bold: true);
            Text(f, "Track", Tracks[i], 21f, Ink, Bottom, new Vector2(0f, 60f), new Vector2(160f, 28f), bold: true);
            // Any weather other than rain or snow reads DRY. The word and its colour come from two
            // separate switches, so a new kind of weather has to be added to both.
            Text(f, "Weather", weather switch { Weather.Rain => "RAIN", Weather.Snow => "SNOW", _ => "DRY" }, 17f,
                weather switch { Weather.Rain => Blue, Weather.Snow => Muted, _ => Accent }, Bottom, new Vector2(0f, 36f), new Vector2(160f, 24f), bold: true);
            // The text starts empty; the BestTimeLabel on the same object is told which mode and
            // level it belongs to.
            Text(f, "BestTime", "", 18f, Ink, Bottom, new Vector2(0f, 14f), new Vector2(160f, 22f), bold: true)
                .GameObject.AddComponent<BestTimeLabel>().Set(BestTimes.Dirt, n);

            // Has to follow the face, because the overlay is expected as the second child and
            // children count in the order they are added.
            LevelLock(b, n);
            buttons[i] = button.GameObject;
        }
        menu.Levels = buttons;

        pages.pages = pageObjects;
        // The anchors are the middles of the left and right edges, with mirrored offsets of 64
        // that bring the arrows inward.
        pages.previousButton = RoundButton(root, "PreviousPage", "◀", new Vector2(0f, 0.5f), new Vector2(64f, -50f), 88f, Brown,
            pages.PreviousPage).Then(menu.playButtonSound).GameObject;
        pages.nextButton = RoundButton(root, "NextPage", "▶", new Vector2(1f, 0.5f), new Vector2(-64f, -50f), 88f, Brown,
            pages.NextPage).Then(menu.playButtonSound).GameObject;
        var pill = Box(root, "PagePill", Bottom, new Vector2(0f, 48f), new Vector2(150f, 50f), new Color(0f, 0f, 0f, 0.3f), 25f).GameObject;
        // The starting text fits thirty levels at ten a page; LevelPages keeps the label so that
        // the text can follow the page.
        pages.pageLabel = Text(pill.Transform, "PageLabel", "1 / 3", 26f, Color.White, Center, Vector2.Zero, new Vector2(150f, 50f), bold: true);

        var overlays = Canvas("LevelMenuDialogs", 10).Transform;
        menu.LoadingImg = LoadingScreen(overlays, "LoadingImg", "Loading…", "Off to the bike shop", mediumRectangle: true);
        FrontMenu(root, overlays, grid, pill);
        // Activation is the last step, so a component that reads its fields on waking finds them
        // filled; assign any new reference above this line.
        menuObject.SetActive(true);
    }

    /// <summary>
    /// The number arrives as a parameter, so each returned handler keeps its own n and one button
    /// cannot select another's level.
    /// </summary>
    static Action LevelHandler(DirtLevelSelectionController menu, int n) => () => menu.Select(n);

    /// <summary>
    /// The menu's front-menu buttons: carry on at once with the track last picked (the bike store comes next in the
    /// scene order), or quit the game after a question that hides the menu while it is asked.
    /// </summary>
    static void FrontMenu(Transform root, Transform overlays, GameObject grid, GameObject pages)
    {
        var go = new GameObject("MainMenuExtra");
        go.AddComponent<AudioSource>().PlayOnEnable = false;
        var front = go.AddComponent<MainMenuExtra>();
        front.buttonSound = SoundManagerPrefab.Click;
        var play = Button(root, "Continue", "Continue  ▶", BottomRight, new Vector2(-140f, 48f), new Vector2(230f, 64f), Accent, front.Continue, 28f);
        var quit = Button(root, "Exit", "Quit", BottomLeft, new Vector2(100f, 48f), new Vector2(150f, 64f), Card, front.Exit, 28f, Ink);
        // Dialog returns the card, which takes the buttons, and passes out the whole screen, which
        // is what MainMenuExtra receives as its dialog.
        var card = Dialog(overlays, "dialogexit", "Leaving so soon?", "Do you want to quit Freewheel?", new Vector2(620f, 330f), out var dialog);
        Button(card.Transform, "ButtonYes", "Quit", Bottom, new Vector2(-130f, 70f), new Vector2(220f, 76f), Red, front.ButtonYes);
        Button(card.Transform, "ButtonNo", "Keep riding", Bottom, new Vector2(130f, 70f), new Vector2(240f, 76f), Green, front.ButtonNo, 28f).Backs(dialog);
        front.dialogexit = dialog;
        // These four assignments name the menu pieces to hide during the quit question. Here
        // feedback holds the page pill and playerobj1 the level grid, whatever the field names
        // suggest.
        front.play = play.GameObject;
        front.exitbt = quit.GameObject;
        front.feedback = pages;
        front.playerobj1 = grid;
    }

}
