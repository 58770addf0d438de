using System.Numerics;

namespace Townbus.Engine.Kits.Traffic;

/// <summary>One pedestrian as the simulation keeps it: walking an edge of the walk graph from one
/// of its ends, a little to one side of the pavement's line so that people do not walk in file.</summary>
public sealed class WalkerState
{
    internal WalkerState(int id, WalkEdge edge, int fromNode, float distance, float speed, float sideOffset)
    {
        Id = id;
        Edge = edge;
        FromNode = fromNode;
        Distance = distance;
        Speed = speed;
        SideOffset = sideOffset;
    }

    public int Id { get; }
    public WalkEdge Edge { get; internal set; }
    public int FromNode { get; internal set; }
    public float Distance { get; internal set; }

    /// <summary>Walking pace in m/s.</summary>
    public float Speed { get; }

    public float SideOffset { get; }
    public Vector2 Position { get; internal set; }
    public Vector2 Heading { get; internal set; } = Vector2.UnitY;

    /// <summary>True while standing at the kerb for the crossing to allow walking.</summary>
    public bool IsWaiting { get; internal set; }

    /// <summary>Seconds spent standing before an obstacle in the way.</summary>
    public float BlockedSeconds { get; internal set; }

    /// <summary>How far the walker has stepped off its walking line to keep out of the bus's way.</summary>
    public Vector2 Dodge { get; internal set; }

    /// <summary>Metres walked in all; drives the stride of the walking animation.</summary>
    public float WalkedMetres { get; internal set; }

    /// <summary>Out on a crossing (standing at its kerb does not count), where cars give way.</summary>
    public bool IsOnCrossing => Edge.IsCrossing && !(IsWaiting && Distance <= 0);

    /// <summary>Down off the kerb, on a crossing's stretch of road.</summary>
    public bool IsOnRoad => Edge.IsCrossing && Distance > Edge.KerbMetres && Distance < Edge.Length - Edge.KerbMetres;

    public override string ToString() => $"walker {Id} on {Edge} at {Distance:0.0} m";
}
