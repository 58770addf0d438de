namespace Townbus.Engine.Kits.Traffic;

/// <summary>A signal at the end of a lane; cars read it every simulation step.</summary>
public interface ITrafficSignal
{
    LightAspect Aspect { get; }
}
