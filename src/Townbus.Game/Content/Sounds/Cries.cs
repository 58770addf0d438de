using static Townbus.Game.Content.Sounds.Formants;

namespace Townbus.Game.Content.Sounds;

/// <summary>
/// The short cries of a struck or startled pedestrian, as key moments of mouth, pitch and
/// breath. Pitches are multiples of the speaker's own: a cry starts raised and falls away.
/// </summary>
internal static class Cries
{
    /// <summary>"Hey!": breath through a half-open mouth, then "eh" gliding up to "ee".</summary>
    public static readonly CryKey[] Hey =
    [
        new(0.00, Eh, 1.15, 0f, 0f, 0f),
        new(0.015, Eh, 1.15, 0f, 1f, 0.8f),
        new(0.06, Eh, 1.18, 0.4f, 0.6f, 0.9f),
        new(0.09, Eh, 1.22, 1f, 0.1f, 1f),
        new(0.20, Eh, 1.18, 1f, 0f, 1f),
        new(0.30, Ih, 1.05, 1f, 0f, 0.85f),
        new(0.38, Ee, 0.92, 0.9f, 0.05f, 0.55f),
        new(0.44, Ee, 0.86, 0.6f, 0.1f, 0f),
    ];

    /// <summary>"Ow!": a sudden open "ah" closing to "oo", the pitch dropping as the pain eases.</summary>
    public static readonly CryKey[] Ow =
    [
        new(0.00, Ah, 1.25, 1f, 0.2f, 0f),
        new(0.025, Ah, 1.28, 1f, 0.05f, 1f),
        new(0.16, Ah, 1.2, 1f, 0f, 0.95f),
        new(0.30, Aw, 1.02, 1f, 0f, 0.8f),
        new(0.42, Ooh, 0.88, 1f, 0f, 0.55f),
        new(0.50, Oo, 0.82, 0.8f, 0.1f, 0f),
    ];

    /// <summary>"Whoa!": rounded lips opening to "aw", rising in surprise and settling on "oh".</summary>
    public static readonly CryKey[] Whoa =
    [
        new(0.00, W, 0.95, 0.3f, 0.4f, 0f),
        new(0.04, W, 0.98, 0.9f, 0.3f, 0.5f),
        new(0.13, Aw, 1.15, 1f, 0.05f, 1f),
        new(0.28, Aw, 1.2, 1f, 0f, 0.95f),
        new(0.42, Oh, 1.02, 1f, 0f, 0.8f),
        new(0.52, Ooh, 0.88, 0.9f, 0.05f, 0.45f),
        new(0.58, Ooh, 0.85, 0.6f, 0.1f, 0f),
    ];

    /// <summary>"Oi!": a shouted "aw" snapping to "ee".</summary>
    public static readonly CryKey[] Oi =
    [
        new(0.00, Aw, 1.2, 1f, 0.2f, 0f),
        new(0.02, Aw, 1.22, 1f, 0.05f, 1f),
        new(0.15, Aw, 1.2, 1f, 0f, 1f),
        new(0.24, Ih, 1.1, 1f, 0f, 0.9f),
        new(0.33, Ee, 0.95, 0.9f, 0.05f, 0.6f),
        new(0.40, Ee, 0.9, 0.6f, 0.1f, 0f),
    ];

    /// <summary>A gasp: a sharp breath in through an open mouth with a catch of voice, trailing off.</summary>
    public static readonly CryKey[] Gasp =
    [
        new(0.00, Ae, 1.1, 0f, 0.5f, 0f),
        new(0.03, Ae, 1.15, 0.6f, 0.5f, 1f),
        new(0.10, Ah, 1.2, 0.9f, 0.35f, 0.95f),
        new(0.22, Ah, 1.15, 0.8f, 0.3f, 0.75f),
        new(0.32, Uh, 1.05, 0.4f, 0.35f, 0.4f),
        new(0.38, Uh, 1.0, 0f, 0.3f, 0f),
    ];

    /// <summary>The five cries in the order the pedestrians' voices are listed.</summary>
    public static readonly (string Name, CryKey[] Keys)[] All =
        [("hey", Hey), ("ow", Ow), ("whoa", Whoa), ("oi", Oi), ("gasp", Gasp)];
}
