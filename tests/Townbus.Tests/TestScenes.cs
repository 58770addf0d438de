using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Game;

namespace Townbus.Tests;

/// <summary>Starts a headless host with a scene built by the test itself.</summary>
public static class TestScenes
{
    public static GameHost HostWith(Action<Scene> build, string name = "Test")
    {
        GameHost host = GameApp.StartHeadless(new HostOptions());
        host.Runtime.Scenes.Register(name, build);
        host.LoadScene(name);
        return host;
    }
}
