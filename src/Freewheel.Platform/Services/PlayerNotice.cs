using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Services;

/// <summary>
/// A short card near the top of the screen, above every scene, that tells the player something the game
/// cannot show in its own screens: which store page a store link would open (the desktop has no app store),
/// that saved progress had to be set aside, or that progress cannot be saved. It hides itself after a few real seconds or on its close button.
/// </summary>
public sealed class PlayerNotice : Behaviour
{
    public const float StoreLinkSeconds = 3f;
    public const float RecoveredStoreSeconds = 8f;
    public const string StoreLinkTitle = "Store page";
    public const string RecoveredStoreTitle = "Fresh progress";
    public const string SaveFailedTitle = "Progress not saved";
    public const float SaveFailedSeconds = 15f;
    public const string SaveRecoveredTitle = "Progress saved";
    public const string SaveRecoveredLine = "Saving works again: all your progress is saved.";

    GameObject _card = null!;
    Label _title = null!;
    Label _line = null!;
    float _left;
    string? _pendingTitle, _pendingLine;
    float _pendingSeconds;
    bool _pendingWaited;

    /// <summary>
    /// Creates the notice in the persistent scene and listens for store links. When the engine's store
    /// had to be set aside at open, its one-time message is shown once the first frame is on screen.
    /// </summary>
    public static PlayerNotice Install(Engine engine, AppServices services)
    {
        var go = new GameObject("Notice");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<UiTransform>().Stretch();
        go.AddComponent<Canvas>().SortOrder = 1100;
        var notice = go.AddComponent<PlayerNotice>();
        notice.Build();
        services.StoreLinkOpened += notice.ShowStoreLink;
        if (engine.GetService<KeyValueStore>() is { } store)
        {
            if (store.TryTakeNotice(out var text)) notice.ShowAfterFirstFrame(RecoveredStoreTitle, text, RecoveredStoreSeconds);
            store.SaveFailed += line => notice.Show(SaveFailedTitle, line, SaveFailedSeconds);
            store.SaveRecovered += () => notice.Show(SaveRecoveredTitle, SaveRecoveredLine, StoreLinkSeconds);
        }
        return notice;
    }

    void Build()
    {
        _card = new GameObject("NoticeCard", Transform);
        _card.AddComponent<UiTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(840f, 130f));
        var panel = _card.AddComponent<Panel>();
        panel.Color = new Color(0.12f, 0.16f, 0.23f, 1f);
        panel.CornerRadius = 24f;
        _title = Text("Title", 30f, 30f);
        _title.Bold = true;
        _line = Text("Line", 22f, -18f);
        _line.Color = new Color(0.8f, 0.9f, 1f, 1f);
        UiFactory.Button("CloseNotice", _card.GetComponent<UiTransform>()!, new Vector2(1f, 1f), new Vector2(-14f, -14f),
            new Vector2(44f, 44f), "X", Hide, new Color(0.3f, 0.36f, 0.46f, 1f), 22f);
        _card.SetActive(false);
    }

    Label Text(string name, float size, float y)
    {
        var go = new GameObject(name, _card.Transform);
        go.AddComponent<UiTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(700f, 56f));
        var l = go.AddComponent<Label>();
        l.FontSize = size;
        return l;
    }

    void ShowStoreLink(string appId) =>
        Show(StoreLinkTitle, $"\"{appId}\" opens in the app store on phones. Thank you for your support!", StoreLinkSeconds);

    /// <summary>Shows <paramref name="title"/> and <paramref name="line"/> for <paramref name="seconds"/> real seconds.</summary>
    public void Show(string title, string line, float seconds)
    {
        _title.Text = title;
        _line.Text = line;
        _card.SetActive(true);
        _left = seconds;
    }

    // The interface trace learns every card's first look silently; showing after that frame makes it a "shown" line.
    void ShowAfterFirstFrame(string title, string line, float seconds)
    {
        _pendingTitle = title;
        _pendingLine = line;
        _pendingSeconds = seconds;
    }

    public void Hide()
    {
        _left = 0f;
        _card.SetActive(false);
    }

    public bool IsShowing => _card.ActiveSelf;
    public string Title => _title.Text;
    public string Line => _line.Text;

    protected internal override void Update()
    {
        if (_pendingTitle != null)
        {
            if (!_pendingWaited) _pendingWaited = true;
            // A dialog up at start (the consent screen) keeps its title: the notice follows once it is answered.
            else if (UiSystem.Current?.DialogOpen != true)
            {
                Show(_pendingTitle, _pendingLine!, _pendingSeconds);
                _pendingTitle = _pendingLine = null;
            }
            return;
        }
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) _card.SetActive(false);
    }
}
