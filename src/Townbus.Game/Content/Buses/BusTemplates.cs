using Townbus.Engine.Scenes;

namespace Townbus.Game.Content.Buses;

/// <summary>The six buses of the resource folder, "Buses/RCCBus1" … "Buses/RCCBus6".</summary>
public static class BusTemplates
{
    public const string Folder = "Buses/";

    public static void Register(TemplateRegistry templates)
    {
        foreach (string name in MenuSceneBuilder.ShowroomBusNames)
            templates.Register(Folder + name, root => root.Tag = "Bus");
    }
}
