/*
 * Puts a full-screen ad on screen as a tree of UI objects under one root and returns the component
 * that runs it. The ad network calls Build when a show begins, then ticks the returned card each
 * frame and destroys its object when the show ends. Build hands the card the widgets that change
 * over time; the rest is fixed decoration. The helpers build on each other: Node places an object,
 * Box and Label add one graphic to it, and the badge, bus and close button are made of those.
 */
using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Engine.Kits.Ads;

/// <summary>
/// Builds a shown ad's card over everything else: an opaque backdrop that keeps presses off the
/// game, the advert with a bus drawn in its colour, the countdown, the progress bar of a video
/// and the close control.
/// </summary>
static class AdCardBuilder
{
    public const string RootName = "AdCard", CloseName = "AdCloseButton";
    /// <summary>
    /// Canvases with a lower order stay beneath the card; one given a higher order would cover the
    /// ad.
    /// </summary>
    const int SortOrder = 1000;

    static readonly Color backdrop = Color.FromHex("#05090f"), panel = Color.FromHex("#101d2e"), track = Color.FromHex("#22364d");
    static readonly Color text = Color.FromHex("#f4f7fb"), muted = Color.FromHex("#a9bdd3"), glass = Color.FromHex("#9fd8ff"), tyre = Color.FromHex("#1b1f27");

    public static AdCard Build(Scene scene, AdNetwork network, FullScreenAd ad, HouseAd advert)
    {
        SceneObject root = scene.CreateObject(RootName);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<RectTransform>().Stretch();
        Image back = root.AddComponent<Image>();
        back.Color = backdrop;

        // The card sits on the root because the network ends a show by destroying the card's own
        // object, which must take the whole tree with it.
        AdCard card = root.AddComponent<AdCard>();
        card.Network = network;
        card.Ad = ad;

        Image frame = Box(root, "Advert", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(980, 560), panel, 28);
        frame.Outline = advert.Accent;
        Badge(root);
        Label(frame.SceneObject, "Headline", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(900, 70), advert.Headline, 54, advert.Accent, bold: true);
        Label(frame.SceneObject, "Line", new Vector2(0.5f, 0f), new Vector2(0, 112), new Vector2(900, 40), advert.Line, 26, text);
        Bus(frame.SceneObject, advert.Accent);
        card.StatusText = Label(frame.SceneObject, "Status", new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(900, 34), "", 24, muted);

        card.CountdownText = Label(root, "AdCountdown", new Vector2(1f, 0f), new Vector2(-110, 34), new Vector2(260, 40), "", 24, text, bold: true, TextAlignment.Right);
        card.CloseControl = CloseButton(root, card);
        // Other ads leave Progress null, and AdCard.Show skips the bar for them.
        if (ad.IsRewarded)
        {
            Image bar = Box(root, "AdProgressTrack", new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(1180, 14), track, 7);
            card.Progress = Box(bar.SceneObject, "AdProgress", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, advert.Accent, 7);
            // Replaces the zero size given above, so the bar covers its track and FillAmount alone
            // decides how much of it shows.
            card.Progress.SceneObject.GetComponent<RectTransform>()!.Stretch();
            card.Progress.FillAmount = 0f;
        }
        // Must come after the widgets are assigned, as Show passes over null ones. It sets the
        // first frame: with 5 seconds to run, an interstitial reads "Close in 5" and hides its
        // close control, while a rewarded video offers it at once.
        card.Show();
        return card;
    }

    /// <summary>A side view of a bus made of rounded boxes: body, a band of windows, a door and two wheels.</summary>
    static void Bus(SceneObject parent, Color paint)
    {
        SceneObject bus = Node(parent, "Bus", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(620, 200));
        Box(bus, "Body", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(600, 150), paint, 26);
        // A step of 84 with a width of 70 leaves gaps of 14; the offsets run from 70 to 406.
        for (int i = 0; i < 5; i++)
            Box(bus, "Window" + i, new Vector2(0f, 0.5f), new Vector2(70 + i * 84, -40), new Vector2(70, 50), glass, 8);
        Box(bus, "Stripe", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(600, 12), Color.White.WithAlpha(0.8f), 0);
        Box(bus, "Door", new Vector2(1f, 0.5f), new Vector2(-50, -4), new Vector2(52, 110), glass, 6);
        foreach (float x in new[] { -190f, 190f })
        {
            // A radius of half the size, 38 of 76, turns the box into a circle; the hub does the
            // same with 15 of 30.
            Image wheel = Box(bus, "Wheel", new Vector2(0.5f, 1f), new Vector2(x, -6), new Vector2(76, 76), tyre, 38);
            Box(wheel.SceneObject, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30), Color.FromHex("#c9d3de"), 15);
        }
    }

    static void Badge(SceneObject root)
    {
        Image badge = Box(root, "AdBadge", new Vector2(0f, 0f), new Vector2(60, 34), new Vector2(64, 32), Color.FromHex("#ffd166"), 8);
        Label(badge.SceneObject, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 32), "AD", 20, Color.FromHex("#1d2430"), bold: true);
    }

    static SceneObject CloseButton(SceneObject root, AdCard card)
    {
        Image face = Box(root, CloseName, new Vector2(1f, 0f), new Vector2(-46, 34), new Vector2(56, 56), Color.FromHex("#213a57"), 28);
        // Box switches presses off, so the button's face has to switch them on again.
        face.RaycastTarget = true;
        face.Outline = Color.FromHex("#35597f");
        Image icon = Box(face.SceneObject, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28), Color.White, 0);
        icon.Sprite = "close";
        Button button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Escape is a reserved key in KeyBindings, so no driving action can be bound to it as
        // well.
        button.Shortcut = "Escape";
        button.GamepadShortcuts = [GamepadButtons.Back];
        button.OnClick(card, nameof(AdCard.Close));
        return face.SceneObject;
    }

    static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject node = parent.CreateChild(name);
        node.AddComponent<RectTransform>().Place(anchor, position, size);
        return node;
    }

    /// <summary>
    /// Decoration ignores presses, so a box laid over a control doesn't take its clicks.
    /// </summary>
    static Image Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        Image image = Node(parent, name, anchor, position, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Shares its name with the UI type: a call means this method, a declaration means the
    /// component.
    /// </summary>
    static Label Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color color,
                       bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        Label label = Node(parent, name, anchor, position, size).AddComponent<Label>();
        label.Text = value;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }
}
