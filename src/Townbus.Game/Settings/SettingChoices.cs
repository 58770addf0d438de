using System.Globalization;
using Townbus.Engine.Settings;
using Townbus.Engine.UI;

namespace Townbus.Game.Settings;

/// <summary>A setting set with − and +: its range, its step and how its value reads on screen.</summary>
public sealed record NumberSetting(string Name, string Caption, float Min, float Max, float Step,
                                   Func<DesktopSettings, float> Get, Func<DesktopSettings, float, DesktopSettings> With, Func<float, string> Show);

/// <summary>A setting with a few named values, shown side by side (or stepped through when there are many).</summary>
public sealed record ChoiceSetting(string Name, string Caption, IReadOnlyList<(string Value, string Caption)> Options,
                                   Func<DesktopSettings, string> Get, Func<DesktopSettings, string, DesktopSettings> With);

/// <summary>What the settings screen offers, in the order it shows them; the control scheme is the screen's own.</summary>
public static class SettingChoices
{
    public const string ControlScheme = "controls";

    static string Percent(float v) => Math.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %";

    public static readonly NumberSetting MasterVolume = new("masterVolume", "Master volume", 0f, 1f, 0.1f, s => s.MasterVolume, (s, v) => s with { MasterVolume = v }, Percent);
    public static readonly NumberSetting MusicVolume = new("musicVolume", "Music volume", 0f, 1f, 0.1f, s => s.MusicVolume, (s, v) => s with { MusicVolume = v }, Percent);
    public static readonly NumberSetting EffectsVolume = new("effectsVolume", "Effects volume", 0f, 1f, 0.1f, s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v }, Percent);
    public static readonly NumberSetting UiScale = new("uiScale", "Interface size", Canvas.MinUiScale, Canvas.MaxUiScale, 0.05f, s => s.UiScale, (s, v) => s with { UiScale = v }, Percent);
    public static readonly NumberSetting Steering = new("steeringSensitivity", "Steering speed", 0.5f, 2f, 0.1f, s => s.SteeringSensitivity,
        (s, v) => s with { SteeringSensitivity = v }, v => v.ToString("0.0", CultureInfo.InvariantCulture) + " x");
    public static readonly NumberSetting Traffic = new("trafficDensity", "Traffic *", 0f, DesktopSettings.MaxTrafficDensity, 0.25f, s => s.TrafficDensity,
        (s, v) => s with { TrafficDensity = v }, v => v == 0f ? "none" : Percent(v));
    public static readonly NumberSetting MapSize = new("miniMapSize", "Map size", DesktopSettings.MinMiniMapSize, DesktopSettings.MaxMiniMapSize, 20f, s => s.MiniMapSize,
        (s, v) => s with { MiniMapSize = (int)MathF.Round(v) }, v => MathF.Round(v).ToString(CultureInfo.InvariantCulture));

    public static readonly ChoiceSetting Graphics = new("graphics", "Graphics", [(DesktopSettings.GraphicsLow, "LOW"), (DesktopSettings.GraphicsHigh, "HIGH")],
        s => s.Graphics, (s, v) => s with { Graphics = v });
    public static readonly ChoiceSetting Fullscreen = new("fullscreen", "Full screen", [("false", "OFF"), ("true", "ON")],
        s => s.Fullscreen ? "true" : "false", (s, v) => s with { Fullscreen = v == "true" });
    public static readonly ChoiceSetting MapCorner = new("miniMapCorner", "Map corner *",
        [("topLeft", "TOP LEFT"), ("topRight", "TOP RIGHT"), ("bottomLeft", "BOTTOM LEFT"), ("bottomRight", "BOTTOM RIGHT")],
        s => s.MiniMapCorner, (s, v) => s with { MiniMapCorner = v });
    public static readonly ChoiceSetting MapHeading = new("miniMapHeadingUp", "Map turns", [("true", "WITH BUS"), ("false", "NORTH UP")],
        s => s.MiniMapHeadingUp ? "true" : "false", (s, v) => s with { MiniMapHeadingUp = v == "true" });

    public static readonly IReadOnlyList<NumberSetting> Numbers = [MasterVolume, MusicVolume, EffectsVolume, UiScale, Steering, Traffic, MapSize];
    public static readonly IReadOnlyList<ChoiceSetting> Choices = [Graphics, Fullscreen, MapCorner, MapHeading];

    /// <summary>The control schemes by the numbers stored under "ControllerType".</summary>
    public static readonly IReadOnlyList<(string Value, string Caption)> Schemes = [("0", "KEYS"), ("1", "WHEEL"), ("2", "TILT")];

    public static NumberSetting? Number(string name) => Numbers.FirstOrDefault(n => n.Name == name);

    public static ChoiceSetting? Choice(string name) => Choices.FirstOrDefault(c => c.Name == name);

    /// <summary>One step up or down from <paramref name="value"/>, onto the step's grid and inside the range.</summary>
    public static float Stepped(NumberSetting setting, float value, int direction)
    {
        float steps = (value - setting.Min) / setting.Step;
        // A value between two marks (a hand-edited file) goes to the next mark in that direction.
        float mark = direction > 0 ? MathF.Floor(steps + 1e-3f) + 1 : MathF.Ceiling(steps - 1e-3f) - 1;
        float next = setting.Min + mark * setting.Step;
        return MathF.Round(Math.Clamp(next, setting.Min, setting.Max) * 1000f) / 1000f;
    }
}
