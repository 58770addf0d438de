using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Desktop.Headless;

/// <summary>
/// The monkey's hands on the game's input: the pointer clicks what a player could click, by its place
/// on the screen; keys and sticks are held and let go as a player's would be.
/// </summary>
public sealed class MonkeyHands(GameHost host)
{
    static readonly Vector2 offScreen = new(-1, -1);

    /// <summary>Buttons a click at their centre would press now: shown, interactable and not covered.</summary>
    public List<Button> Clickable()
    {
        var found = new List<Button>();
        if (host.Runtime.ActiveScene is not Scene scene) return found;
        var hits = new UiHits(UiTree.Graphics(scene), Canvas.SizeFor(host.Input.WindowSize));
        foreach (Button button in scene.FindComponents<Button>())
            if (hits.CanReach(button)) found.Add(button);
        return found;
    }

    /// <summary>The clickable button with this object name, or null.</summary>
    public Button? ClickableNamed(string name) => Clickable().FirstOrDefault(b => b.SceneObject.Name == name);

    /// <summary>The middle of a control on the window, in pixels.</summary>
    public Vector2? CentreOf(Button button)
    {
        if (button.SceneObject.GetComponent<RectTransform>() is not RectTransform rect) return null;
        Vector2 window = host.Input.WindowSize;
        return rect.GetScreenRect(Canvas.SizeFor(window)).Center * Canvas.ScaleFor(window);
    }

    /// <summary>A left click: down for a frame at <paramref name="at"/>, then up. Yields the frames it takes.</summary>
    public IEnumerable<double> Click(Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.SetMouseButtonHeld(0, true);
        yield return GameHost.FrameSeconds;
        host.Input.SetMouseButtonHeld(0, false);
        yield return GameHost.FrameSeconds;
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> over the frames, lets go there.</summary>
    public IEnumerable<double> Drag(Vector2 from, Vector2 to, int frames)
    {
        host.Input.PointerPosition = from;
        host.Input.SetMouseButtonHeld(0, true);
        for (int i = 1; i <= frames; i++)
        {
            yield return GameHost.FrameSeconds;
            host.Input.PointerPosition = Vector2.Lerp(from, to, (float)i / frames);
        }
        host.Input.SetMouseButtonHeld(0, false);
        yield return GameHost.FrameSeconds;
    }

    public void MovePointerAway() => host.Input.PointerPosition = offScreen;

    /// <summary>Lets go of every key, button, stick and the tilt, and takes the pointer off the window.</summary>
    public void LetGo()
    {
        host.Input.Clear();
        host.Input.Tilt = 0;
        MovePointerAway();
    }
}
