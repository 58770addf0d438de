/*
 * Draws a pedestrian's height and colours at random from fixed palettes into an immutable record,
 * from which PedestrianFigure.Build makes the meshes and Pedestrian.Create sizes the collider.
 */
using Townbus.Engine.Timing;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>How one pedestrian looks: build, skin, hair and clothes.</summary>
public sealed record PedestrianLook(bool IsFemale, float HeightMetres, Color Skin, Color Hair, Color Top, Color Bottom, Color Shoes)
{
    static readonly Color[] Skins = [Color.FromBytes(255, 220, 190), Color.FromBytes(232, 190, 150), Color.FromBytes(198, 150, 110), Color.FromBytes(150, 100, 70), Color.FromBytes(96, 64, 44)];
    static readonly Color[] Hairs = [Color.FromBytes(30, 24, 20), Color.FromBytes(90, 60, 30), Color.FromBytes(200, 160, 90), Color.FromBytes(150, 60, 30), Color.FromBytes(170, 170, 170)];
    static readonly Color[] Tops = [Color.FromBytes(200, 40, 50), Color.FromBytes(40, 90, 170), Color.FromBytes(240, 240, 235), Color.FromBytes(60, 140, 80), Color.FromBytes(240, 180, 40),
        Color.FromBytes(120, 60, 140), Color.FromBytes(30, 30, 34), Color.FromBytes(230, 120, 150), Color.FromBytes(90, 170, 190), Color.FromBytes(150, 110, 80)];
    /// <summary>
    /// Colours a man's legs but a woman's skirt; her legs take a darkened skin colour instead.
    /// </summary>
    static readonly Color[] Bottoms = [Color.FromBytes(40, 50, 80), Color.FromBytes(30, 30, 34), Color.FromBytes(110, 100, 90), Color.FromBytes(70, 80, 60), Color.FromBytes(160, 40, 60), Color.FromBytes(200, 190, 170)];
    static readonly Color[] ShoeColours = [Color.FromBytes(20, 20, 20), Color.FromBytes(90, 50, 30), Color.FromBytes(230, 230, 230)];

    public static PedestrianLook Random(bool female, GameRandom random)
    {
        // Relies on Range excluding its upper bound, as options.Length would index past the end.
        T Pick<T>(T[] options) => options[random.Range(0, options.Length)];
        // The figure scales by height / 1.8, so 1.58 m gives about 0.88 and 1.92 m about 1.07.
        float height = female ? random.Range(1.58f, 1.76f) : random.Range(1.68f, 1.92f);
        // Picks run left to right after the height draw, so reordering them changes the look a
        // given random sequence produces.
        return new PedestrianLook(female, height, Pick(Skins), Pick(Hairs), Pick(Tops), Pick(Bottoms), Pick(ShoeColours));
    }
}
