/*
 * Creates one full-screen canvas and builds the level's dialogs on it, then hands them to the
 * GameController, the LevelHud or the tutorial, which keep the references for later. Card makes
 * the common frame: a dimming layer, which is the dialog object that gets switched on and off, and
 * a card inside it for the contents. Scripts go on the dialog, and the buttons call them by method
 * name with a string that tells which was pressed. The result dialog is built before the
 * tutorial's end dialog, which refers to it.
 */
using System.Numerics;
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
/// The level's dialogs in the menu's style: a dimmed layer that keeps presses off the game and a
/// card in the middle, every one inactive until it is needed and every one with a way out.
/// Enter presses a card's main button.
/// </summary>
public static class LevelDialogsBuilder
{
    public const string RootName = "LevelDialogs";
    /// <summary>
    /// The length of the price list and the last bus number looked up. The error text in
    /// ShowroomPrices spells the number out and must change with it.
    /// </summary>
    const int ShowroomBuses = 6;

    static readonly Color cardFill = Color.FromHex("#132538"), cardTop = Color.FromHex("#214469");
    static readonly Color failRed = Color.FromHex("#ff7b88");

    /// <summary>
    /// Run once the controller has its howToPlay, if the level has one: the tutorial's dialog reads
    /// that field during the build, and a value set later is not picked up.
    /// </summary>
    public static void Build(Scene scene, GameController controller, LevelHud hud)
    {
        SceneObject canvas = scene.CreateObject(RootName);
        // Above the large map, which sorts at 30, and below the demo caption at 90.
        canvas.AddComponent<Canvas>().SortOrder = 40;
        canvas.AddComponent<RectTransform>().Stretch();

        controller.objectiveDialog = Objective(canvas, controller);
        // Kept as the component, not the object, because both the controller field and the
        // tutorial's end dialog are filled from it.
        MissionCompleteDialog complete = Complete(canvas, controller, hud);
        controller.missionCompleteDialog = complete.SceneObject;
        controller.missionFailedDialog = Failed(canvas);
        FuelDialogsBuilder.Build(canvas, controller, hud);
        TutorialComplete(canvas, controller, complete);
        hud.PauseDialog = Pause(canvas);
        hud.UnlockBusDialog = UnlockBus(canvas);
    }

    /// <summary>
    /// The title, stops, fare and time start empty; ObjectiveDialog is given the labels and the
    /// controller to fill them from.
    /// </summary>
    static SceneObject Objective(SceneObject canvas, GameController controller)
    {
        SceneObject card = Card(canvas, "ObjectiveDialog", 620, 460, out SceneObject dialog);
        ObjectiveDialog objective = dialog.AddComponent<ObjectiveDialog>();
        objective.Controller = controller;
        objective.TitleText = Text(card, "Title", At(0.5f, 0f, 0, 24, 560, 52), "", 40, MenuTheme.Gold, bold: true);
        Text(card, "RouteCaption", At(0.5f, 0f, 0, 82, 560, 28), "YOUR ROUTE", 18, MenuTheme.TextMuted, bold: true);
        objective.StopsText = Text(card, "Stops", At(0.5f, 0f, 0, 114, 520, 146), "", 23, MenuTheme.Text);
        objective.FareText = Chip(card, "Fare", "FARE", -130);
        objective.TimeText = Chip(card, "TimeLimit", "TIME", 130);
        // The only button on this card, and no back key is bound here, so GO is the way on.
        Button go = Button(card, "GO", At(0.5f, 1f, 0, -26, 240, 72), MenuTheme.Primary, "GO", "play", 30).OnClick(objective, nameof(ObjectiveDialog.Buttons), "GO");
        go.Shortcut = "Enter";
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>A caption with a value under it, either side of the card's middle.</summary>
    static Label Chip(SceneObject card, string name, string caption, float x)
    {
        // At x -130 and 130 a width of 220 spans -240 to -20 and 20 to 240, which leaves 40 units
        // between the two chips.
        Image chip = Decoration(card, name + "Chip", At(0.5f, 0f, x, 270, 220, 60), MenuTheme.BarTrack, 14);
        Text(chip.SceneObject, "Caption", At(0f, 0.5f, 14, 0, 80, 40), caption, 16, MenuTheme.TextMuted, bold: true, TextAlignment.Left);
        // Returns the value's label and not the chip, since the caller only needs the part whose
        // text changes.
        return Text(chip.SceneObject, "Value", At(1f, 0.5f, -14, 0, 130, 44), "", 28, MenuTheme.Gold, bold: true, TextAlignment.Right);
    }

    /// <summary>
    /// Two components share this dialog: MissionCompleteDialog holds the result and handles the
    /// buttons, while MissionCompleteCard is given the parts whose look depends on the state of the
    /// result.
    /// </summary>
    static MissionCompleteDialog Complete(SceneObject canvas, GameController controller, LevelHud hud)
    {
        SceneObject card = Card(canvas, "MissionCompleteDialog", 700, 480, out SceneObject dialog);
        MissionCompleteDialog complete = dialog.AddComponent<MissionCompleteDialog>();
        complete.gameController = controller;
        // Read while the level is being built, so a faulty line-up stops the build here and not at
        // the end of a drive.
        complete.busPrice = ShowroomPrices();
        complete.audioSource = dialog.AddComponent<AudioSource>();
        complete.audioSource.Clip = Sounds.GameplaySounds.MissionComplete();

        Text(card, "Title", At(0.5f, 0f, 0, 22, 640, 52), "LEVEL COMPLETE", 42, MenuTheme.Gold, bold: true);
        Label level = Text(card, "LevelText", At(0.5f, 0f, 0, 74, 640, 28), "", 20, MenuTheme.TextMuted, bold: true);

        Image fare = Decoration(card, "FareRow", At(0.5f, 0f, -160, 116, 300, 92), MenuTheme.BarTrack, 16);
        Text(fare.SceneObject, "Caption", At(0.5f, 0f, 0, 8, 280, 24), "FARE EARNED", 16, MenuTheme.TextMuted, bold: true);
        Icon(fare.SceneObject, "Coin", At(0.5f, 1f, -78, -12, 38, 38), "coin", Color.White);
        complete.earningText = Text(fare.SceneObject, "EarningText", At(0.5f, 1f, 22, -6, 180, 50), "", 40, MenuTheme.Text, bold: true);

        Image time = Decoration(card, "TimeRow", At(0.5f, 0f, 160, 116, 300, 92), MenuTheme.BarTrack, 16);
        Text(time.SceneObject, "Caption", At(0.5f, 0f, 0, 8, 280, 24), "TIME LEFT", 16, MenuTheme.TextMuted, bold: true);
        // This label goes to the controller, unlike the fare beside it, which goes to the dialog's
        // script. The smaller timeText below is a separate label.
        controller.missionCompleteTimeText = Text(time.SceneObject, "MissionCompleteTimeText", At(0.5f, 1f, 0, -6, 260, 50), "", 40, MenuTheme.Text, bold: true);
        complete.timeText = Text(card, "TimeText", At(0.5f, 0f, 0, 214, 640, 24), "", 18, MenuTheme.TextMuted);

        complete.newBusUnlockNotification = NewBusNotice(card, hud);
        // Sits from 330 to 364, just under the new-bus notice, which ends at 320, so the two can
        // be shown together.
        Label allDone = Text(card, "AllLevelsDone", At(0.5f, 0f, 0, 330, 640, 34), "Every level is done: the whole town is served!", 24, MenuTheme.Gold, bold: true);
        allDone.SceneObject.SetActive(false);
        // Lies in the same strip at the card's foot as the row of actions, so the two must not be
        // visible at once; MissionCompleteCard is given both.
        Label waiting = Text(card, "Waiting", At(0.5f, 1f, 0, -40, 640, 40), "Counting the fares…", 24, MenuTheme.TextMuted);

        // A parent for the four buttons, so that they can be shown or hidden in one step.
        SceneObject actions = Node(card, "Actions", Row(1f, -26, 72, 30));
        // The left three are placed by hand with gaps of 12: 136 + 12 = 148, then 148 + 148 + 12 =
        // 308. A wider button means moving those after it; Next hangs from the right end instead.
        Button(actions, "Menu", At(0f, 0.5f, 0, 0, 136, 68), MenuTheme.Secondary, "MENU", null, 24).OnClick(complete, nameof(MissionCompleteDialog.Buttons), "Menu");
        Button(actions, "Garage", At(0f, 0.5f, 148, 0, 148, 68), MenuTheme.Secondary, "GARAGE", null, 24).OnClick(complete, nameof(MissionCompleteDialog.Buttons), "Garage");
        Button(actions, "Restart", At(0f, 0.5f, 308, 0, 148, 68), MenuTheme.Secondary, "RETRY", null, 24).OnClick(complete, nameof(MissionCompleteDialog.Buttons), "Restart");
        Button next = Button(actions, "Next", At(1f, 0.5f, 0, 0, 168, 68), MenuTheme.Primary, "NEXT", "play", 26).OnClick(complete, nameof(MissionCompleteDialog.Buttons), "Next");
        next.Shortcut = "Enter";

        MissionCompleteCard look = dialog.AddComponent<MissionCompleteCard>();
        look.Dialog = complete;
        look.Actions = actions;
        look.NextButton = next.SceneObject;
        look.AllLevelsDone = allDone.SceneObject;
        look.Waiting = waiting.SceneObject;
        look.LevelText = level;
        // The fare panel, the time panel and the line below them, grouped so that the card can
        // treat them as one set.
        look.Results = [fare.SceneObject, time.SceneObject, complete.timeText.SceneObject];
        dialog.SetActive(false);
        return complete;
    }

    /// <summary>The showroom's prices by bus key, first bus first, as the line-up file sets them.</summary>
    static int[] ShowroomPrices()
    {
        // Names are compared exactly, upper and lower case included, and a name that occurs twice
        // in the line-up makes ToDictionary throw.
        Dictionary<string, int> prices = ShowroomCatalog.LoadDefault().ToDictionary(b => b.Name, b => b.Price, StringComparer.Ordinal);
        var byKey = new int[ShowroomBuses];
        // Bus numbers start at 1 and array slots at 0: bus 1 has its price in slot 0, bus 6 in
        // slot 5. The order of the line-up file does not matter.
        for (int n = 1; n <= ShowroomBuses; n++)
        {
            string key = MissionCompleteDialog.BusKey(n);
            // A missing bus throws, because a slot left at 0 would read as a bus that costs
            // nothing.
            byKey[n - 1] = prices.TryGetValue(key, out int price)
                ? price
                : throw new InvalidDataException($"{ShowroomCatalog.FileName}: the bus \"{key}\" is missing; the result dialog needs the price of each of the six.");
        }
        return byKey;
    }

    /// <summary>
    /// The button opens its prompt through the HUD. Build sets hud.UnlockBusDialog only after this
    /// notice is made, which is in time because the handler runs on a press.
    /// </summary>
    static SceneObject NewBusNotice(SceneObject card, LevelHud hud)
    {
        Image notice = Panel(card, "NewBusUnlockNotification", At(0.5f, 0f, 0, 250, 620, 70), Color.FromHex("#3a2c0c"), 16, Color.FromHex("#5a4412"), MenuTheme.Gold);
        Icon(notice.SceneObject, "Star", At(0f, 0.5f, 16, 0, 40, 40), "star", Color.White);
        Text(notice.SceneObject, "Text", At(0f, 0.5f, 66, 0, 360, 56), "Your cash now buys a new bus!", 22, MenuTheme.Text, bold: true, TextAlignment.Left);
        Button(notice.SceneObject, "NewBusButton", At(1f, 0.5f, -12, 0, 150, 52), MenuTheme.Accent, "SEE BUS", null, 22)
            .OnClick(hud, nameof(LevelHud.ShowUnlockBusPrompt));
        // Starts hidden on its own account, apart from the dialog around it, so opening the dialog
        // does not reveal it.
        notice.SceneObject.SetActive(false);
        return notice.SceneObject;
    }

    /// <summary>
    /// Takes no controller: the three buttons go to the MissionFailedDialog on the dialog object,
    /// and Build stores the returned object.
    /// </summary>
    static SceneObject Failed(SceneObject canvas)
    {
        SceneObject card = Card(canvas, "MissionFailedDialog", 620, 340, out SceneObject dialog);
        MissionFailedDialog failed = dialog.AddComponent<MissionFailedDialog>();
        // DialogSound gets its source and clip here, whereas the result dialog hands its audio
        // source to its own script.
        DialogSound sting = dialog.AddComponent<DialogSound>();
        sting.Source = dialog.AddComponent<AudioSource>();
        sting.Clip = Sounds.GameplaySounds.MissionFailed();
        Text(card, "Title", At(0.5f, 0f, 0, 30, 560, 56), "LEVEL FAILED", 42, failRed, bold: true);
        Text(card, "Body", At(0.5f, 0f, 0, 100, 560, 80), "The route was not finished.\nTry the level again?", 24, MenuTheme.Text);
        Button(card, "RateUs", At(0.5f, 1f, -200, -34, 170, 72), MenuTheme.Secondary, "RATE", "star", 24).OnClick(failed, nameof(MissionFailedDialog.Buttons), "RateUs");
        Button(card, "Menu", At(0.5f, 1f, 0, -34, 170, 72), MenuTheme.Secondary, "MENU", null, 24).OnClick(failed, nameof(MissionFailedDialog.Buttons), "Menu");
        Button retry = Button(card, "Restart", At(0.5f, 1f, 200, -34, 170, 72), MenuTheme.Primary, "RETRY", null, 26).OnClick(failed, nameof(MissionFailedDialog.Buttons), "Restart");
        retry.Shortcut = "Enter";
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Returns nothing, since the finished dialog is handed to the tutorial itself in the last
    /// step.
    /// </summary>
    static void TutorialComplete(SceneObject canvas, GameController controller, MissionCompleteDialog complete)
    {
        SceneObject card = Card(canvas, "TutorialCompleteDialog", 640, 340, out SceneObject dialog);
        TutorialCompleteDialog end = dialog.AddComponent<TutorialCompleteDialog>();
        end.CompleteDialog = complete;
        end.HowToPlay = controller.howToPlay;
        Text(card, "Title", At(0.5f, 0f, 0, 30, 580, 56), "TUTORIAL COMPLETE", 40, MenuTheme.Gold, bold: true);
        // Fixed text that names level 2, as does the Next button; neither follows a level number.
        Text(card, "Body", At(0.5f, 0f, 0, 98, 580, 80), "You can drive a route: park in the box, open the doors,\nclose them and drive on. Level 2 is open.", 22, MenuTheme.Text);
        Button(card, "Menu", At(0.5f, 1f, -200, -34, 170, 72), MenuTheme.Secondary, "MENU", null, 24).OnClick(end, nameof(TutorialCompleteDialog.Buttons), "Menu");
        Button(card, "Restart", At(0.5f, 1f, 0, -34, 170, 72), MenuTheme.Secondary, "AGAIN", null, 24).OnClick(end, nameof(TutorialCompleteDialog.Buttons), "Restart");
        Button(card, "Next", At(0.5f, 1f, 200, -34, 170, 72), MenuTheme.Primary, "LEVEL 2", "play", 24).OnClick(end, nameof(TutorialCompleteDialog.Buttons), "Next").Shortcut = "Enter";
        dialog.SetActive(false);
        // A level without a tutorial still gets this dialog built, but it stays inactive and no
        // field is pointed at it.
        if (controller.howToPlay is not null) controller.howToPlay.tutorialCompleteDialog = dialog;
    }

    /// <summary>
    /// Reached through hud.PauseDialog; the controller is not given a reference here.
    /// </summary>
    static SceneObject Pause(SceneObject canvas)
    {
        SceneObject card = Card(canvas, "PauseDialog", 480, 500, out SceneObject dialog);
        PauseDialog pause = dialog.AddComponent<PauseDialog>();
        Text(card, "Title", At(0.5f, 0f, 0, 28, 420, 56), "PAUSED", 44, MenuTheme.Text, bold: true);
        Button(card, "Resume", At(0.5f, 0f, 0, 108, 320, 76), MenuTheme.Primary, "RESUME", "play", 28).OnClick(pause, nameof(PauseDialog.Buttons), "Resume").Shortcut = "Enter";
        Button(card, "Restart", At(0.5f, 0f, 0, 200, 320, 68), MenuTheme.Secondary, "RESTART LEVEL", null, 24).OnClick(pause, nameof(PauseDialog.Buttons), "Restart");
        // Caption and argument differ: CONTROLS sends "Settings", while the button captioned
        // SETTINGS sends "SettingsScreen". The pair is 156 wide at -82 and 82, so it spans -160 to
        // 160, the width of the buttons above and below.
        Button(card, "Settings", At(0.5f, 0f, -82, 284, 156, 68), MenuTheme.Secondary, "CONTROLS", "gear", 17).OnClick(pause, nameof(PauseDialog.Buttons), "Settings");
        Button(card, "SettingsScreenButton", At(0.5f, 0f, 82, 284, 156, 68), MenuTheme.Secondary, "SETTINGS", "sliders", 17).OnClick(pause, nameof(PauseDialog.Buttons), "SettingsScreen");
        Button(card, "Home", At(0.5f, 0f, 0, 368, 320, 68), MenuTheme.Secondary, "MENU", "back", 24).OnClick(pause, nameof(PauseDialog.Buttons), "Home");
        // The label starts empty and gets its text from the template, where {pause} stands for the
        // key bound to that action, so the hint does not name a fixed key.
        Game.Settings.KeyCaption.Attach(Text(card, "Hint", At(0.5f, 1f, 0, -18, 420, 24), "", 16, MenuTheme.TextMuted), "Esc or {pause} resumes");
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// The prompt that the result card's SEE BUS button asks the HUD for. Enter accepts and goes to
    /// the showroom; LATER sends "Close" to the same handler.
    /// </summary>
    static SceneObject UnlockBus(SceneObject canvas)
    {
        SceneObject card = Card(canvas, "UnLockBusDialog", 620, 330, out SceneObject dialog);
        UnLockBusDialog prompt = dialog.AddComponent<UnLockBusDialog>();
        Icon(card, "Icon", At(0.5f, 0f, 0, -34, 68, 68), "star", Color.White);
        Text(card, "Title", At(0.5f, 0f, 0, 42, 560, 52), "A NEW BUS IS IN REACH", 36, MenuTheme.Gold, bold: true);
        Text(card, "Body", At(0.5f, 0f, 0, 104, 560, 80), "Your cash buys a bus that is still for sale.\nGo to the showroom to unlock it?", 22, MenuTheme.Text);
        Button(card, "Close", At(0.5f, 1f, -130, -32, 230, 72), MenuTheme.Secondary, "LATER", null, 26).OnClick(prompt, nameof(UnLockBusDialog.Buttons), "Close");
        Button(card, "UnLockBus", At(0.5f, 1f, 130, -32, 230, 72), MenuTheme.Accent, "SHOWROOM", "cart", 24).OnClick(prompt, nameof(UnLockBusDialog.Buttons), "UnLockBus").Shortcut = "Enter";
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Returns the card for the contents and gives the dialog through the out parameter for scripts
    /// and switching. Hiding only the card would leave the dimming layer over the game. The dialog
    /// comes back active, so each builder must switch it off when it is done.
    /// </summary>
    internal static SceneObject Card(SceneObject canvas, string name, float width, float height, out SceneObject dialog)
    {
        // Fills the whole canvas and is a Panel rather than a Decoration, which would let presses
        // through to what lies behind.
        dialog = Panel(canvas, name, Fill(), MenuTheme.Dim).SceneObject;
        return Panel(dialog, "Card", At(0.5f, 0.5f, 0, 0, width, height), cardFill, 24, gradientTop: cardTop, outline: MenuTheme.PanelOutline).SceneObject;
    }
}
