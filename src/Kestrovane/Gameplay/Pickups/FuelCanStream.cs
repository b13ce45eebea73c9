using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// The pacing of fuel cans: the clock to the next opportunity, the roll that decides whether a can comes, the
/// few seconds a due can keeps looking for its spot, and the draws placement makes. Everything draws on one
/// stream seeded from the run seed, so a run and its sequence of frames repeat. Seconds of game time.
/// </summary>
internal sealed class FuelCanStream
{
    private readonly int[] refusals = new int[Enum.GetValues<FuelPlacementRefusal>().Length];
    private SeededRandom? random;
    private bool skipClockFrame;
    private bool focused = true;
    private bool paused;

    /// <summary>Seconds until the next opportunity.</summary>
    public float Clock { get; private set; }

    /// <summary>Whether the stream exists (it is made once the obstacle field does).</summary>
    public bool Ready => random is not null;

    /// <summary>Whether the game has the focus and is not paused: only then does the clock run.</summary>
    public bool Attended => focused && !paused;

    /// <summary>Seconds a due can still looks for its spot; 0 or less when none is looking.</summary>
    public float SearchLeft { get; private set; }

    public int Opportunities { get; private set; }

    /// <summary>Opportunities whose roll called for a can while the rocket had fuel: placement was tried.</summary>
    public int CansDue { get; private set; }

    public int Spawned { get; private set; }

    public void Seed(int runSeed)
    {
        random = new SeededRandom(runSeed ^ AirbornePickupManager.FuelStreamSalt);
        Clock = 3f + 3f * (float)random.NextDouble();
    }

    /// <summary>The focus the game starts with; unlike a change of focus it does not hold the clock for a frame.</summary>
    public void StartFocused(bool hasFocus) => focused = hasFocus;

    /// <summary>The game gained or lost the focus: the clock skips its next frame, whose time the game did not see.</summary>
    public void FocusChanged(bool hasFocus)
    {
        focused = hasFocus;
        skipClockFrame = true;
    }

    /// <summary>The game was paused or resumed: the clock skips its next frame.</summary>
    public void PauseChanged(bool isPaused)
    {
        paused = isPaused;
        skipClockFrame = true;
    }

    /// <summary>Runs the clock for a frame of <paramref name="dt"/> seconds in which it may run; true when an opportunity fell due.</summary>
    public bool Tick(float dt)
    {
        if (skipClockFrame)
        {
            skipClockFrame = false;
            return false;
        }

        Clock -= dt;
        return Clock <= 0f;
    }

    /// <summary>An opportunity: draws its roll and the next clock; true when the roll calls for a can.</summary>
    public bool DrawOpportunity()
    {
        Opportunities++;
        var roll = random!.NextDouble();
        Clock = 16f + 8f * (float)random.NextDouble();
        return roll < AirbornePickupManager.FuelSpawnChance;
    }

    /// <summary>A can is due: it looks for its spot for <see cref="AirbornePickupManager.FuelSearchSeconds"/>.</summary>
    public void BeginSearch()
    {
        CansDue++;
        SearchLeft = AirbornePickupManager.FuelSearchSeconds;
    }

    /// <summary>Spends <paramref name="dt"/> of the search; true while time is left.</summary>
    public bool ContinueSearch(float dt)
    {
        SearchLeft -= dt;
        return SearchLeft > 0f;
    }

    /// <summary>The due can found its spot and was placed.</summary>
    public void Placed()
    {
        Spawned++;
        SearchLeft = 0f;
    }

    /// <summary>low + (high − low) × the next uniform double of the stream.</summary>
    public float Range(float low, float high) => low + (high - low) * (float)random!.NextDouble();

    /// <summary>−1 or +1 from the stream: the side of the rocket's path a spot is tried on first.</summary>
    public float Side() => random!.Next(2) == 0 ? -1f : 1f;

    /// <summary>Counts a spot turned down for <paramref name="reason"/>; always false, so a refusal can be returned.</summary>
    public bool Refuse(FuelPlacementRefusal reason)
    {
        refusals[(int)reason]++;
        return false;
    }

    public int Refusals(FuelPlacementRefusal reason) => refusals[(int)reason];
}
