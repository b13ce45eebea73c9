namespace Kestrovane.App.Flight;

/// <summary>Pickups placed and collected during one flight.</summary>
public readonly record struct PickupCounts(int FuelSpawned, int FuelCollected, int ShieldsSpawned, int ShieldsCollected);
