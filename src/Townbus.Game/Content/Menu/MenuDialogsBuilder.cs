/*
 * Builds the menu's dialogs on the canvas and stores their root objects in fields of the MainMenu.
 * Card creates the dim layer and the card on it, then ExitDialog or NoticeDialog fills the card,
 * wires its buttons to handlers by method name and leaves the dialog inactive. The rewarded-ad
 * dialog comes from its own builder and is stored the same way. The exit dialogs answer to
 * MainMenu methods, while the cash notice closes itself through a DialogCloseButton.
 */
using System.Numerics;
using Townbus.Engine;
using Townbus.Engine.Audio;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Menu;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Menu;

/// <summary>
/// The menu's dialogs, each a dimmed full-screen layer that keeps presses off the screen below
/// and a card in the middle. Enter presses the card's main button.
/// </summary>
public static class MenuDialogsBuilder
{
    const float CardWidth = 600, CardHeight = 320;
    const float ExitDialogStartScale = 0.3f;

    public static void Build(SceneObject canvas, MainMenu menu, AudioSource audio, AudioClip click)
    {
        menu.menu_Exit = ExitDialog(canvas, "menu_Exit", menu, "ExitNoButton", nameof(MainMenu.ExitNo), "ExitYesButton", nameof(MainMenu.ExitYes));

        // The back key's dialog pops open from small, like it shrinks away when dismissed.
        SceneObject exit = ExitDialog(canvas, "exit_dialog", menu, "NoExitButton", nameof(MainMenu.NoExitButton), "YesExitButton", nameof(MainMenu.YesExitButton));
        // The scale is set on the whole dialog, dim layer included, so whoever shows it has to
        // bring it back to 1 before it covers the screen.
        exit.Transform.LocalScale = new Vector3(ExitDialogStartScale);
        menu.exit_dialog = exit;

        menu.inSufficientCashDialog = NoticeDialog(canvas, "inSufficientCashDialog", "NOT ENOUGH CASH",
            "You need more cash than the price of this bus.\nEarn fares by finishing levels, then come back.",
            "InsufficientCashOkButton", "coin", audio, click);
        // The path must match the names given in Card and NoticeDialog, because the ?. chain turns
        // a missing node into a null label instead of an error.
        menu.InsufficientCashText = menu.inSufficientCashDialog.Transform.Find("Card")?.Find("Body")?.SceneObject.GetComponent<Label>();
        menu.rewardedAdDialog = Ads.RewardedAdDialogBuilder.Build(canvas, "rewardedAdDialog", menu, "RewardCashText").SceneObject;
    }

    static SceneObject ExitDialog(SceneObject canvas, string name, MainMenu menu, string noName, string noHandler, string yesName, string yesHandler)
    {
        SceneObject card = Card(canvas, name, out SceneObject dialog);
        Text(card, "Title", At(0.5f, 0f, 0, 34, CardWidth - 60, 56), "QUIT TOWNBUS?", 40, MenuTheme.Text, bold: true);
        Text(card, "Body", At(0.5f, 0f, 0, 100, CardWidth - 80, 70), "Your cash, buses and levels are saved.", 24, MenuTheme.TextMuted);
        // Both buttons hang from the bottom centre: at x -130 and 130 with width 230 they span
        // -245 to -15 and 15 to 245, a gap of 30 inside the 600 wide card.
        Button(card, noName, At(0.5f, 1f, -130, -36, 230, 76), MenuTheme.Secondary, "STAY", "back", 28).OnClick(menu, noHandler);
        Button yes = Button(card, yesName, At(0.5f, 1f, 130, -36, 230, 76), MenuTheme.Danger, "QUIT", "close", 28).OnClick(menu, yesHandler);
        yes.Shortcut = "Enter";
        dialog.SetActive(false);
        return dialog;
    }

    static SceneObject NoticeDialog(SceneObject canvas, string name, string title, string body, string closeName, string icon, AudioSource audio, AudioClip click)
    {
        SceneObject card = Card(canvas, name, out SceneObject dialog);
        // The top anchor is also the pivot, so a 68 high icon at y -34 sits half above the card's
        // upper edge and ends 34 below it, just before the title at 42.
        Icon(card, "Icon", At(0.5f, 0f, 0, -34, 68, 68), icon, Color.White);
        Text(card, "Title", At(0.5f, 0f, 0, 42, CardWidth - 60, 56), title, 38, MenuTheme.Gold, bold: true);
        Text(card, "Body", At(0.5f, 0f, 0, 104, CardWidth - 70, 90), body, 22, MenuTheme.Text);
        Button close = Button(card, closeName, At(0.5f, 1f, 0, -32, 240, 76), MenuTheme.Primary, "OK", null, 30);
        // The closer sits on the OK button and holds the dialog, audio source and clip itself,
        // which is why this dialog needs no MainMenu to close.
        DialogCloseButton closer = close.SceneObject.AddComponent<DialogCloseButton>();
        closer.Dialog = dialog;
        closer.Audio = audio;
        closer.Clip = click;
        close.OnClick(closer, nameof(DialogCloseButton.Close));
        close.Shortcut = "Enter";
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Two objects come back: the out value is the full-screen root to show or hide, the return
    /// value is the card that content is added to. The child must stay named "Card" for the lookup
    /// in Build.
    /// </summary>
    static SceneObject Card(SceneObject canvas, string name, out SceneObject dialog)
    {
        dialog = Panel(canvas, name, Fill(), MenuTheme.Dim).SceneObject;
        return Panel(dialog, "Card", At(0.5f, 0.5f, 0, 0, CardWidth, CardHeight), Color.FromHex("#132538"), 24,
                     gradientTop: Color.FromHex("#214469"), outline: MenuTheme.PanelOutline).SceneObject;
    }
}
