/*
 * Gates the start on a stored acceptance: Awake runs ShowPolicy, which either shows the panel and
 * waits for AcceptOurPrivacyPolicy or goes straight on. Both accepted paths invoke OnAcceptPolicy,
 * hide the panel and load scene 1 two seconds later. On an iPhone the object switches itself off
 * first.
 */
using System.Collections;
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Shell;

/// <summary>The consent screen: asks once per install for acceptance of the privacy policy.</summary>
public sealed class PolicyManager : Behaviour
{
    public GameObject? PolicyPanel;
    public string url = "";
    public EventList OnAcceptPolicy = new();

    protected override void Awake()
    {
        if (App.IsIPhone)
        {
            GameObject.SetActive(false);
            return;
        }
        ShowPolicy();
    }

    public void ShowPolicy()
    {
        // A missing entry reads as 0, so a first run stops at the panel.
        if (Prefs.GetInt("PrivacyPolicy", 0) != 1)
        {
            PolicyPanel?.SetActive(true);
            return;
        }
        OnAcceptPolicy.Invoke();
        PolicyPanel?.SetActive(false);
        StartCoroutine(HandOver());
    }

    public void AcceptOurPrivacyPolicy()
    {
        OnAcceptPolicy.Invoke();
        Prefs.SetInt("PrivacyPolicy", 1);
        PolicyPanel?.SetActive(false);
        StartCoroutine(HandOver());
    }

    public void VisitWebsite() => App.OpenUrl(url);

    static IEnumerator HandOver()
    {
        yield return Wait.Seconds(2f);
        Scenes.Load(1);
    }
}
