using System.Globalization;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

public sealed partial class TutorialController
{
    public const string OpeningPrefix = "FIRST FLIGHT  ";
    public const string ManualPrefix = "HOW TO PLAY  ";
    public const string TiltTitle = "Tilt to steer";
    public const string TiltBody = "Tilt your phone left or right to steer. Return it to neutral to stop steering input.";
    public const string NoSensorPhoneBody = "Tilt input is unavailable on this device. Select Touch in Settings to use LEFT and RIGHT.";
    public const string NoSensorDesktopBody = "Hold A or D to steer. Release to keep your tilt.";

    /// <summary>The altitude goal without a HUD, in meters.</summary>
    public const float DefaultAltitudeGoal = 25000f;

    /// <summary>The page's step: an opening page, or beyond the opening a hint.</summary>
    internal static TutorialStep StepAt(int page) =>
        page < OpeningPageCount ? TutorialContent.Opening[page] : TutorialContent.Hints[page - OpeningPageCount];

    /// <summary>"{goal}" as a whole number with comma thousands separators: 25000 reads "25,000".</summary>
    internal static string FormatGoal(float goal) => ((long)MathF.Round(goal)).ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Tilt steers when the chosen mode is Tilt and a sensor exists (the flight's controller knows; elsewhere the saved mode does).</summary>
    private bool TiltSteeringInUse() =>
        mode.IsAlive()
            ? mode.SelectedMode == ControlMode.Tilt && mode.IsTiltAvailable
            : ControlModePreferences.Load() == ControlMode.Tilt && GravitySensor.IsAvailable;

    /// <summary>Fills the card for <see cref="page"/>; texts are built here only, once per page shown.</summary>
    private void ShowPage()
    {
        var step = StepAt(page);
        var tiltSteering = TiltSteeringInUse();
        var stepTitle = step.Title;
        var stepBody = step.Body.Replace(TutorialContent.GoalToken, FormatGoal(hud.IsAlive() ? hud.TutorialAltitudeGoal : DefaultAltitudeGoal), StringComparison.Ordinal);
        if (step.Id == TutorialContent.EngineId && !IsMobilePlatform)
        {
            stepBody = TutorialContent.DesktopEngineBody;
        }
        else if (step.Id == TutorialContent.SteeringId)
        {
            if (tiltSteering)
            {
                stepTitle = TiltTitle;
                stepBody = TiltBody;
            }
            else if (mode.IsAlive() && mode.SelectedMode == ControlMode.Tilt && !mode.IsTiltAvailable)
            {
                stepBody = IsMobilePlatform ? NoSensorPhoneBody : NoSensorDesktopBody;
            }
        }

        title!.Content = stepTitle;
        body!.Content = stepBody;
        var total = PageCount;
        progress!.Content = string.Create(CultureInfo.InvariantCulture, $"{(manual ? ManualPrefix : OpeningPrefix)}{page + 1} / {total}");

        SetInteractable(back, page > 0);
        SetInteractable(next, true);
        SetInteractable(close, true);
        SetLabel(next!, page == total - 1 ? (manual ? "Close" : "Let's fly") : "Next");
        SetLabel(close!, manual ? "Close" : "Skip tips");

        highlightKey = step.Anchor == TutorialContent.SteeringAnchor && tiltSteering ? "" : step.Anchor;
    }

    private static void SetLabel(Button button, string text)
    {
        if (button.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label)
        {
            label.Content = text;
        }
    }
}
