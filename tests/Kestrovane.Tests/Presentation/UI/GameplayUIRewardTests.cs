/*
 * Checks what a finished flight earns and stores: the coin reward, the best altitude, the new-best
 * flag and the number of saves. Each test runs against its own in-memory preference store, which
 * the constructor installs and Dispose replaces with the earlier one. The last two tests need no
 * storage and exercise FlightResult, which tracks the maximum altitude and lets the reward be
 * claimed once.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Storage;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Presentation.UI;

public sealed class GameplayUIRewardTests : IDisposable
{
    private readonly EngineRuntime runtime = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the store that was in
    /// place before the swap.
    /// </summary>
    private readonly IPreferenceStore previousStore = Preferences.Store;
    private readonly MemoryPreferenceStore store = new();

    public GameplayUIRewardTests() => Preferences.Store = store;

    public void Dispose()
    {
        runtime.MakeCurrent();
        Preferences.Store = previousStore;
    }

    /// <summary>
    /// The altitude is divided by ten and rounded down, so 19.99 m still pays 1 coin. Negative and
    /// NaN altitudes pay nothing, and infinity stops at the largest int.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(9.9f, 0)]
    [InlineData(10f, 1)]
    [InlineData(19.99f, 1)]
    [InlineData(1234.9f, 123)]
    [InlineData(-50f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    public void One_coin_per_full_ten_metres(float maximumAltitude, int expected) =>
        Assert.Equal(expected, GameplayUIController.CalculateFlightReward(maximumAltitude));

    [Theory]
    [InlineData(500f, 300f, 500f)]
    [InlineData(500f, 500f, 500f)]
    [InlineData(500f, 812.5f, 812.5f)]
    [InlineData(0f, 9.9f, 9.9f)]
    public void Settling_credits_the_coins_and_keeps_the_higher_best_altitude(float storedBest, float flown, float expectedBest)
    {
        BestAltitudeProgression.RecordBestAltitude(storedBest);
        CreditsWallet.AddCredits(40);

        var text = GameplayUIController.SettleFlightReward(flown);

        var reward = GameplayUIController.CalculateFlightReward(flown);
        // The wallet started at 40, so a flight of 812.5 m pays 81 and leaves 121. The result text
        // has to show this total, with the reward already included.
        Assert.Equal(40 + reward, CreditsWallet.LoadCredits());
        Assert.Equal(expectedBest, BestAltitudeProgression.LoadBestAltitudeMeters());
        Assert.Equal(GameplayUIController.FormatFlightResult(flown, reward, 40 + reward), text);
    }

    /// <summary>
    /// The comparison works in whole metres, as the player sees them: 500.9 m still reads 500 and
    /// does not beat 500, while 501 does. From a best of 0, 9.9 m counts as 9 and is a record, but
    /// 0.5 m counts as 0 and is not.
    /// </summary>
    [Theory]
    [InlineData(500f, 300f, false)]
    [InlineData(500f, 500f, false)]
    [InlineData(500f, 500.9f, false)]
    [InlineData(500f, 501f, true)]
    [InlineData(0f, 9.9f, true)]
    [InlineData(0f, 0.5f, false)]
    public void Settling_calls_it_a_new_best_only_when_it_beat_the_best_saved_before(float storedBest, float flown, bool expected)
    {
        BestAltitudeProgression.RecordBestAltitude(storedBest);

        GameplayUIController.SettleFlightReward(flown, out var newBest);
        Assert.Equal(expected, newBest);

        // The same flight again is no longer a record.
        GameplayUIController.SettleFlightReward(flown, out var again);
        Assert.False(again);
    }

    /// <summary>One save holds both or neither: a kill between two saves would keep the altitude and lose the coins.</summary>
    [Theory]
    [InlineData(300f, 1234.5f, 1)]
    [InlineData(300f, 305f, 1)]
    [InlineData(300f, 200f, 1)]
    [InlineData(0f, 5f, 1)]
    [InlineData(300f, 5f, 0)]
    [InlineData(300f, 0f, 0)]
    public void Settling_saves_the_best_altitude_and_the_coins_together_once(float storedBest, float flown, int saves)
    {
        // The values go in directly and unsaved, so SaveCount reflects the settling alone. A
        // flight of 5 m against a best of 300 m earns no coin and no record, hence no save;
        // against a best of 0 the altitude alone is worth one.
        Preferences.SetFloat("Kestrovane.Progression.BestAltitudeMeters", storedBest);
        Preferences.SetInt("Kestrovane.Progression.Credits", 40);

        GameplayUIController.SettleFlightReward(flown);

        Assert.Equal(saves, store.SaveCount);
        Assert.Equal(40 + GameplayUIController.CalculateFlightReward(flown), store.GetInt("Kestrovane.Progression.Credits"));
        // Saved holds what a save has written out, so it is checked just for the rows that expect
        // one.
        if (saves > 0)
        {
            Assert.Equal(MathF.Max(storedBest, flown), store.Saved["Kestrovane.Progression.BestAltitudeMeters"].FloatValue);
            Assert.Equal(40 + GameplayUIController.CalculateFlightReward(flown), store.Saved["Kestrovane.Progression.Credits"].IntValue);
        }
    }

    [Fact]
    public void A_flight_pays_once_whichever_of_crash_results_and_retry_comes_first()
    {
        var result = new GameplayUIController.FlightResult();
        result.Observe(120f);

        // Claiming is a one-time switch: the first caller gets true and pays, and later callers
        // get false.
        Assert.True(result.TryClaimReward());
        Assert.False(result.TryClaimReward());
        Assert.True(result.RewardAwarded);
    }

    [Fact]
    public void A_captured_result_ignores_later_higher_frames_but_keeps_an_earlier_higher_maximum()
    {
        var result = new GameplayUIController.FlightResult();
        result.Observe(300f);
        result.Observe(250f);
        Assert.Equal(300f, result.MaximumAltitudeReached);

        // Capture keeps the higher of its argument and the maximum so far, then freezes it: 280
        // does not lower 300, and the later 900 is ignored. Below, 140 does replace 100.
        result.Capture(280f);
        result.Observe(900f);

        Assert.True(result.ResultAltitudeCaptured);
        Assert.Equal(300f, result.MaximumAltitudeReached);

        var higher = new GameplayUIController.FlightResult();
        higher.Observe(100f);
        higher.Capture(140f);
        Assert.Equal(140f, higher.MaximumAltitudeReached);
    }
}
