using System.Globalization;
using System.Numerics;
using Townbus.Engine.Audio;
using Townbus.Engine.Input;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.State;

namespace Townbus.Game.Menu;

/// <summary>
/// Runs the menu scene: the main screen with its links and exit dialogs, the showroom and the
/// level selection. Which screen is up is held only by which objects are active; every change
/// of screen hides behind the black image. The scene builder fills the fields.
/// This file holds the start, the per-frame step, the transition and the main screen's buttons;
/// the showroom and the level selection live in the other parts of the class.
/// </summary>
public sealed partial class MainMenu : Component
{
    const float FadeInSeconds = 0.25f, SwitchAfterSeconds = 0.5f, FadeOutSeconds = 0.75f, HideBlackAfterSeconds = 0.75f;
    const float DialogScaleSeconds = 0.25f, DialogShrunkScale = 0.3f, HideExitDialogAfterSeconds = 0.3f;
    public const int FreeCashReward = 200;
    const float NoticeSeconds = 6f;

#pragma warning disable IDE1006 // the field names are shared with the scene
    public SceneObject? level_selection;
    public SceneObject? bus_selection;
    public SceneObject? buy_bus_button;
    public SceneObject? black_image;
    public SceneObject? menu_buttons;
    public SceneObject? menu_Exit;
    public SceneObject[] menu_buses = [];
    public SceneObject[] game_levels = [];
    public SceneObject? locked_label;
    public SceneObject? select_bus_button;
    public SceneObject? loading_screen;
    public SceneObject? exit_dialog;
    public Label? earning_text;
    public Label? earning_Text_Menu;
    public Label? bus_prize_text;
    int bus_index;
    public int[] bus_prizes = [];
    public AudioSource? audio_source;
    public SceneObject? mainBackGround;
    public AudioClip? defualtClip;
    public AudioClip? backClip;
    public AudioClip? unlockBusClip;
    public SceneObject? rewardedAdDialog;
    public SceneObject? inSufficientCashDialog;
    SceneObject? lastSelectedObj;
#pragma warning restore IDE1006

    /// <summary>Where the game's pages live; the builder may give other settings.</summary>
    public MenuLinks Links { get; set; } = MenuLinks.Default;

    /// <summary>One line on the main screen that gives the address when no browser could open it.</summary>
    public Label? LinkNoticeText { get; set; }

    /// <summary>The body of <see cref="inSufficientCashDialog"/>, which says how much cash is missing.</summary>
    public Label? InsufficientCashText { get; set; }

    /// <summary>The control-scheme picker of the menu's settings; the back key closes it without storing the pick.</summary>
    public SceneObject? ControllerPicker { get; set; }

    /// <summary>The settings screen of the main screen; the back key goes to it first while it is open.</summary>
    public Settings.SettingsScreen? SettingsScreen { get; set; }

    /// <summary>The level selection's hint line, which names the level that opens a locked one.</summary>
    public Label? LevelHintText { get; set; }

    GameManager Game => GameManager.Instance;

    string CashText => ProgressRules.Cash(Runtime.Prefs).ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        Runtime.TimeScale = 1f;
        ProgressRules.ApplyCashFloor(Runtime.Prefs);
        Runtime.Platform.KeepScreenAwake(true);
        if (ProgressRules.IsFirstRun(Runtime.Prefs))
        {
            Runtime.Prefs.SetInt(ProgressKeys.IAmRunningFirstTime, ProgressKeys.FirstRunDone);
            IsRunningFirstTime();
        }
        ShowCash(earning_text);
        ShowUnlockedLevels();
        if (Game.isToBusUnLock)
        {
            bus_index = ClampToShowroom(Game.unlockBusIndex);
            PlayGameButton();
        }
        else
        {
            bus_index = ClampToShowroom(Runtime.Prefs.GetInt(ProgressKeys.SelectedBus));
        }
        if (Game.isForGarage) IsForGrage();
    }

    protected override void Update()
    {
        ShowCash(earning_Text_Menu);
        ShowCash(SceneObject.Scene.FindActive("UserEarningText")?.GetComponent<Label>());
        if (Runtime.Input.GetKeyDown("Escape") || Runtime.Input.GetKeyDown(GamepadButtons.Back)) Back();
        CheckFreeCashReward();
        WatchIdle();
    }

    void IsRunningFirstTime()
        => ProgressRules.SeedFirstRun(Runtime.Prefs, menu_buses.Select(b => b.Name).ToArray(), Game);

    void ShowCash(Label? label)
    {
        if (label is not null) label.Text = CashText;
    }

    // A stored index from another build of the showroom must not point past this one.
    int ClampToShowroom(int index) => menu_buses.Length == 0 ? 0 : Math.Clamp(index, 0, menu_buses.Length - 1);

    void PlaySound(AudioClip? clip)
    {
        if (audio_source is null || clip is null) return;
        audio_source.Clip = clip;
        audio_source.Play();
    }

    // Black-screen transition --------------------------------------------------------------

    /// <summary>
    /// Darkens the screen, runs <paramref name="targetMethod"/> behind the black image half a
    /// second later and fades the image out again; the target switches the screens and
    /// schedules <see cref="SetBlackScreen"/>. <paramref name="beforeFadeOut"/> runs between
    /// scheduling the target and starting the fade-out.
    /// </summary>
    void BlackScreenTransition(string targetMethod, Action? beforeFadeOut = null)
    {
        if (black_image is not null)
        {
            black_image.SetActive(true);
            Runtime.Tweens.Alpha(black_image, 1f, FadeInSeconds);
        }
        Invoke(targetMethod, SwitchAfterSeconds);
        beforeFadeOut?.Invoke();
        if (black_image is not null)
            Runtime.Tweens.Alpha(black_image, 0f, FadeOutSeconds).SetDelay(SwitchAfterSeconds);
    }

    void SetBlackScreen() => black_image?.SetActive(false);

    // The back key ---------------------------------------------------------------------------

    /// <summary>
    /// Escape does what "back" means for whatever is on top: a dialog closes, the level selection
    /// returns to the showroom, the showroom to the main screen, and the main screen asks whether
    /// to quit. While the screen is changing behind the black image, or a level is loading, it waits.
    /// </summary>
    void Back()
    {
        if (Shown(loading_screen) || Shown(black_image)) return;
        if (Shown(rewardedAdDialog)) CloseNotice(rewardedAdDialog!);
        else if (Shown(inSufficientCashDialog)) CloseNotice(inSufficientCashDialog!);
        else if (Shown(exit_dialog) && !IsInvoking(nameof(SetNoExitButton))) NoExitButton();
        else if (Shown(menu_Exit)) ExitNo();
        else if (Shown(ControllerPicker)) ControllerPicker!.SetActive(false);
        else if (SettingsScreen is { SceneObject.ActiveInHierarchy: true }) SettingsScreen.Back();
        else if (Shown(level_selection)) BackToBusSelection();
        else if (Shown(bus_selection)) BackToMainScreen();
        else OpenExitDialog();
    }

    static bool Shown(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    // A notice closes as its own button closes it, click included.
    static void CloseNotice(SceneObject dialog)
    {
        if (dialog.GetComponentInChildren<DialogCloseButton>() is { } close) close.Close();
        else dialog.SetActive(false);
    }

    // Exit dialogs -------------------------------------------------------------------------

    void OpenExitDialog()
    {
        if (exit_dialog is null) return;
        // A back key while the dialog is closing keeps it open.
        CancelInvoke(nameof(SetNoExitButton));
        exit_dialog.SetActive(true);
        Runtime.Tweens.Scale(exit_dialog, Vector3.One, DialogScaleSeconds);
    }

    public void ExitBtn() => menu_Exit?.SetActive(true);

    public void ExitYes() => Runtime.Platform.Quit();

    public void ExitNo() => menu_Exit?.SetActive(false);

    public void NoExitButton()
    {
        PlaySound(defualtClip);
        if (exit_dialog is not null)
            Runtime.Tweens.Scale(exit_dialog, new Vector3(DialogShrunkScale), DialogScaleSeconds);
        Invoke(nameof(SetNoExitButton), HideExitDialogAfterSeconds);
    }

    void SetNoExitButton() => exit_dialog?.SetActive(false);

    public void YesExitButton()
    {
        PlaySound(backClip);
        Runtime.Platform.Quit();
    }

    // Outward links ------------------------------------------------------------------------

    public void RateUsButton()
    {
        PlaySound(defualtClip);
        Open(Links.GamePage);
    }

    public void MoreApps()
    {
        PlaySound(defualtClip);
        Open(Links.DeveloperPage);
    }

    public void PrivacyPolicy()
    {
        PlaySound(defualtClip);
        Open(Links.PrivacyPolicyPage);
    }

    // With no browser to open it, the player still gets the address to type in elsewhere.
    void Open(string address)
    {
        if (Runtime.Platform.OpenUrl(address)) return;
        if (LinkNoticeText is null) return;
        LinkNoticeText.Text = "No web browser could be opened. The page is at " + address;
        LinkNoticeText.SceneObject.SetActive(true);
        CancelInvoke(nameof(HideLinkNotice));
        Invoke(nameof(HideLinkNotice), NoticeSeconds);
    }

    void HideLinkNotice() => LinkNoticeText?.SceneObject.SetActive(false);

    // Free cash ----------------------------------------------------------------------------

    public void FreeCashButton() => rewardedAdDialog?.SetActive(true);

    public void FreeCash() => Runtime.Prefs.SetInt(ProgressKeys.FreeCash, 1);

    void CheckFreeCashReward()
    {
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(ProgressKeys.FreeCash, 1) == 1)
        {
            if (prefs.GetInt(ProgressKeys.RewardVideo) == ProgressKeys.RewardWatched)
            {
                ProgressRules.AddCash(prefs, FreeCashReward);
                ShowCash(earning_Text_Menu);
                prefs.SetInt(ProgressKeys.RewardVideo, ProgressKeys.RewardNone);
            }
            prefs.SetInt(ProgressKeys.FreeCash, 0);
        }
        else if (prefs.GetInt(ProgressKeys.RewardVideo, 1) == ProgressKeys.RewardUnavailable)
        {
            prefs.SetInt(ProgressKeys.RewardVideo, ProgressKeys.RewardNone);
        }
    }
}
