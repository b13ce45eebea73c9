namespace Kestrovane.Gameplay.Pickups;

/// <summary>Why a fuel can's placement turned a candidate spot down, counted per manager for the benches.</summary>
public enum FuelPlacementRefusal
{
    /// <summary>No usable rocket, capsule or view, or the rocket hovers.</summary>
    NoFlight = 0,

    /// <summary>The minimum offset exceeds 30 % of the visible span.</summary>
    ViewTooNarrow = 1,

    /// <summary>The can would come into view less than the lead time before the rocket reaches it.</summary>
    SeenTooLate = 2,

    /// <summary>The spot could not be projected, lay behind the rocket or overlapped it.</summary>
    BadSpot = 3,

    /// <summary>Where the can comes into view or passes the rocket lay outside 0.03–0.97 along its entry edge.</summary>
    OutsideAcross = 4,

    /// <summary>An obstacle lies on the can's route.</summary>
    ObstacleInLane = 5,

    /// <summary>Another pickup reserves the route.</summary>
    PickupInLane = 6,

    /// <summary>The search ran out of steps before the spot lay beyond the edge.</summary>
    NotBeyondEdge = 7,

    /// <summary>The spot lay inside the rendered view.</summary>
    RenderedView = 8,
}
