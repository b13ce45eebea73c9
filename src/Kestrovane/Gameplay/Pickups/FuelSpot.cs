using System.Numerics;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// What one candidate line for a fuel can knows while its spot is walked out: the rocket's centre of mass, the
/// unit direction and velocity at which the rocket closes on the can, the edge the rocket heads for, the edge the
/// can comes into view by and where its line crosses that edge. World units.
/// </summary>
internal readonly record struct FuelSpot(Vector3 Rocket, Vector3 Direction, Vector3 Closing, ViewEdge Exit, ViewEdge Entry, Vector3 EntryPoint);
