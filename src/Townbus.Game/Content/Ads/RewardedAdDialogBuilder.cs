/*
 * Builds the dialog as a card plus two message cards, wires the buttons and returns the
 * RewardedAdDialog component with its text and message references filled in. The close button and
 * both messages' OK buttons call the same RewardedAdDialog.Close, while the watch button goes
 * through a VideoWatchButton on the dialog object. Everything is left inactive, so a caller has to
 * activate the dialog to show it.
 */
using Townbus.Engine;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Ads;
using Townbus.Game.Content.Gameplay;
using Townbus.Game.Content.Menu;
using Townbus.Game.Menu;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Ads;

/// <summary>The free-cash video dialog, the same in the menu and in a level, with its two messages over it.</summary>
public static class RewardedAdDialogBuilder
{
    /// <summary>
    /// GameplayAdsBuilder.Connect finds the close button by this name under a child called "Card"
    /// to give it the back key.
    /// </summary>
    public const string CloseName = "RewardedAdCloseButton", WatchName = "WatchVideo";

    /// <summary>
    /// The dialog's cash text is named <paramref name="cashTextName"/>: in a level it is the scene's
    /// "UserEarningText" that the dialog's poll writes; the menu has its own of that name.
    /// </summary>
    public static RewardedAdDialog Build(SceneObject canvas, string name, MainMenu? menu, string cashTextName)
    {
        // Card hands back two objects: the panel that holds the visible parts, and through the out
        // parameter the dialog object that carries the components and is switched on and off.
        SceneObject card = LevelDialogsBuilder.Card(canvas, name, 620, 400, out SceneObject dialog);
        RewardedAdDialog rewarded = dialog.AddComponent<RewardedAdDialog>();
        Icon(card, "Icon", At(0.5f, 0f, 0, -34, 68, 68), "coin", Color.White);
        Text(card, "Title", At(0.5f, 0f, 0, 42, 560, 56), "FREE CASH", 40, MenuTheme.Gold, bold: true);
        // The $200 is plain text, not read from the reward, so the two must be kept in step by
        // hand.
        Text(card, "Body", At(0.5f, 0f, 0, 104, 560, 70), "Watch a short video to its end\nand $200 is added to your cash.", 23, MenuTheme.Text);
        Image chip = Decoration(card, "CashChip", At(0.5f, 0f, 0, 186, 300, 58), MenuTheme.BarTrack, 14);
        Text(chip.SceneObject, "Caption", At(0f, 0.5f, 16, 0, 120, 40), "YOUR CASH", 16, MenuTheme.TextMuted, bold: true, TextAlignment.Left);
        rewarded.userEarningText = Text(chip.SceneObject, cashTextName, At(1f, 0.5f, -16, 0, 150, 44), "", 28, MenuTheme.Gold, bold: true, TextAlignment.Right);

        VideoWatchButton watch = dialog.AddComponent<VideoWatchButton>();
        watch.Dialog = rewarded;
        // Null in a level, where GameplayAdsBuilder passes no menu.
        watch.Menu = menu;
        Button(card, CloseName, At(0.5f, 1f, -140, -30, 220, 72), MenuTheme.Secondary, "CLOSE", null, 24).OnClick(rewarded, nameof(RewardedAdDialog.Close));
        Button(card, WatchName, At(0.5f, 1f, 140, -30, 240, 72), MenuTheme.Accent, "WATCH VIDEO", "play", 24).OnClick(watch, nameof(VideoWatchButton.Watch)).Shortcut = "Enter";

        // Both messages are built on the dialog object rather than on the canvas, which ties them
        // to the dialog.
        rewarded.addNotAvailableDialog = Message(dialog, rewarded, "AddNotAvailableDialog", "close", "NO VIDEO RIGHT NOW",
            "No video could be shown just now.\nPlease try again later.", MenuTheme.TextMuted);
        rewarded.rewardDoneDialog = Message(dialog, rewarded, "RewardDoneDialog", "star", "REWARD EARNED",
            "Thanks for watching!\nThe reward has been added to your cash.", MenuTheme.Gold);
        dialog.SetActive(false);
        return rewarded;
    }

    /// <summary>
    /// Returns the message's outer object, not its card, so that activating it shows the whole
    /// message. The OK button's name is derived from the message's, as in "RewardDoneDialogOk",
    /// which keeps the two buttons distinct.
    /// </summary>
    static SceneObject Message(SceneObject dialog, RewardedAdDialog rewarded, string name, string icon, string title, string body, Color titleColor)
    {
        SceneObject card = LevelDialogsBuilder.Card(dialog, name, 580, 320, out SceneObject message);
        Icon(card, "Icon", At(0.5f, 0f, 0, -34, 68, 68), icon, Color.White);
        Text(card, "Title", At(0.5f, 0f, 0, 42, 520, 56), title, 38, titleColor, bold: true);
        Text(card, "Body", At(0.5f, 0f, 0, 104, 520, 80), body, 22, MenuTheme.Text);
        Button(card, name + "Ok", At(0.5f, 1f, 0, -30, 220, 72), MenuTheme.Primary, "OK", null, 28).OnClick(rewarded, nameof(RewardedAdDialog.Close)).Shortcut = "Enter";
        message.SetActive(false);
        return message;
    }
}
