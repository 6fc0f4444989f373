using Freewheel.Platform.Core;

namespace Freewheel.Game.Selection;

/// <summary>
/// A level grid shown a page at a time, so every button stays large enough to read in a small window.
/// It opens on the page of the highest open level; the arrows show only where there is a page to turn to.
/// </summary>
public sealed class LevelPages : Behaviour
{
    public GameObject[] pages = Array.Empty<GameObject>();
    public int levelsPerPage = 10;
    public GameObject? previousButton, nextButton;
    public Platform.UI.Label? pageLabel;

    /// <summary>The stored key whose level the menu opens on, and its default.</summary>
    public string openKey = "UnlockedLevelNumberDirt";
    public int openDefault = 1;

    public int Page { get; private set; }

    protected override void Start()
    {
        int open = Platform.Storage.Prefs.GetInt(openKey, openDefault);
        Show(Math.Clamp((open - 1) / Math.Max(1, levelsPerPage), 0, Math.Max(0, pages.Length - 1)));
    }

    public void NextPage() => Show(Page + 1);
    public void PreviousPage() => Show(Page - 1);

    public void Show(int page)
    {
        if (pages.Length == 0) return;
        Page = Math.Clamp(page, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == Page);
        previousButton?.SetActive(Page > 0);
        nextButton?.SetActive(Page < pages.Length - 1);
        if (pageLabel != null) pageLabel.Text = (Page + 1) + " / " + pages.Length;
    }
}
