using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;
using Townbus.Game.Content;

namespace Townbus.Desktop.Headless;

/// <summary>
/// The short, fixed way out a player takes from wherever the monkey left the game, a round every second
/// and a half, at most <see cref="Rounds"/> rounds, in threes: the shown dialog's own close or "no"
/// control (or the back key when it has none), the back key, the dialog's way to the menu (or its close
/// control, or the back key). On a screen with nothing to click a round is a wait, and the back key
/// comes after a few of them. It has worked when play or the menu can be reached:
/// in a level, the pause button takes a click and the game runs at full speed; in the menu, the main
/// screen's play button takes a click.
/// </summary>
public sealed class MonkeyWayOut(GameHost host, MonkeyHands hands)
{
    public const int Rounds = 12;
    const double WaitSeconds = 1.5;
    const int IdleRoundsBeforeBackKey = 4;
    public const string PlayButton = "PlayButton", PauseButton = "PauseButton";

    /// <summary>Controls that close what they are on, first choice first.</summary>
    static readonly string[] closers =
    [
        "AdCloseButton", "RewardedAdCloseButton", "InsufficientCashOkButton", "OkButton", "CloseMapButton",
        "NoExitButton", "ExitNoButton", "Resume", "GO", "Close", "Cancel", "NoThanks", "NotNow",
    ];

    /// <summary>Controls that leave for the menu, when nothing closes.</summary>
    static readonly string[] leavers = ["Menu", "Home"];

    /// <summary>Where the way out failed, once <see cref="Run"/> has ended without reaching play or the menu.</summary>
    public string? Stuck { get; private set; }

    /// <summary>The way out, frame by frame; afterwards <see cref="Stuck"/> says whether it worked.</summary>
    public IEnumerable<double> Run()
    {
        Stuck = null;
        hands.LetGo();
        int idle = 0;
        for (int round = 0; round < Rounds; round++)
        {
            if (Reached()) yield break;
            List<Button> clickable = hands.Clickable();
            Button? control = (round % 3) switch
            {
                0 => Pick(clickable, closers),
                1 => null,
                _ => Pick(clickable, leavers) ?? Pick(clickable, closers),
            };
            // A screen with nothing to click is busy (a fade, a cover, an animation): a player waits, then tries the back key.
            idle = clickable.Count == 0 ? idle + 1 : 0;
            if (control is not null) foreach (double frame in hands.Click(hands.CentreOf(control)!.Value)) yield return frame;
            else if (clickable.Count > 0 || idle % IdleRoundsBeforeBackKey == 0) host.Input.PressKey("Escape");
            hands.MovePointerAway();
            for (int i = 0; i < (int)(WaitSeconds / GameHost.FrameSeconds); i++) yield return GameHost.FrameSeconds;
        }
        if (!Reached()) Stuck = $"no way out of {TopMost()} in {host.ActiveSceneName}: {Rounds} rounds of the back key and the dialog's own controls left it there ({Shown()})";
    }

    /// <summary>True when the player could play on, or start again from the menu, with one click.</summary>
    public bool Reached() => host.ActiveSceneName switch
    {
        GameContent.MenuScene => hands.ClickableNamed(PlayButton) is not null,
        GameContent.GameplayScene => host.TimeScale == 1f && hands.ClickableNamed(PauseButton) is not null,
        _ => false,
    };

    static Button? Pick(List<Button> clickable, string[] names)
    {
        foreach (string name in names)
            if (clickable.FirstOrDefault(b => b.SceneObject.Name == name || name == "OkButton" && b.SceneObject.Name.EndsWith("Ok", StringComparison.Ordinal)) is Button found)
                return found;
        return null;
    }

    /// <summary>The dialog on top: the shown element under the middle of the screen, named by its outermost panel.</summary>
    string TopMost()
    {
        if (host.Runtime.ActiveScene is not Scene scene) return "no scene";
        List<Graphic> graphics = UiTree.Graphics(scene);
        var size = Canvas.SizeFor(host.Input.WindowSize);
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            Graphic g = graphics[i];
            if (!g.RaycastTarget || g.SceneObject.GetComponent<RectTransform>() is not RectTransform rect) continue;
            if (!rect.GetScreenRect(size).Contains(size / 2)) continue;
            return $"\"{PanelOf(g.SceneObject)}\"";
        }
        return $"the screen (time scale {host.TimeScale})";
    }

    // Which panels are up and what could be clicked, for the one who has to find out why.
    string Shown()
    {
        if (host.Runtime.ActiveScene is not Scene scene) return "";
        var panels = UiTree.Canvases(scene).SelectMany(c => c.Transform.Children).Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.Name);
        var clickable = hands.Clickable().Select(b => b.SceneObject.Name);
        return $"shown: {string.Join(", ", panels)}; clickable: {string.Join(", ", clickable)}; time scale {host.TimeScale}";
    }

    // The child of the canvas that holds the element: the dialog itself rather than its card or text.
    static string PanelOf(SceneObject obj)
    {
        Transform t = obj.Transform;
        while (t.Parent is Transform parent && parent.SceneObject.GetComponent<Canvas>() is null) t = parent;
        return t.SceneObject.Name;
    }
}
