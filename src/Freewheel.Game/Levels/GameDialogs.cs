using System.Globalization;
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Levels;

/// <summary>
/// The stunt level's panels (success, failed, paused, time up, rate us, rider choice, skip level) and the
/// in-game interface they hide. The first success or failure dialog of a scene load is final.
/// </summary>
public sealed class GameDialogs : Behaviour
{
    public static GameDialogs? instance;

    public GameObject? successPanel, failedPanel, pausedPanel, TimesUpPanel, RateUsPanel, PlayerPanel;
    public GameObject? GameControls;
    public AudioSource? gameplaySound;
    public GameObject? PauseBtn;
    public GameObject? mobileControls;
    public AudioClip? lvlFail;
    public AudioClip? buttonSound;
    public bool diaCalled;
    public GameObject? CongoSkip, SkipLevelPanel;
    /// <summary>Whether a success opens the next stunt mission ("UL"); the scenes of other modes clear it.</summary>
    public bool opensNextMission = true;

    /// <summary>The dialogs' own source: button clicks and the failure music.</summary>
    AudioSource? _source;

    protected override void Awake()
    {
        instance = this;
        _source = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        AudioListener.Pause = false;
        if (gameplaySound != null && !MainScene.soundOff) gameplaySound.Enabled = true;
        diaCalled = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void PlayButton() => _source?.PlayOneShot(buttonSound);

    public void ClearUI()
    {
        mobileControls?.SetActive(false);
        PauseBtn?.SetActive(false);
        GameControls?.SetActive(false);
    }

    public void ShowUI()
    {
        mobileControls?.SetActive(true);
        PauseBtn?.SetActive(true);
        GameControls?.SetActive(true);
    }

    public void Dia_Success()
    {
        AudioListener.Pause = true;
        if (gameplaySound != null) gameplaySound.Enabled = false;
        if (diaCalled) return;
        diaCalled = true;
        ClearUI();
        successPanel?.SetActive(true);
        if (MainScene.instance != null && !MainScene.instance.IsDestroyed) MainScene.instance.LevelReward();
        else CoinBalance.Credit(100);
        if (opensNextMission)
        {
            int index = GlobalScripts.CurrLevelIndex;
            int ul = Prefs.GetInt("UL", 0);
            if (index >= ul) Prefs.SetInt("UL", ul + 1);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"CuurLevel: {index} and {Prefs.GetInt("UL", 0)}"));
        }
        PauseBtn?.SetActive(false);
    }

    public void Dia_Failed()
    {
        AudioListener.Pause = true;
        if (gameplaySound != null) gameplaySound.Enabled = false;
        StopMainCameraSound();
        if (diaCalled) return;
        diaCalled = true;
        if (_source != null && lvlFail != null)
        {
            _source.Clip = lvlFail;
            _source.Loop = true;
            _source.Volume = 0.7f;
            // The failure music plays while the rest of the game's audio is paused.
            _source.IgnoreListenerPause = true;
            _source.Play();
        }
        GameControls?.SetActive(false);
        ClearUI();
        failedPanel?.SetActive(true);
        PauseBtn?.SetActive(false);
        Time.TimeScale = 0f;
    }

    internal static void StopMainCameraSound()
    {
        var cam = Platform.Rendering.Camera.Main;
        cam?.GetComponent<AudioSource>()?.Stop();
    }

    /// <summary>The bike crashed: the failure dialog 3 s later.</summary>
    public void LevelFAILED() => StartCoroutine(Failed());

    System.Collections.IEnumerator Failed()
    {
        yield return Wait.Seconds(3f);
        Dia_Failed();
    }

    public void LevelCompleteEvent(float time) => StartCoroutine(LC(time));

    System.Collections.IEnumerator LC(float time)
    {
        yield return Wait.Seconds(time);
        Dia_Success();
    }

    public void LevelFailedEvent(float time) => StartCoroutine(LF(time));

    System.Collections.IEnumerator LF(float time)
    {
        yield return Wait.Seconds(time);
        Dia_Failed();
    }

    public void Dia_Paused()
    {
        PlayButton();
        Time.TimeScale = 0f;
        GameControls?.SetActive(false);
        pausedPanel?.SetActive(true);
        ClearUI();
    }

    public void Dia_Resume()
    {
        PauseBtn?.SetActive(true);
        ShowUI();
        GameControls?.SetActive(true);
        pausedPanel?.SetActive(false);
    }

    public void Dia_SelectPlayer()
    {
        Time.TimeScale = 0f;
        GameControls?.SetActive(false);
        PlayerPanel?.SetActive(true);
        ClearUI();
    }

    public void Dia_ResumePlayerPanel()
    {
        Time.TimeScale = 1f;
        PauseBtn?.SetActive(true);
        ShowUI();
        GameControls?.SetActive(true);
        PlayerPanel?.SetActive(false);
    }

    public void Dia_TimesUp()
    {
        StopAllCoroutines();
        Time.TimeScale = 0f;
        GameControls?.SetActive(false);
        PauseBtn?.SetActive(false);
        ClearUI();
        TimesUpPanel?.SetActive(true);
    }

    public void Dia_Rate() => RateUsPanel?.SetActive(true);

    /// <summary>
    /// The ride goes on after a failure (the motorcycle back at its last gate): the failure dialog and its music
    /// close, a failure still on its way is dropped, the game runs again, and a later failure shows its dialog.
    /// </summary>
    public void Dia_RideOn()
    {
        StopAllCoroutines();
        _source?.Stop();
        failedPanel?.SetActive(false);
        diaCalled = false;
        AudioListener.Pause = false;
        if (gameplaySound != null && !MainScene.soundOff) gameplaySound.Enabled = true;
        Time.TimeScale = 1f;
        ShowUI();
    }

    public void Btn_Main() => PlayButton();

    public void Btn_Restart()
    {
        if (gameplaySound != null) gameplaySound.Enabled = true;
        PlayButton();
        Time.TimeScale = 1f;
    }

    public void Btn_Next()
    {
        GlobalScripts.CurrLevelIndex += 1;
        if (gameplaySound != null) gameplaySound.Enabled = true;
        Time.TimeScale = 1f;
        PlayButton();
    }

    public void Btn_Resume()
    {
        PlayButton();
        PauseBtn?.SetActive(true);
        Time.TimeScale = 1f;
        ShowUI();
    }

    public void OnRewardSkip() => AdLayer.Current?.ShowRewardedVideo(SkipLevel);

    public void SkipLevel(bool earned)
    {
        if (!earned) return;
        CongoSkip?.SetActive(true);
        SkipLevelPanel?.SetActive(false);
    }

    public void ShowAdd() { }
}
