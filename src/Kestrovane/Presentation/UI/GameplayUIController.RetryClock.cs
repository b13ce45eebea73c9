namespace Kestrovane.Presentation.UI;

public sealed partial class GameplayUIController
{
    /// <summary>
    /// The bookkeeping behind "END &amp; RETRY": how long the tank has been empty with the engine off while the
    /// player could act, whether the app has focus and is running, and whether a press went down on the control
    /// while it was usable. The clock freezes (never restarts) while interaction is impossible, and the first
    /// frame after a focus or pause change does not count, so time spent away never shows the control.
    /// </summary>
    internal sealed class RetryClock
    {
        public const float SecondsBeforeRetry = 2f;

        public RetryClock(bool focused) => Focused = focused;

        public float EmptyFuelSeconds { get; private set; }

        public bool Focused { get; private set; }

        public bool Suspended { get; private set; }

        public bool SkipNextFrame { get; private set; }

        public bool PointerArmed { get; private set; }

        public bool IsInteractionActive(float timeScale, bool menuAvailable, bool menuPaused) =>
            Focused && !Suspended && timeScale > 0f && menuAvailable && !menuPaused;

        public bool CanEndAndRetry(bool alive, bool interactionActive, float currentFuel, bool applyingThrust) =>
            alive && interactionActive && currentFuel <= 0f && !applyingThrust && EmptyFuelSeconds >= SecondsBeforeRetry;

        /// <summary>One frame of the clock: fuel or thrust restart it, a rocket that cannot retry zeroes it.</summary>
        public void Advance(bool alive, bool fuelOrThrust, bool interactionActive, float scaledDeltaTime)
        {
            if (!alive || fuelOrThrust)
            {
                EmptyFuelSeconds = 0f;
            }
            else if (interactionActive && !SkipNextFrame)
            {
                EmptyFuelSeconds += scaledDeltaTime;
            }

            SkipNextFrame = false;
        }

        /// <summary>A different rocket is being watched: its empty time starts from nothing.</summary>
        public void Restart()
        {
            EmptyFuelSeconds = 0f;
            PointerArmed = false;
        }

        public void SetFocused(bool hasFocus)
        {
            Focused = hasFocus;
            SkipNextFrame = true;
            PointerArmed = false;
        }

        public void SetSuspended(bool paused)
        {
            Suspended = paused;
            SkipNextFrame = true;
            PointerArmed = false;
        }

        /// <summary>Only a primary press that lands while retry is possible may later end the flight.</summary>
        public void PointerDown(bool primaryButton, bool canEndAndRetry) => PointerArmed = primaryButton && canEndAndRetry;

        public void Disarm() => PointerArmed = false;

        /// <summary>Reads and clears the arming, so one press ends at most one flight.</summary>
        public bool ConsumeArming()
        {
            var armed = PointerArmed;
            PointerArmed = false;
            return armed;
        }
    }
}
