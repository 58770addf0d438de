/*
 * Looks up a car's child by name and checks its own active flag, ignoring whether its parents are
 * active.
 */
using Townbus.Engine.Kits.Vehicles;

namespace Townbus.Tests.Vehicles;

internal static class SceneObjectAssert
{
    public static bool IsShown(CarController car, string child) => car.Transform.Find(child)!.SceneObject.ActiveSelf;

    public static void Hidden(CarController car, string child) => Assert.False(IsShown(car, child), $"{child} should be hidden");
}
