/*
 * Holds the colours, the corner radius and the button styles that the menu builders read while
 * they create elements. Each style bundles colours for MenuUi.Button, which copies them onto the
 * button's image, icon and caption. Some styles reuse named colours from above them, so changing
 * one of those colours also changes the buttons.
 */
using Townbus.Engine;

namespace Townbus.Game.Content.Menu;

/// <summary>The menu's colours and button looks, in one place.</summary>
public static class MenuTheme
{
    public static readonly Color Night = Color.FromHex("#0d1b2a");
    public static readonly Color Dusk = Color.FromHex("#1b4b72");
    public static readonly Color Skyline = Color.FromHex("#10243a");
    public static readonly Color SkylineFar = Color.FromHex("#173552");
    public static readonly Color WindowLight = Color.FromHex("#ffd36b");
    public static readonly Color Road = Color.FromHex("#1a2230");
    public static readonly Color RoadMark = Color.FromHex("#e9edf2");

    public static readonly Color Text = Color.FromHex("#f4f7fb");
    public static readonly Color TextMuted = Color.FromHex("#a9bdd3");
    public static readonly Color TextDark = Color.FromHex("#1d2430");
    public static readonly Color Gold = Color.FromHex("#ffd166");
    public static readonly Color BusYellow = Color.FromHex("#ffc629");

    /// <summary>
    /// Eight-digit values carry opacity in the last pair: d9 is 217 of 255, about 0.85, so the
    /// stage still shows faintly through the panel.
    /// </summary>
    public static readonly Color PanelFill = Color.FromHex("#0b1522d9");
    public static readonly Color PanelOutline = Color.FromHex("#35597f");
    public static readonly Color Dim = Color.FromHex("#04080ebf");
    public static readonly Color BarTrack = Color.FromHex("#22364d");
    public static readonly Color BarFill = Color.FromHex("#4fc3f7");
    public static readonly Color BarFillTop = Color.FromHex("#8fdcff");
    public static readonly Color LockedCover = Color.FromHex("#0c1828f0");

    public const float Radius = 16f;

    /// <summary>
    /// Static fields are initialised from top to bottom, so Text, TextDark and PanelOutline must
    /// stay above the styles; declared below, they would still hold their default value when copied
    /// here. For a variant, use a with expression, as the showroom arrows do, which leaves the
    /// shared style unchanged.
    /// </summary>
    public static readonly ButtonStyle Primary = new(Color.FromHex("#23a566"), Color.FromHex("#4fd48f"), Color.FromHex("#9af0c1"), Text, Radius);
    public static readonly ButtonStyle Accent = new(Color.FromHex("#f2a516"), Color.FromHex("#ffd45a"), Color.FromHex("#ffe69a"), TextDark, Radius);
    public static readonly ButtonStyle Secondary = new(Color.FromHex("#213a57"), Color.FromHex("#2f5379"), PanelOutline, Text, Radius);
    public static readonly ButtonStyle Danger = new(Color.FromHex("#c23a4b"), Color.FromHex("#e8606f"), Color.FromHex("#f4a0aa"), Text, Radius);
    public static readonly ButtonStyle Level = new(Color.FromHex("#1f5f8b"), Color.FromHex("#3a8cc4"), Color.FromHex("#7cc4f0"), Text, 18f);
}

/// <summary>How a button is drawn: a fill with a lighter top, an outline and its text colour.</summary>
public sealed record ButtonStyle(Color Fill, Color GradientTop, Color Outline, Color TextColor, float CornerRadius);
