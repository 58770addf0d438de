using System.Globalization;
using Townbus.Engine.Kits.MiniMap;

namespace Townbus.Game.Gameplay;

/// <summary>How the player likes the corner map: its size, its corner and which way is up.</summary>
public sealed record MiniMapChoice(float SizeUnits, MiniMapCorner Corner, bool HeadingUp)
{
    public const string SizeOption = "miniMapSize";
    public const string CornerOption = "miniMapCorner";
    public const string HeadingUpOption = "miniMapHeadingUp";
    public const float MinSizeUnits = 160f, MaxSizeUnits = 360f;

    public static readonly MiniMapChoice Default = new(230f, MiniMapCorner.TopRight, true);

    static readonly Dictionary<string, MiniMapCorner> corners = new(StringComparer.Ordinal)
    {
        ["topLeft"] = MiniMapCorner.TopLeft,
        ["topRight"] = MiniMapCorner.TopRight,
        ["bottomLeft"] = MiniMapCorner.BottomLeft,
        ["bottomRight"] = MiniMapCorner.BottomRight,
    };

    /// <summary>The choice in the launch options; anything missing or out of range keeps its default (the settings file has already said why).</summary>
    public static MiniMapChoice From(IReadOnlyDictionary<string, string> options)
    {
        float size = float.TryParse(options.GetValueOrDefault(SizeOption), NumberStyles.Float, CultureInfo.InvariantCulture, out float s)
                     && s >= MinSizeUnits && s <= MaxSizeUnits ? s : Default.SizeUnits;
        MiniMapCorner corner = options.GetValueOrDefault(CornerOption) is string c && corners.TryGetValue(c, out MiniMapCorner k) ? k : Default.Corner;
        bool headingUp = options.GetValueOrDefault(HeadingUpOption) switch { "true" => true, "false" => false, _ => Default.HeadingUp };
        return new MiniMapChoice(size, corner, headingUp);
    }

    public bool OnLeft => Corner is MiniMapCorner.TopLeft or MiniMapCorner.BottomLeft;
    public bool AtTop => Corner is MiniMapCorner.TopLeft or MiniMapCorner.TopRight;
}
