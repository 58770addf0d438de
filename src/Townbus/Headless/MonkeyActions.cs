using System.Globalization;
using System.Numerics;
using System.Reflection;
using Townbus.Desktop.Input;
using Townbus.Engine.Hosting;
using Townbus.Engine.Platform;
using Townbus.Engine.Scenes;
using Townbus.Engine.Timing;
using Townbus.Engine.UI;
using Townbus.Game.Content;
using Townbus.Game.State;

namespace Townbus.Desktop.Headless;

/// <summary>
/// The monkey's repertoire: each action describes itself in <see cref="Doing"/> and yields the real
/// seconds of every logic frame it lets run. All choices come from one seeded random source, so a
/// seed plays the same actions again. <c>afterPress</c> checks the game after each press made between frames.
/// </summary>
public sealed class MonkeyActions(GameHost host, GameRandom random, MonkeyHands hands, Action afterPress)
{
    public const double ShortestStallSeconds = 0.1, LongestStallSeconds = 30;
    const string HandlerName = "Buttons";

    /// <summary>One frame in this many of an action is interrupted by the back or pause key, and one by a stall.</summary>
    const int InterruptionOneIn = 400;

    static readonly string[] drivingKeys = ["W", "S", "A", "D", "Up", "Down", "Left", "Right", "Space", "H", "Q", "E"];
    static readonly string[] gameKeys = ["Escape", "P", "Enter", "E", "M", "L", "H", "C", "R", "K", "Q", "Left", "Right", "GamepadY"];
    static readonly string[] axes = ["Gamepad LeftX", "Gamepad LeftY", "Gamepad RightX", "Gamepad RightY", "Gamepad LeftTrigger", "Gamepad RightTrigger"];
    static readonly string[] garbage = ["", " ", "null", "resume", "NEXT", "Buttons", "Menu ", "Çalıştı", "../../progress.json", "\n", new string('x', 300), "RCCBus7", "-1"];
    static readonly (int Width, int Height)[] windows = [(1280, 720), (1920, 1080), (800, 600), (320, 240), (2560, 1080), (720, 1280)];
    static readonly string[] allKeys = KeyNames.Keyboard.Values.Concat(KeyNames.GamepadButtons.Select(b => b.Name)).Distinct().Order(StringComparer.Ordinal).ToArray();
    static readonly Dictionary<Type, MethodInfo?> handlers = new();

    /// <summary>What the action under way is doing, for the report of a fault.</summary>
    public string Doing { get; private set; } = "starting";

    /// <summary>Picks the next action by its share of the run.</summary>
    public IEnumerable<double> Next() => random.Range(0, 100) switch
    {
        < 19 => Drive(),
        < 22 => Cruise(),
        < 44 => ClickControl(),
        < 49 => PointerAnywhere(),
        < 63 => TapKey(),
        < 69 => PressByName(),
        < 71 => Mash(),
        < 77 => CallHandler(),
        < 79 => PressGarbage(),
        < 91 => Wait(),
        < 95 => Stall(),
        < 97 => ChangeScene(),
        < 98 => FlipNetwork(),
        _ => ResizeWindow(),
    };

    IEnumerable<double> Drive()
    {
        var held = drivingKeys.Where(_ => random.Range(0, 4) == 0).ToList();
        foreach (string key in drivingKeys) host.Input.SetKeyHeld(key, held.Contains(key));
        foreach (string axis in axes) host.Input.SetAxis(axis, random.Range(0, 3) == 0 ? random.Range(-1f, 1f) : 0f);
        host.Input.Tilt = random.Range(0, 3) == 0 ? random.Range(-1f, 1f) : 0f;
        host.Input.GamepadActive = random.Range(0, 2) == 0;
        if (random.Range(0, 4) == 0) host.Input.SetAxisForOneFrame(random.Range(0, 2) == 0 ? "Mouse X" : "Mouse ScrollWheel", random.Range(-3f, 3f));
        int frames = random.Range(1, 40);
        Doing = $"drive with {(held.Count == 0 ? "no key" : string.Join("+", held))} for {frames} frames";
        return Frames(frames);
    }

    /// <summary>A long stretch with the throttle down, swerving now and then: distance, fuel and collisions, as a lost player drives.</summary>
    IEnumerable<double> Cruise()
    {
        int seconds = random.Range(5, 30);
        Doing = $"cruise for {seconds} s";
        host.Input.SetAxis("Gamepad LeftX", 0);
        foreach (string key in drivingKeys) host.Input.ReleaseKey(key);
        host.Input.HoldKey("W");
        for (int second = 0; second < seconds; second++)
        {
            int steer = random.Range(0, 5);
            host.Input.SetKeyHeld("A", steer == 0);
            host.Input.SetKeyHeld("D", steer == 1);
            foreach (double frame in Frames((int)(1 / GameHost.FrameSeconds))) yield return frame;
        }
        host.Input.ReleaseKey("W");
    }

    IEnumerable<double> ClickControl()
    {
        List<Button> clickable = hands.Clickable();
        if (clickable.Count == 0) return TapKey();
        Button pick = clickable[random.Range(0, clickable.Count)];
        Doing = $"click \"{pick.SceneObject.Name}\"";
        return Then(hands.Click(hands.CentreOf(pick)!.Value), random.Range(0, 2) == 0 ? hands.MovePointerAway : null);
    }

    IEnumerable<double> PointerAnywhere()
    {
        Vector2 window = host.Input.WindowSize;
        Vector2 from = new(random.Range(0f, window.X), random.Range(0f, window.Y));
        if (random.Range(0, 2) == 0)
        {
            Doing = string.Create(CultureInfo.InvariantCulture, $"click at ({from.X:0}, {from.Y:0})");
            return hands.Click(from);
        }
        Vector2 to = new(random.Range(0f, window.X), random.Range(0f, window.Y));
        int frames = random.Range(2, 60);
        Doing = string.Create(CultureInfo.InvariantCulture, $"drag from ({from.X:0}, {from.Y:0}) to ({to.X:0}, {to.Y:0}) over {frames} frames");
        return hands.Drag(from, to, frames);
    }

    IEnumerable<double> TapKey()
    {
        string key = random.Range(0, 4) == 0 ? allKeys[random.Range(0, allKeys.Length)] : gameKeys[random.Range(0, gameKeys.Length)];
        host.Input.PressKey(key);
        int frames = random.Range(1, 10);
        Doing = $"tap {key}, then {frames} frames";
        return Frames(frames);
    }

    /// <summary>Any button of the scene by its object's name, shown or hidden: only a shown, interactable one may answer.</summary>
    IEnumerable<double> PressByName()
    {
        IReadOnlyList<Button> all = host.Runtime.ActiveScene?.FindComponents<Button>() ?? [];
        if (all.Count == 0) return PressGarbage();
        string name = all[random.Range(0, all.Count)].SceneObject.Name;
        Doing = $"press \"{name}\" by name";
        host.Press(name);
        afterPress();
        return Frames(1);
    }

    /// <summary>Several shown buttons at once, as fingers on a touch screen land in the same frame.</summary>
    IEnumerable<double> Mash()
    {
        List<Button> pressable = host.Runtime.ActiveScene?.FindComponents<Button>().Where(b => b.CanPress).ToList() ?? [];
        int count = Math.Min(pressable.Count, random.Range(2, 5));
        var names = Enumerable.Range(0, count).Select(_ => pressable[random.Range(0, pressable.Count)].SceneObject.Name).ToList();
        Doing = $"press {string.Join(", ", names.Select(n => $"\"{n}\""))} in one frame";
        foreach (string name in names)
        {
            host.Press(name);
            afterPress();
        }
        return Frames(1);
    }

    IEnumerable<double> PressGarbage()
    {
        string name = Garbage();
        Doing = $"press \"{Shown(name)}\", a name no button has";
        if (host.Runtime.ActiveScene?.Find(name) is null && host.Press(name))
            throw new InvalidOperationException($"pressing \"{Shown(name)}\" reached a button, though no object has that name");
        return Frames(1);
    }

    /// <summary>A shown dialog's handler called with the name of one of its controls, or with a name none of them has.</summary>
    IEnumerable<double> CallHandler()
    {
        var owners = host.Runtime.ActiveScene?.FindComponents<Component>()
            .Where(c => c.IsActiveAndEnabled && HandlerOf(c.GetType()) is not null).ToList() ?? [];
        if (owners.Count == 0) return Frames(1);
        Component owner = owners[random.Range(0, owners.Count)];
        var own = owner.SceneObject.GetComponentsInChildren<Button>().Where(b => b.CanPress).Select(b => b.SceneObject.Name).ToList();
        string name = own.Count > 0 && random.Range(0, 2) == 0 ? own[random.Range(0, own.Count)] : Garbage();
        Doing = $"{owner.GetType().Name}.{HandlerName}(\"{Shown(name)}\") on \"{owner.SceneObject.Name}\"";
        host.Runtime.RunBetweenFrames(() => Invoke(HandlerOf(owner.GetType())!, owner, name));
        afterPress();
        return Frames(1);
    }

    IEnumerable<double> Wait()
    {
        if (random.Range(0, 2) == 0) hands.LetGo();
        int frames = random.Range(30, 300);
        Doing = $"wait {frames} frames";
        return Frames(frames);
    }

    /// <summary>One frame that took far longer than it should: the machine stalled between two frames.</summary>
    IEnumerable<double> Stall()
    {
        double seconds = StallSeconds();
        Doing = string.Create(CultureInfo.InvariantCulture, $"a frame that took {seconds:0.00} s");
        yield return seconds;
    }

    IEnumerable<double> ChangeScene()
    {
        bool menu = random.Range(0, 2) == 0;
        if (menu) host.LoadScene(GameContent.MenuScene);
        else
        {
            // Half the time a level the menu would offer; else any, as --level starts it.
            int last = GameManager.Instance.totalMissions - 1;
            int unlocked = Math.Clamp(host.Prefs.GetInt(ProgressKeys.LevelLocked), 0, last);
            GameManager.Instance.mission_no = random.Range(0, (random.Range(0, 2) == 0 ? unlocked : last) + 1);
            host.LoadScene(GameContent.GameplayScene);
        }
        Doing = menu ? "load the menu" : $"load level {GameManager.Instance.mission_no + 1}";
        return Frames(1);
    }

    IEnumerable<double> FlipNetwork()
    {
        if (host.Runtime.Platform is RecordingPlatform platform) platform.NetworkReachable = !platform.NetworkReachable;
        Doing = "the network comes or goes";
        return Frames(1);
    }

    IEnumerable<double> ResizeWindow()
    {
        (int w, int h) = windows[random.Range(0, windows.Length)];
        host.Input.WindowSize = new Vector2(w, h);
        Doing = $"the window becomes {w}x{h}";
        return Frames(1);
    }

    /// <summary>Frames of the action; now and then the back or pause key goes down, or a frame stalls, in the middle of it.</summary>
    IEnumerable<double> Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            int chance = random.Range(0, InterruptionOneIn);
            if (chance == 0) host.Input.PressKey(random.Range(0, 2) == 0 ? "Escape" : "P");
            yield return chance == 1 ? StallSeconds() : GameHost.FrameSeconds;
        }
    }

    double StallSeconds() => ShortestStallSeconds * Math.Pow(LongestStallSeconds / ShortestStallSeconds, random.NextDouble());

    static IEnumerable<double> Then(IEnumerable<double> frames, Action? after)
    {
        foreach (double frame in frames) yield return frame;
        after?.Invoke();
    }

    string Garbage() => random.Range(0, 3) == 0
        ? new string(Enumerable.Range(0, random.Range(1, 12)).Select(_ => (char)random.Range(32, 127)).ToArray())
        : garbage[random.Range(0, garbage.Length)];

    static string Shown(string name) => name.Length > 40 ? name[..40] + "…" : name.Replace("\n", "\\n", StringComparison.Ordinal);

    static MethodInfo? HandlerOf(Type type)
    {
        if (!handlers.TryGetValue(type, out MethodInfo? method))
            handlers[type] = method = type.GetMethod(HandlerName, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
        return method;
    }

    static void Invoke(MethodInfo method, Component owner, string name)
    {
        try { method.Invoke(owner, [name]); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
