namespace Townbus.Engine.Input;

/// <summary>
/// Which keys do what in a level: every action has a key and may have a second one, and a fixed
/// gamepad control. A key does one action only; the keys the menus and the window keep for
/// themselves (Escape, Enter, F11, K) are never given away. Immutable: a change makes a new set,
/// and two sets with the same keys are equal.
/// </summary>
public sealed class KeyBindings : IEquatable<KeyBindings>
{
    public const string Accelerate = "accelerate", Brake = "brake", SteerLeft = "steerLeft", SteerRight = "steerRight";
    public const string Handbrake = "handbrake", Horn = "horn", Doors = "doors", Lights = "lights", Map = "map";
    public const string Camera = "camera", LookLeft = "lookLeft", LookRight = "lookRight", ResetBus = "resetBus", Pause = "pause";

    /// <summary>Every action in the order the settings screen lists them.</summary>
    public static readonly IReadOnlyList<KeyAction> Actions =
    [
        new(Accelerate, "Accelerate", "W", "Up", null, "RT"),
        new(Brake, "Brake / reverse", "S", "Down", null, "LT"),
        new(SteerLeft, "Steer left", "A", "Left", null, "L stick"),
        new(SteerRight, "Steer right", "D", "Right", null, "L stick"),
        new(Handbrake, "Handbrake", "Space", null, GamepadButtons.Down, "D-pad down"),
        new(Horn, "Horn", "H", null, GamepadButtons.Horn, "LB"),
        new(Doors, "Doors", "E", null, GamepadButtons.Doors, "X"),
        new(Lights, "Headlights", "L", null, GamepadButtons.Lights, "D-pad up"),
        new(Map, "Town map", "M", null, GamepadButtons.Map, "Back"),
        new(Camera, "Camera view", "C", null, GamepadButtons.Camera, "RB"),
        new(LookLeft, "Look left", "Q", null, "GamepadLeft", "D-pad left"),
        // The doors only answer in a bay, where a glance to the kerb does no harm: the two share E out of the box.
        new(LookRight, "Look right", "E", null, "GamepadRight", "D-pad right"),
        new(ResetBus, "Reset the bus", "R", null, GamepadButtons.Reset, "Y"),
        new(Pause, "Pause", "P", null, GamepadButtons.Pause, "Start"),
    ];

    static readonly Dictionary<string, KeyAction> byId = Actions.ToDictionary(a => a.Id, StringComparer.Ordinal);

    /// <summary>Keys the game keeps for itself, with the reason the player is told.</summary>
    public static readonly IReadOnlyDictionary<string, string> ReservedKeys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Escape"] = "Escape is the back key.",
        ["Enter"] = "Enter presses a dialog's main button.",
        ["F11"] = "F11 switches full screen.",
        ["K"] = "K switches the on-screen controls in free drive.",
    };

    static readonly HashSet<string> bindable = BuildBindable();

    /// <summary>Every key name an action may have; the window must feed each of them.</summary>
    public static IReadOnlyCollection<string> BindableKeys => bindable.Where(k => !ReservedKeys.ContainsKey(k)).ToArray();

    public static readonly KeyBindings Defaults = new(Actions.ToDictionary(a => a.Id, a => (a.DefaultKey, a.DefaultAltKey), StringComparer.Ordinal));

    readonly Dictionary<string, (string Key, string? Alt)> keys;

    KeyBindings(Dictionary<string, (string Key, string? Alt)> keys) => this.keys = keys;

    public static KeyAction Action(string id)
        => byId.TryGetValue(id, out KeyAction? action) ? action : throw new ArgumentException($"There is no action \"{id}\".", nameof(id));

    public static bool IsAction(string id) => byId.ContainsKey(id);

    /// <summary>True for a keyboard key's name that an action may have (reserved keys are not).</summary>
    public static bool IsBindable(string key) => bindable.Contains(key) && !ReservedKeys.ContainsKey(key);

    /// <summary>True for a keyboard key's name, bindable or reserved: what the settings screen listens for.</summary>
    public static bool IsKeyboardKey(string key) => bindable.Contains(key) || ReservedKeys.ContainsKey(key);

    public string KeyOf(string action) => keys[Action(action).Id].Key;

    public string? AltKeyOf(string action) => keys[Action(action).Id].Alt;

    /// <summary>The key in slot 0 (the first key) or 1 (the second, which may be empty).</summary>
    public string? KeyIn(string action, int slot) => slot == 0 ? KeyOf(action) : AltKeyOf(action);

    /// <summary>"W / Up", or just "H": the keys as the display names them.</summary>
    public string Describe(string action) => AltKeyOf(action) is string alt ? $"{KeyOf(action)} / {alt}" : KeyOf(action);

    /// <summary>True while one of the action's keys, or its gamepad button, is held.</summary>
    public bool IsHeld(InputState input, string action)
    {
        (string key, string? alt) = keys[action];
        return input.GetKey(key) || alt is not null && input.GetKey(alt) || byId[action].GamepadButton is string pad && input.GetKey(pad);
    }

    /// <summary>True in the frame one of the action's keys, or its gamepad button, went down.</summary>
    public bool WentDown(InputState input, string action)
    {
        (string key, string? alt) = keys[action];
        return input.GetKeyDown(key) || alt is not null && input.GetKeyDown(alt) || byId[action].GamepadButton is string pad && input.GetKeyDown(pad);
    }

    /// <summary>The action that already has <paramref name="key"/>, other than <paramref name="except"/>'s slot; null if none.</summary>
    public string? ActionUsing(string key, string? except = null, int exceptSlot = -1)
    {
        foreach (KeyAction a in Actions)
        {
            (string k, string? alt) = keys[a.Id];
            if (k == key && !(a.Id == except && exceptSlot == 0)) return a.Id;
            if (alt == key && !(a.Id == except && exceptSlot == 1)) return a.Id;
        }
        return null;
    }

    /// <summary>Why <paramref name="key"/> cannot go into that slot, in words for the player; null when it can.</summary>
    public string? WhyRefused(string action, int slot, string key)
    {
        Action(action);
        if (slot is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "A slot is 0 or 1.");
        if (ReservedKeys.TryGetValue(key, out string? reason)) return reason;
        if (!bindable.Contains(key)) return $"{key} cannot be used for an action.";
        if (ActionUsing(key, action, slot) is string other && !SharedByDefault(key, action, other))
            return other == action ? $"{key} is already {Action(action).Caption}'s other key." : $"{key} is already used for {Action(other).Caption}.";
        return null;
    }

    /// <summary>The set with <paramref name="key"/> in that slot, or this same set when <see cref="WhyRefused"/> has a reason.</summary>
    public KeyBindings With(string action, int slot, string key, out string? refusal)
    {
        refusal = WhyRefused(action, slot, key);
        if (refusal is not null) return this;
        var next = new Dictionary<string, (string Key, string? Alt)>(keys, StringComparer.Ordinal);
        (string k, string? alt) = keys[action];
        next[action] = slot == 0 ? (key, alt) : (k, key);
        return new KeyBindings(next);
    }

    /// <summary>
    /// Builds a set from stored keys (action → one or two key names), for the settings file. An entry
    /// that names a key that cannot be bound, or a key an earlier action already has, keeps that action's
    /// defaults; <paramref name="problems"/> says which and why. Actions not given keep their defaults.
    /// </summary>
    public static KeyBindings FromStored(IReadOnlyDictionary<string, string[]> stored, List<string> problems)
    {
        var next = new Dictionary<string, (string Key, string? Alt)>(Defaults.keys, StringComparer.Ordinal);
        var taken = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyAction a in Actions)
        {
            (string Key, string? Alt) wanted = next[a.Id];
            if (stored.TryGetValue(a.Id, out string[]? given))
            {
                if (StoredProblem(a.Id, given, taken) is string problem) problems.Add($"\"{a.Id}\": {problem}");
                else wanted = (given[0], given.Length > 1 ? given[1] : null);
            }
            next[a.Id] = wanted;
            taken.TryAdd(wanted.Key, a.Id);
            if (wanted.Alt is not null) taken.TryAdd(wanted.Alt, a.Id);
        }
        return new KeyBindings(next);
    }

    static string? StoredProblem(string action, string[] given, Dictionary<string, string> taken)
    {
        if (given.Length is < 1 or > 2) return "should have one or two keys";
        foreach (string key in given)
        {
            if (!IsBindable(key)) return $"{Platform.LogText.Quote(key, 40)} is not a key an action may have";
            if (taken.TryGetValue(key, out string? other) && !SharedByDefault(key, action, other)) return $"{Platform.LogText.Quote(key, 40)} is already the key of \"{other}\"";
        }
        return given.Length == 2 && given[0] == given[1] ? "has the same key twice" : null;
    }

    /// <summary>Two actions that have a key in common out of the box may have it again.</summary>
    static bool SharedByDefault(string key, string action, string other)
        => action != other && HasByDefault(action, key) && HasByDefault(other, key);

    static bool HasByDefault(string action, string key) => byId[action].DefaultKey == key || byId[action].DefaultAltKey == key;

    /// <summary>Action → its keys, in the order of <see cref="Actions"/>, as the settings file keeps them.</summary>
    public IEnumerable<(string Action, string[] Keys)> ToStored()
        => Actions.Select(a => (a.Id, keys[a.Id].Alt is string alt ? new[] { keys[a.Id].Key, alt } : [keys[a.Id].Key]));

    public bool Equals(KeyBindings? other)
        => other is not null && (ReferenceEquals(this, other) || keys.All(p => other.keys.TryGetValue(p.Key, out var o) && o == p.Value));

    public override bool Equals(object? obj) => Equals(obj as KeyBindings);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (KeyAction a in Actions) hash.Add(keys[a.Id]);
        return hash.ToHashCode();
    }

    public override string ToString() => string.Join(", ", Actions.Select(a => $"{a.Id}={Describe(a.Id)}"));

    static HashSet<string> BuildBindable()
    {
        var names = new HashSet<string>(StringComparer.Ordinal)
        {
            "Space", "Tab", "Backspace", "Up", "Down", "Left", "Right",
            "LeftShift", "LeftControl", "LeftAlt", "RightShift", "RightControl", "RightAlt",
            "Comma", "Period", "Slash", "Semicolon", "Apostrophe", "Minus", "Equal", "LeftBracket", "RightBracket", "Backslash",
            "Insert", "Delete", "Home", "End", "PageUp", "PageDown",
        };
        for (char c = 'A'; c <= 'Z'; c++) names.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) names.Add(c.ToString());
        for (int f = 1; f <= 12; f++) names.Add("F" + f);
        return names;
    }
}
