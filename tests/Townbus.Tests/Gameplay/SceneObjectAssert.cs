/*
 * Checks that an object exists and is shown, parents included, naming it otherwise.
 */
using Townbus.Engine.Scenes;

namespace Townbus.Tests.Gameplay;

public static class SceneObjectAssert
{
    public static void Active(SceneObject? obj)
    {
        Assert.NotNull(obj);
        Assert.True(obj.ActiveInHierarchy, $"\"{obj.Name}\" is not shown");
    }
}
