using System.Globalization;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The page card: the opening that holds the first flight on the pad, and the manual help that adds the hints
/// after the opening's pages. It walks the pages, fills the card for the one shown, and closes in two steps: a
/// dismissal, then the close once every input has been let go. Closing the opening saves it as done or skipped
/// and releases the rocket's launch hold.
/// </summary>
internal sealed class TutorialPages(TutorialPeers peers, TutorialView view, TutorialOutlines outlines, TutorialQuietFrames quiet)
{
    /// <summary>A card is up (or dismissed and still closing).</summary>
    public bool IsUp { get; private set; }

    /// <summary>The card up is manual help rather than the opening.</summary>
    public bool IsManual { get; private set; }

    /// <summary>The card was dismissed and waits for every input to be released.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>The current page, 0-based across the opening and then the hints.</summary>
    public int Page { get; private set; }

    private bool skipped;

    private int PageCount => IsManual ? TutorialController.OpeningPageCount + TutorialContent.Hints.Count : TutorialController.OpeningPageCount;

    /// <summary>Shows the opening (<paramref name="asManual"/> false) or manual help from its first page.</summary>
    public void Open(bool asManual)
    {
        if (IsUp || IsClosing)
        {
            return;
        }

        // The flight's help button lives in the pause overlay: help opens only while the menu holds the pause.
        if (asManual && peers.Menu.IsAlive() && !peers.Menu.IsPaused)
        {
            return;
        }

        IsManual = asManual;
        IsUp = true;
        Page = 0;
        peers.ReleaseHeldInput();
        view.Barrier.SetActive(true);
        view.Card.SetActive(true);
        view.HintCard.SetActive(false);
        view.Layer.Transform.SetAsLastSibling();
        ShowPage();
    }

    /// <summary>Moves through the pages; a step forward on the last page closes the card.</summary>
    public void Navigate(int delta)
    {
        if (!IsUp || IsClosing)
        {
            return;
        }

        if (delta > 0 && Page >= PageCount - 1)
        {
            BeginClose(false);
            return;
        }

        Page = Math.Clamp(Page + delta, 0, PageCount - 1);
        ShowPage();
    }

    /// <summary>Dismisses the card; it closes once every input has been released for two frames.</summary>
    public void BeginClose(bool skip)
    {
        if (!IsUp || IsClosing)
        {
            return;
        }

        skipped = skip;
        IsClosing = true;
        quiet.Restart();
        TutorialView.SetInteractable(view.Back, false);
        TutorialView.SetInteractable(view.Next, false);
        TutorialView.SetInteractable(view.Close, false);
        peers.ReleaseHeldInput();
        EventSystem.Current.SetSelectedGameObject(null);
    }

    /// <summary>Closes a dismissed card once its inputs have been quiet long enough.</summary>
    public void TickClosing()
    {
        if (IsClosing && quiet.Count())
        {
            FinishClose();
        }
    }

    /// <summary>Forgets a card that start-up could not finish showing.</summary>
    public void Abandon()
    {
        IsClosing = false;
        IsUp = false;
    }

    private void FinishClose()
    {
        peers.ReleaseHeldInput();
        if (!IsManual)
        {
            TutorialProgress.FinishIntroduction(skipped);
            if (peers.Thrust.IsAlive())
            {
                peers.Thrust.ReleaseTutorialLaunchHold();
            }
        }

        IsClosing = false;
        IsUp = false;
        view.Barrier.SetActive(false);
        view.Card.SetActive(false);
        outlines.Key = "";
    }

    /// <summary>The page's step: an opening page, or beyond the opening a hint.</summary>
    internal static TutorialStep StepAt(int page) =>
        page < TutorialController.OpeningPageCount ? TutorialContent.Opening[page] : TutorialContent.Hints[page - TutorialController.OpeningPageCount];

    /// <summary>"{goal}" as a whole number with comma thousands separators: 25000 reads "25,000".</summary>
    internal static string FormatGoal(float goal) => ((long)MathF.Round(goal)).ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Tilt steers when the chosen mode is Tilt and a sensor exists (the flight's controller knows; elsewhere the saved mode does).</summary>
    private bool TiltSteeringInUse() =>
        peers.Mode.IsAlive()
            ? peers.Mode.SelectedMode == ControlMode.Tilt && peers.Mode.IsTiltAvailable
            : ControlModePreferences.Load() == ControlMode.Tilt && GravitySensor.IsAvailable;

    /// <summary>Fills the card for <see cref="Page"/>; texts are built here only, once per page shown.</summary>
    private void ShowPage()
    {
        var step = StepAt(Page);
        var tiltSteering = TiltSteeringInUse();
        var mode = peers.Mode;
        var hud = peers.Hud;
        var stepTitle = step.Title;
        var goal = hud.IsAlive() ? hud.TutorialAltitudeGoal : TutorialController.DefaultAltitudeGoal;
        var stepBody = step.Body.Replace(TutorialContent.GoalToken, FormatGoal(goal), StringComparison.Ordinal);
        if (step.Id == TutorialContent.EngineId && !TutorialController.IsMobilePlatform)
        {
            stepBody = TutorialContent.DesktopEngineBody;
        }
        else if (step.Id == TutorialContent.SteeringId)
        {
            if (tiltSteering)
            {
                stepTitle = TutorialController.TiltTitle;
                stepBody = TutorialController.TiltBody;
            }
            else if (mode.IsAlive() && mode.SelectedMode == ControlMode.Tilt && !mode.IsTiltAvailable)
            {
                stepBody = TutorialController.IsMobilePlatform ? TutorialController.NoSensorPhoneBody : TutorialController.NoSensorDesktopBody;
            }
        }

        view.Title.Content = stepTitle;
        view.Body.Content = stepBody;
        var total = PageCount;
        var prefix = IsManual ? TutorialController.ManualPrefix : TutorialController.OpeningPrefix;
        view.Progress.Content = string.Create(CultureInfo.InvariantCulture, $"{prefix}{Page + 1} / {total}");

        TutorialView.SetInteractable(view.Back, Page > 0);
        TutorialView.SetInteractable(view.Next, true);
        TutorialView.SetInteractable(view.Close, true);
        TutorialView.SetLabel(view.Next, Page == total - 1 ? (IsManual ? "Close" : "Let's fly") : "Next");
        TutorialView.SetLabel(view.Close, IsManual ? "Close" : "Skip tips");

        outlines.Key = step.Anchor == TutorialContent.SteeringAnchor && tiltSteering ? "" : step.Anchor;
    }
}
