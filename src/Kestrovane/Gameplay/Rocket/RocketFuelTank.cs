namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The fuel left in the rocket's tank. The capacity is handed in on every call rather than kept: it is the thrust
/// component's authored <c>maxFuel</c>, which rocket models and tests change while the tank holds its fuel.
/// </summary>
internal sealed class RocketFuelTank
{
    /// <summary>Fuel left, in the capacity's units; never negative.</summary>
    public float Current { get; private set; }

    public float Normalized(float capacity) => capacity > 0f ? Current / capacity : 0f;

    public void Fill(float capacity) => Current = capacity;

    /// <summary>Adds a share of <paramref name="capacity"/>, never past full; returns the fuel actually added.</summary>
    public float Restore(float fraction, float capacity)
    {
        var before = Current;
        var share = fraction > 0f ? Math.Min(fraction, 1f) : 0f;
        Current = Math.Min(capacity, Current + share * capacity);
        return Math.Max(0f, Current - before);
    }

    public void Burn(float amount) => Current = Math.Max(0f, Current - amount);

    /// <summary>
    /// Moves the tank to a new capacity keeping its fill fraction; a tank not yet filled (or of no capacity)
    /// starts full.
    /// </summary>
    public void Refit(float oldCapacity, float newCapacity, bool filled)
    {
        var fraction = filled && oldCapacity > 0f ? Math.Clamp(Current / oldCapacity, 0f, 1f) : 1f;
        Current = fraction * newCapacity;
    }
}
