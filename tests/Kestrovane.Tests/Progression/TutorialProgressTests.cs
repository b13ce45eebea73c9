/*
 * Pins how tutorial progress moves between memory and saved preferences. Finishing the
 * introduction and recording a run reach the saved data at once, while seen hints are readable
 * immediately but wait for a flush. The assertions compare TutorialProgress, which answers from
 * current state, with SavedInt, which shows what a save has stored.
 */
using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Progression;

public sealed class TutorialProgressTests : ProgressionTestBase
{
    [Fact]
    public void A_fresh_install_waits_for_the_introduction_with_hints_held_back()
    {
        Assert.True(TutorialProgress.NeedsIntroduction);
        Assert.False(TutorialProgress.AutomaticHints);
        Assert.False(TutorialProgress.HasCompletedRun);
        Assert.False(TutorialProgress.Seen("fuel_usage"));
    }

    [Theory]
    [InlineData(false, 1, 1, true)]
    [InlineData(true, 2, 0, false)]
    public void Finishing_the_introduction_is_saved_at_once(bool skipped, int intro, int automatic, bool hints)
    {
        // Finishing stores 1 and turns automatic hints on; skipping stores 2 and leaves them off.
        // Both values end the need for an introduction.
        TutorialProgress.FinishIntroduction(skipped);

        Assert.Equal(intro, SavedInt("Kestrovane.Tutorial.Intro.v1"));
        Assert.Equal(automatic, SavedInt("Kestrovane.Tutorial.Automatic"));
        Assert.False(TutorialProgress.NeedsIntroduction);
        Assert.Equal(hints, TutorialProgress.AutomaticHints);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(-4, false)]
    public void Only_an_introduction_value_of_0_is_pending(int stored, bool needed)
    {
        // The check is for exactly 0, so even a negative value such as -4 counts as already
        // introduced.
        Preferences.SetInt("Kestrovane.Tutorial.Intro.v1", stored);
        Assert.Equal(needed, TutorialProgress.NeedsIntroduction);
    }

    [Fact]
    public void A_crashed_run_is_saved_at_once()
    {
        TutorialProgress.RecordRun();

        Assert.Equal(1, SavedInt("Kestrovane.Tutorial.CompletedRun"));
        Assert.True(TutorialProgress.HasCompletedRun);
    }

    [Fact]
    public void Seen_hints_wait_for_the_next_flush_and_are_saved_once()
    {
        TutorialProgress.MarkSeen("shield_pickup");
        TutorialProgress.MarkSeen("flight_speed");

        Assert.True(TutorialProgress.Seen("shield_pickup"));
        Assert.Equal(0, Store.SaveCount);

        TutorialProgress.Flush();
        // The second flush finds nothing pending, so the save count stays at 1 for both hints
        // together.
        TutorialProgress.Flush();

        Assert.Equal(1, Store.SaveCount);
        Assert.Equal(1, SavedInt("Kestrovane.Tutorial.Seen.shield_pickup"));
        Assert.Equal(1, SavedInt("Kestrovane.Tutorial.Seen.flight_speed"));
        Assert.False(TutorialProgress.Seen("fuel_pickup"));
    }

    [Fact]
    public void A_failed_flush_stays_pending_and_the_next_one_retries()
    {
        // The first save fails and later ones succeed. The flush logs one entry instead of
        // throwing and keeps the hint pending.
        Store.FailSave = n => n == 1;
        TutorialProgress.MarkSeen("gyro_enabled");

        TutorialProgress.Flush();
        Assert.Null(SavedInt("Kestrovane.Tutorial.Seen.gyro_enabled"));
        Assert.Single(Logs.Entries);

        TutorialProgress.Flush();
        Assert.Equal(1, SavedInt("Kestrovane.Tutorial.Seen.gyro_enabled"));
    }
}
