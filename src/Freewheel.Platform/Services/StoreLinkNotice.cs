using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Services;

/// <summary>
/// The desktop has no app store: when the game opens a store link, this notice tells the player which
/// store page it would be, for a few real seconds, above every scene.
/// </summary>
public sealed class StoreLinkNotice : Behaviour
{
    public const float ShowSeconds = 3f;

    GameObject _card = null!;
    Label _line = null!;
    float _left;

    /// <summary>Creates the notice in the persistent scene and listens for store links.</summary>
    public static StoreLinkNotice Install(Engine engine, AppServices services)
    {
        var go = new GameObject("StoreNotice");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<UiTransform>().Stretch();
        go.AddComponent<Canvas>().SortOrder = 1100;
        var notice = go.AddComponent<StoreLinkNotice>();
        notice.Build();
        services.StoreLinkOpened += notice.Show;
        return notice;
    }

    void Build()
    {
        _card = new GameObject("StoreNoticeCard", Transform);
        _card.AddComponent<UiTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(760f, 110f));
        var panel = _card.AddComponent<Panel>();
        panel.Color = new Color(0.12f, 0.16f, 0.23f, 0.94f);
        panel.CornerRadius = 24f;
        var title = Text("Title", "Store page", 30f, 22f);
        title.Bold = true;
        _line = Text("Line", "", 22f, -20f);
        _line.Color = new Color(0.8f, 0.9f, 1f, 1f);
        _card.SetActive(false);
    }

    Label Text(string name, string text, float size, float y)
    {
        var go = new GameObject(name, _card.Transform);
        go.AddComponent<UiTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(720f, 40f));
        var l = go.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        return l;
    }

    /// <summary>Shows the notice for the store page of <paramref name="appId"/>.</summary>
    public void Show(string appId)
    {
        _line.Text = $"\"{appId}\" opens in the app store on phones. Thank you for your support!";
        _card.SetActive(true);
        _left = ShowSeconds;
    }

    public bool IsShowing => _card.ActiveSelf;

    protected internal override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) _card.SetActive(false);
    }
}
