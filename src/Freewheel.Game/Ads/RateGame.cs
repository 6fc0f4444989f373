/*
 * Decides whether to ask for a rating and remembers the answer in Prefs. StarRate passes the count
 * of game opens to Init, which shows the main panel once that count reaches the stored threshold,
 * unless "isAppRated" is 1. RateApplication records the stars in ratedApp, which AcceptRating then
 * checks. RateLater raises the threshold, while RateMarket and CloseWindow set the flag that keeps
 * Init from showing the panel again.
 */
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Ads;

/// <summary>The rating window: stars, accept or thank-you, store, later and close.</summary>
public sealed class RateGame : Behaviour
{
    public string link = "[Your application store link]";
    public int remindRating = 3;
    public List<Button> starButton = new();
    public GameObject? mainPanel;
    public GameObject? topmainpanel;
    public Button? acceptButton;
    public GameObject? ThanksButton;
    public GameObject? ratingMarketPanel;
    public GameObject? feedBackPanel;
    public GameObject? rateButton;
    public int ratedApp;

    /// <summary>
    /// A stored threshold wins; the field is only the default until RateLater writes one.
    /// </summary>
    int Reminder => Prefs.GetInt("remindRating", remindRating);

    public void Init(int gameOpenCounter)
    {
        int reminder = Reminder;
        bool rated = Prefs.GetInt("isAppRated", 0) == 1;
        Log.Info("Game open: " + gameOpenCounter + ", remind rating: " + reminder + ", is app rated: " + (rated ? "True" : "False"));
        if (gameOpenCounter >= reminder && !rated)
        {
            Log.Info("Rated");
            ratedApp = 0;
            mainPanel?.SetActive(true);
            if (acceptButton != null) acceptButton.Interactable = false;
        }
        else
        {
            Log.Info("NotRated");
            mainPanel?.SetActive(false);
        }
        ratingMarketPanel?.SetActive(false);
        feedBackPanel?.SetActive(false);
    }

    /// <summary>
    /// A rate of 4 or more enables the accept button, 1 to 3 disables it and shows the thank-you
    /// object, and 0 or less changes neither.
    /// </summary>
    public void RateApplication(int rate)
    {
        ratedApp = rate;
        if (rate >= 4)
        {
            ThanksButton?.SetActive(false);
            SetAcceptLook(true);
            var b = rateButton?.GetComponent<Button>();
            if (b != null) b.Enabled = false;
            Prefs.SetInt("Rated", 1);
        }
        else if (rate >= 1)
        {
            ThanksButton?.SetActive(true);
            SetAcceptLook(false);
        }
        // Lights and locks the first stars: a rate of 3 handles indexes 0 to 2, and a rate above
        // the list's length stops at its end.
        for (int i = 0; i < rate && i < starButton.Count; i++)
        {
            var star = starButton[i];
            if (star == null) continue;
            foreach (var child in star.Transform.Children) child.GameObject.SetActive(true);
            star.Interactable = false;
        }
    }

    void SetAcceptLook(bool on)
    {
        if (acceptButton == null) return;
        var image = acceptButton.GetComponent<Image>();
        if (image != null) image.Enabled = on;
        var label = acceptButton.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Enabled = on;
        acceptButton.Interactable = on;
    }

    public void AcceptRating()
    {
        if (ratedApp >= 4) topmainpanel?.SetActive(false);
    }

    public void RateMarket()
    {
        App.OpenUrl(link);
        Prefs.SetInt("isAppRated", 1);
    }

    public void RateLater()
    {
        // With the field at 3 and nothing stored, this saves 6, so opens 4 and 5 stay quiet and
        // open 6 asks again.
        Prefs.SetInt("remindRating", Reminder + remindRating);
        GameObject.SetActive(false);
    }

    public void CloseWindow(bool isRated)
    {
        if (isRated) GameObject.SetActive(false);
        Prefs.SetInt("isAppRated", 1);
    }
}
