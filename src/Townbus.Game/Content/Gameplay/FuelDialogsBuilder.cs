/*
 * Builds three offers on a canvas it is given, leaves them inactive and stores them in fields of
 * the GameController. Each starts from LevelDialogsBuilder.Card, which yields two objects: the
 * full-screen dialog, which carries the scripts and is switched on and off, and the card inside
 * it, which holds the texts and buttons. Presses are bound by method name, either to a script on
 * the dialog or straight to the controller. The fuel dialog has to be built before the ads are
 * connected, because they are given its script.
 */
using Townbus.Engine;
using Townbus.Engine.Audio;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content.Menu;
using Townbus.Game.Content.Sounds;
using Townbus.Game.Gameplay;
using static Townbus.Game.Content.Menu.MenuUi;

namespace Townbus.Game.Content.Gameplay;

/// <summary>
/// The dialogs that keep a level going: the fuel station's counter with the tank's gauge, the
/// empty tank's refill offer and the broken bus's repair offer, in the level's card style.
/// </summary>
public static class FuelDialogsBuilder
{
    /// <summary>
    /// Blue and gold belong to the gauge: blue for the fuel in the tank, gold for the fuel being
    /// bought.
    /// </summary>
    static readonly Color fuelBlue = Color.FromHex("#4fc3f7"), chosenGold = Color.FromHex("#ffd166");
    static readonly Color warnRed = Color.FromHex("#ff7b88");

    /// <summary>
    /// Called from LevelDialogsBuilder.Build with the canvas that holds the other dialogs, so these
    /// share its sorting order. The HUD gets the same three objects as the controller, not copies.
    /// </summary>
    public static void Build(SceneObject canvas, GameController controller, LevelHud hud)
    {
        controller.fuelDialog = FuelDialog(canvas, controller);
        controller.watchAdToRefillTankDialog = RefillOffer(canvas, controller);
        controller.repairBusDialog = RepairOffer(canvas, controller);
        hud.ClosableCards = [controller.fuelDialog, controller.watchAdToRefillTankDialog, controller.repairBusDialog];
        // Finds the script that FuelDialog put on the dialog object itself, not on the card;
        // moving it to the card would make this lookup return null.
        Ads.GameplayAdsBuilder.Connect(canvas.Scene, controller, controller.fuelDialog.GetComponent<FuelDialogScript>()!, hud);
    }

    /// <summary>
    /// The script sits on the dialog and receives the labels it works with as they are created, so
    /// a label added for it must be assigned here too.
    /// </summary>
    static SceneObject FuelDialog(SceneObject canvas, GameController controller)
    {
        SceneObject card = LevelDialogsBuilder.Card(canvas, "FuelDialog", 700, 480, out SceneObject dialog);
        FuelDialogScript script = dialog.AddComponent<FuelDialogScript>();
        script.gameController = controller;
        // Its own voice, outside the dialog: the pump goes on after the dialog closes, and a
        // low-fuel warning playing on the controller is not cut off by a purchase.
        script.audioSource = canvas.CreateChild("FuelDialogAudio").AddComponent<AudioSource>();
        script.fuelRefill = GameplaySounds.FuelRefill();

        Icon(card, "Icon", At(0.5f, 0f, 0, -34, 68, 68), "fuel", Color.White);
        Text(card, "Title", At(0.5f, 0f, 0, 40, 640, 50), "FUEL STATION", 38, MenuTheme.Gold, bold: true);
        // Fixed text: nothing here reads the price or the limit, so it must be kept in step by
        // hand with the rules the purchase follows.
        Text(card, "Offer", At(0.5f, 0f, 0, 88, 640, 26), "5 units of fuel for $100, up to 100 units", 18, MenuTheme.TextMuted);
        Gauge(card, script);

        Image cash = Decoration(card, "CashRow", At(0.5f, 0f, -170, 214, 280, 84), MenuTheme.BarTrack, 16);
        Text(cash.SceneObject, "Caption", At(0.5f, 0f, 0, 6, 260, 22), "CASH TO SPEND", 15, MenuTheme.TextMuted, bold: true);
        script.userEarningText = Text(cash.SceneObject, "FuelEarningText", At(0.5f, 1f, 0, -6, 260, 48), "", 36, MenuTheme.Gold, bold: true);

        Image price = Decoration(card, "PriceRow", At(0.5f, 0f, 170, 214, 300, 84), MenuTheme.BarTrack, 16);
        Text(price.SceneObject, "Caption", At(0.5f, 0f, 0, 6, 180, 22), "PRICE", 15, MenuTheme.TextMuted, bold: true);
        script.fuelFillingText = Text(price.SceneObject, "FuelFillingText", At(0.5f, 1f, 0, -8, 176, 44), "0", 28, MenuTheme.Text, bold: true);
        // The buttons share one handler and are told apart by the string passed to it. The
        // compiler checks the method name through nameof but not the string, so a renamed argument
        // must be changed in FuelDialogScript.Buttons as well.
        Button(price.SceneObject, "Minus", At(0f, 0.5f, 10, 0, 56, 56), MenuTheme.Secondary, "-", null, 40).OnClick(script, nameof(FuelDialogScript.Buttons), "Minus");
        Button(price.SceneObject, "Plus", At(1f, 0.5f, -10, 0, 56, 56), MenuTheme.Secondary, "+", null, 36).OnClick(script, nameof(FuelDialogScript.Buttons), "Plus");

        // Also fixed text; the $50 is repeated here and not taken from the script.
        Text(card, "HeldBack", At(0.5f, 0f, 0, 318, 640, 24), "The last $50 of your cash always stays with you.", 17, MenuTheme.TextMuted);

        Button(card, "FreeCash", At(0.5f, 1f, -220, -30, 200, 70), MenuTheme.Accent, "FREE CASH", "coin", 20).OnClick(script, nameof(FuelDialogScript.Buttons), "FreeCash");
        // OnClick returns the button, which is kept so that the back key can be pointed at it
        // below.
        Button cancel = Button(card, "Cancel", At(0.5f, 1f, 0, -30, 200, 70), MenuTheme.Secondary, "CANCEL", null, 24).OnClick(script, nameof(FuelDialogScript.Buttons), "Cancel");
        Button(card, "Fill", At(0.5f, 1f, 220, -30, 200, 70), MenuTheme.Primary, "FILL", "fuel", 26).OnClick(script, nameof(FuelDialogScript.Buttons), "Fill").Shortcut = "Enter";
        dialog.AddComponent<BackKeyButton>().Target = cancel;
        // Switched off only after the parts are in place; the caller still reaches the script on
        // the inactive object.
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>The tank as a wide bar: blue for what is in it, gold beyond it for the fuel chosen.</summary>
    static void Gauge(SceneObject card, FuelDialogScript script)
    {
        // The track starts 58 units in and is 540 wide, so it ends at 598 of the panel's 620.
        Image panel = Decoration(card, "TankGauge", At(0.5f, 0f, 0, 124, 620, 80), MenuTheme.BarTrack, 16);
        Icon(panel.SceneObject, "FuelIcon", At(0f, 0f, 16, 10, 30, 30), "fuel", Color.White);
        Image track = Decoration(panel.SceneObject, "Track", At(0f, 0f, 58, 14, 540, 24), Color.FromHex("#0d1a29"), 12);
        // Both bars fill the same track, so their order matters: gold is created first and blue
        // after it, on top. Gold therefore shows only where it reaches past the blue; swapped, it
        // would cover the fuel already in the tank.
        Image chosen = Decoration(track.SceneObject, "TankChosen", Fill(), chosenGold, 12);
        Image current = Decoration(track.SceneObject, "TankNow", Fill(), fuelBlue, 12);
        FuelGauge gauge = panel.SceneObject.AddComponent<FuelGauge>();
        gauge.Dialog = script;
        gauge.Current = current;
        gauge.Chosen = chosen;
        gauge.Caption = Text(panel.SceneObject, "TankText", At(0.5f, 1f, 0, -8, 600, 26), "", 18, MenuTheme.Text, bold: true);
    }

    /// <summary>
    /// The buttons have two receivers: watching and declining go to the controller, while leaving
    /// for the menu and retrying go to the RefillOfferDialog on the dialog object.
    /// </summary>
    static SceneObject RefillOffer(SceneObject canvas, GameController controller)
    {
        SceneObject card = LevelDialogsBuilder.Card(canvas, "WatchAdToRefillTankDialog", 680, 400, out SceneObject dialog);
        RefillOfferDialog offer = dialog.AddComponent<RefillOfferDialog>();
        Icon(card, "Icon", At(0.5f, 0f, 0, -34, 68, 68), "fuel", Color.White);
        Text(card, "Title", At(0.5f, 0f, 0, 42, 620, 52), "OUT OF FUEL", 40, warnRed, bold: true);
        Text(card, "Body", At(0.5f, 0f, 0, 104, 620, 84), "The tank is empty. Watch a short video\nand the tank is filled up at once.", 23, MenuTheme.Text);
        Button(card, "WatchAdToRefill", At(0.5f, 0f, 0, 204, 400, 74), MenuTheme.Accent, "WATCH VIDEO: FULL TANK", "play", 22)
            .OnClick(controller, nameof(GameController.WatchAdToRefillFuelTank)).Shortcut = "Enter";
        Button(card, "Menu", At(0.5f, 1f, -210, -28, 190, 64), MenuTheme.Secondary, "MENU", "back", 22).OnClick(offer, nameof(RefillOfferDialog.Buttons), "Menu");
        // Declining calls the controller's Method with false. The back key is pointed at this
        // button, so it gives the same answer as a press.
        Button noThanks = Button(card, "NoThanks", At(0.5f, 1f, 0, -28, 190, 64), MenuTheme.Secondary, "NO THANKS", null, 22).OnClick(controller, nameof(GameController.Method), false);
        Button(card, "Restart", At(0.5f, 1f, 210, -28, 190, 64), MenuTheme.Secondary, "RETRY", null, 22).OnClick(offer, nameof(RefillOfferDialog.Buttons), "Restart");
        dialog.AddComponent<BackKeyButton>().Target = noThanks;
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Has no script of its own; both buttons call the controller directly.
    /// </summary>
    static SceneObject RepairOffer(SceneObject canvas, GameController controller)
    {
        SceneObject card = LevelDialogsBuilder.Card(canvas, "RepairBusDialog", 640, 360, out SceneObject dialog);
        Icon(card, "Icon", At(0.5f, 0f, 0, -34, 68, 68), "heart", Color.White);
        Text(card, "Title", At(0.5f, 0f, 0, 42, 580, 52), "BUS DAMAGED", 40, warnRed, bold: true);
        Text(card, "Body", At(0.5f, 0f, 0, 104, 580, 84), "The bus is badly damaged. Watch a short\nvideo and the workshop repairs it at once.", 23, MenuTheme.Text);
        // The refusal lies in the argument, not in the method's name: RepairBusSuccess is called
        // with false. The back key takes this same route.
        Button later = Button(card, "NotNow", At(0.5f, 1f, -150, -32, 240, 72), MenuTheme.Secondary, "NOT NOW", null, 24).OnClick(controller, nameof(GameController.RepairBusSuccess), false);
        Button(card, "RepairBus", At(0.5f, 1f, 150, -32, 260, 72), MenuTheme.Accent, "WATCH: REPAIR", "play", 22)
            .OnClick(controller, nameof(GameController.RepairBus)).Shortcut = "Enter";
        dialog.AddComponent<BackKeyButton>().Target = later;
        dialog.SetActive(false);
        return dialog;
    }
}
