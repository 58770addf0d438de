/*
 * Starts a headless host with an empty registered scene, into which Spawn puts buses by template
 * name and whose clock Advance runs; disposing the bench disposes the host.
 */
using System.Numerics;
using Townbus.Engine.Hosting;
using Townbus.Engine.Scenes;
using Townbus.Game;
using Townbus.Game.Content.Buses;

namespace Townbus.Tests.Buses;

/// <summary>A headless host on an empty scene, to put buses into and step the clock.</summary>
sealed class BusBench : IDisposable
{
    public const string SceneName = "BusBench";

    public BusBench()
    {
        Host = GameApp.StartHeadless(new HostOptions());
        // The scene is registered under its name first, because LoadScene then asks for it by that
        // name.
        Host.Runtime.Scenes.Register(SceneName, _ => { });
        Host.LoadScene(SceneName);
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Runtime.ActiveScene!;

    public SceneObject Spawn(string busName, Vector3? at = null)
    {
        Template template = Host.Runtime.Templates.Load(BusTemplates.Folder + busName)
            ?? throw new InvalidOperationException($"No template for {busName}.");
        return Scene.Instantiate(template, at ?? Vector3.Zero, Quaternion.Identity);
    }

    public void Advance(double seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
