namespace Townbus.Engine.Kits.Traffic;

/// <summary>Size of a traffic car's body: length along its nose (+Z), width, wheel radius and axle positions.</summary>
public readonly record struct CarDimensions(float Length, float Width, float BeltY, float RoofY, float CabinRear, float CabinFront, float WheelRadius)
{
    public float FrontAxleZ => Length * 0.31f;
    public float RearAxleZ => -Length * 0.3f;
    public float TrackHalfWidth => Width / 2 - 0.08f;   // tyres stand a little proud of the body
}
