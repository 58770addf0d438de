using System.Numerics;

namespace Townbus.Game.Gameplay;

/// <summary>A junction the lane path runs through: its centre on the ground, the way the bus enters it, and how far along the path the centre lies.</summary>
public readonly record struct PathJunction(Vector2 Centre, Vector2 Heading, float Along);
