/*
 * Drives the user interface through simulated gamepad, pointer and keyboard input and checks which
 * button holds the focus. Start builds the screen in a headless host and runs one frame, and Pad
 * presses pad buttons one after another. Tests then read the focused object's name, whether the
 * focus is shown, and a log that the buttons' handlers write. The layout matters to the expected
 * results, since moves depend on where the buttons lie.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Tests.UI;

/// <summary>
/// The gamepad's focus on a small screen: two rows of three buttons (the top-left one switched
/// off), a main button under them, and a dialog that the top-right button opens.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class GamepadFocusTests
{
    /// <summary>
    /// Receives the clicks, bound by method name. Opening and closing the dialog leaves no entry in
    /// the log, so an empty log means that no other button was pressed.
    /// </summary>
    public sealed class Screen : Component
    {
        public readonly List<string> Log = new();
        public SceneObject? Dialog { get; set; }
        public void Pressed(string name) => Log.Add(name);
        public void OpenDialog() => Dialog!.SetActive(true);
        public void CloseDialog() => Dialog!.SetActive(false);
    }

    static GameHost Start(out Screen screen)
    {
        // A lambda cannot capture an out parameter, so the component goes through this local and
        // is handed out at the end.
        Screen? built = null;
        GameHost host = TestScenes.HostWith(s =>
        {
            SceneObject canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            built = s.CreateObject("Handlers").AddComponent<Screen>();
            string[] columns = ["A", "B", "C"];
            for (int row = 1; row <= 2; row++)
                for (int col = 0; col < 3; col++)
                {
                    string name = columns[col] + row;
                    // Columns lie at x = 440, 640 and 840, rows at y = 320 and 440. Column B is
                    // straight above Play, so Up from Play leads to B2.
                    Button b = Add(canvas, name, new Vector2(440 + col * 200, 200 + row * 120), new Vector2(160, 80));
                    if (name == "C1") b.OnClick(built, nameof(Screen.OpenDialog));
                    else b.OnClick(built, nameof(Screen.Pressed), name);
                    if (name == "A1") b.Interactable = false;
                }
            Add(canvas, "Play", new Vector2(640, 560), new Vector2(300, 90)).OnClick(built, nameof(Screen.Pressed), "Play").Shortcut = "Enter";

            // Created after the buttons and stretched over the whole canvas, so its dim image
            // covers them while it is open.
            SceneObject dialog = canvas.CreateChild("Dialog");
            dialog.AddComponent<RectTransform>().Stretch();
            dialog.AddComponent<Image>().Color = Townbus.Engine.Color.Black.WithAlpha(0.5f);
            // Shares the Enter shortcut with Play, which lies under the dialog.
            Add(dialog, "Ok", new Vector2(540, 360), new Vector2(160, 80)).OnClick(built, nameof(Screen.Pressed), "Ok").Shortcut = "Enter";
            Add(dialog, "Cancel", new Vector2(740, 360), new Vector2(160, 80)).OnClick(built, nameof(Screen.CloseDialog));
            // Switched off once its children are built; C1 switches it on.
            dialog.SetActive(false);
            built.Dialog = dialog;
        });
        host.Step(1);
        screen = built!;
        return host;
    }

    static Button Add(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        SceneObject obj = parent.CreateChild(name);
        // The pivot of one half puts the middle of the button at the given centre, measured from
        // the canvas corner at zero.
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size, new Vector2(0.5f, 0.5f));
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    static void Pad(GameHost host, params string[] buttons)
    {
        foreach (string button in buttons)
        {
            // The second frame lets the key go, so the same button twice in a row counts as two
            // presses.
            host.Input.PressKey("Gamepad" + button);
            host.Step(2);   // down, then up again
        }
    }

    static string? Focused(GameHost host) => host.Runtime.EventSystem.Focused?.SceneObject.Name;

    /// <summary>
    /// Moves start from Play. Up, Left, Up goes to B2 and A2, then finds A1 switched off and lands
    /// on B1, up and to the side.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Play")]
    [InlineData(new[] { "Up" }, "B2")]
    [InlineData(new[] { "Up", "Up" }, "B1")]
    [InlineData(new[] { "Up", "Left", "Up" }, "B1")]                   // past the switched-off A1
    [InlineData(new[] { "Up", "Right", "Up", "Right" }, "C1")]
    [InlineData(new[] { "Up", "Right", "Right", "Right" }, "C2")]      // stays at the edge
    [InlineData(new[] { "Up", "Left", "Down" }, "Play")]               // the one below, off to the side
    [InlineData(new[] { "Down", "Down" }, "Play")]
    public void The_d_pad_moves_the_focus_to_the_nearest_button_that_way(string[] moves, string expected)
    {
        using GameHost host = Start(out _);
        Pad(host, "Down");   // the first touch of the pad shows the focus where it starts
        Pad(host, moves);
        Assert.Equal(expected, Focused(host));
    }

    [Fact]
    public void A_presses_the_focused_button_and_Enter_still_presses_the_main_one()
    {
        using GameHost host = Start(out Screen screen);
        // The first Up already moves the focus, from Play to B2; Left leads to A2, which A then
        // presses.
        Pad(host, "Up", "Left", "A");
        // Enter works through Play's shortcut, so it reaches Play although the focus is on A2.
        host.Input.PressKey("Enter");
        host.Step(1);
        Assert.Equal(["A2", "Play"], screen.Log);
    }

    [Fact]
    public void The_focus_shows_only_while_the_pad_was_used_last()
    {
        using GameHost host = Start(out _);
        EventSystem events = host.Runtime.EventSystem;
        Assert.False(events.FocusShown);
        Pad(host, "Up");
        Assert.True(events.FocusShown);

        // Moving the pointer hides the focus, pushing the stick shows it again, and a key on the
        // keyboard hides it once more.
        host.Input.PointerPosition = new Vector2(100, 100);
        host.Step(1);
        Assert.False(events.FocusShown);
        Assert.Equal("B2", Focused(host));   // kept for when the pad comes back

        host.Input.SetAxis("Gamepad LeftX", 1f);
        host.Step(1);
        Assert.True(events.FocusShown);

        host.Input.PressKey("W");
        host.Step(1);
        Assert.False(events.FocusShown);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause_on_the_unscaled_clock()
    {
        using GameHost host = Start(out _);
        // At this scale the whole test lasts well under a millisecond of game time, so a repeat
        // counted on the scaled clock would not come.
        host.Runtime.Clock.TimeScale = 0.0001f;   // as under the pause dialog
        Pad(host, "Up", "Left");
        // Held down, unlike the presses in Pad. The first frame moves from A2 to B2 at once; the
        // repeat has to come after 26 frames but by the 29th.
        host.Input.HoldKey("GamepadRight");
        host.Step(1);
        Assert.Equal("B2", Focused(host));
        host.Step(25);   // 0.43 s held
        Assert.Equal("B2", Focused(host));
        host.Step(3);    // 0.48 s
        Assert.Equal("C2", Focused(host));
    }

    [Fact]
    public void The_stick_moves_once_when_pushed_well_over_and_again_only_after_coming_back()
    {
        using GameHost host = Start(out _);
        Pad(host, "Up");
        // A push of 0.4 is too little to move the focus; 0.8 is enough.
        host.Input.SetAxis("Gamepad LeftX", -0.4f);
        host.Step(1);
        Assert.Equal("B2", Focused(host));
        host.Input.SetAxis("Gamepad LeftX", -0.8f);
        host.Step(2);
        Assert.Equal("A2", Focused(host));
        // The stick has to be seen back at the centre for a frame before another push counts.
        host.Input.SetAxis("Gamepad LeftX", 0f);
        host.Step(1);
        host.Input.SetAxis("Gamepad LeftX", 0.9f);
        host.Step(1);
        Assert.Equal("B2", Focused(host));
    }

    [Fact]
    public void A_dialog_takes_the_focus_keeps_it_inside_and_gives_it_back_when_it_closes()
    {
        using GameHost host = Start(out Screen screen);
        // Goes by B2 and C2 to C1, whose press opens the dialog.
        Pad(host, "Up", "Right", "Up", "A");
        Assert.True(screen.Dialog!.ActiveSelf);
        host.Step(1);
        Assert.Equal("Ok", Focused(host));
        Pad(host, "Up", "Down", "Left");   // nothing under the dialog's dim layer can be reached
        Assert.Equal("Ok", Focused(host));
        Pad(host, "Right");
        Assert.Equal("Cancel", Focused(host));
        Pad(host, "A");
        host.Step(1);
        Assert.False(screen.Dialog.ActiveSelf);
        // The focus returns to C1, the button that opened the dialog, and not to Play where it
        // began.
        Assert.Equal("C1", Focused(host));
        // Neither Ok nor any button under the dialog was pressed on the way.
        Assert.Empty(screen.Log);
    }

    [Fact]
    public void A_stick_held_when_a_dialog_takes_the_focus_must_come_back_before_it_moves_it()
    {
        using GameHost host = Start(out Screen screen);
        Pad(host, "Up", "Right", "Up");
        // C1 is the last button on the right, so the push moves nothing yet, but the stick stays
        // over while the dialog opens.
        host.Input.SetAxis("Gamepad LeftX", 1f);   // steering hard right, at the screen's edge
        host.Step(1);
        Pad(host, "A");
        // A full second is longer than the pause before a held direction repeats, so a stick still
        // in force would have moved on to Cancel.
        host.RunSeconds(1);
        Assert.True(screen.Dialog!.ActiveSelf);
        Assert.Equal("Ok", Focused(host));

        host.Input.SetAxis("Gamepad LeftX", 0f);
        host.Step(1);
        host.Input.SetAxis("Gamepad LeftX", 1f);
        host.Step(1);
        Assert.Equal("Cancel", Focused(host));
    }
}
