using System.Numerics;

namespace Townbus.Game.Content.Buses;

/// <summary>Where the lamps of a bus sit, shared by the housings on the body and the lamps that switch.</summary>
static class BusLampLayout
{
    public const float HeadlampY = 0.8f;
    public static readonly Vector2 HeadlampSize = new(0.36f, 0.18f);
    public const float TailY = 0.92f;
    public const float BrakeY = 1.2f;
    public static readonly Vector2 RearLampSize = new(0.22f, 0.18f);
    public const float BeamLengthM = 9f;

    public static float HeadlampX(BusDesign d, float side) => side * (d.HalfWidth - 0.34f);
    public static float RearLampX(BusDesign d, float side) => side * (d.HalfWidth - 0.2f);

    /// <summary>The high-level brake lamps flank the rear route display, just under the roof.</summary>
    public static float HighBrakeY(BusDesign d) => d.Windows[^1].TopM + RearDisplayHeight(d) / 2 + 0.02f;
    public static float RearDisplayHeight(BusDesign d) => Math.Min(0.2f, d.RoofM - BusGeometry.RoofShellM - d.Windows[^1].TopM - 0.04f);
}
