namespace Kestrovane.Progression;

/// <summary>The five rocket models. The values are stored in preferences: never renumber them.</summary>
public enum RocketTier
{
    MK1 = 0,
    MK2 = 1,
    MK3 = 2,
    MK4 = 3,
    MK5 = 4,
}
