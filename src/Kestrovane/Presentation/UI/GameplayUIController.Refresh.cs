/*
 * Turns the rocket's live state into what the HUD shows. RefreshUI reads thrust, crash and body,
 * records the altitude for the flight result, passes values on to the text, bar, heart and
 * countdown helpers, and finally pays the reward once results are ready. Bars and heart ease
 * through the displayed fields, while numbers go through SetNumber, which compares them with the
 * shown fields. The rocket's controllers must be set before RefreshUI or RefreshLaunchCountdown
 * runs, but missing HUD elements are skipped.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation.UI;

public sealed partial class GameplayUIController
{
    /// <summary>
    /// Time constant of the easing: about 63% of a gap closes in this time.
    /// </summary>
    internal const float BarSmoothingSeconds = 0.12f;
    internal const float HeartPulseSeconds = 0.23f;

    private float displayedFuel = 1f;
    private float displayedHealth = 1f;
    private float heartPulseEnds;

    // The value each text shows, so a text is rebuilt only when its number changes.
    private int shownAltitude = int.MinValue;
    private int shownSpeed = int.MinValue;
    private int shownFuel = int.MinValue;
    private int shownHealthPercent = int.MinValue;
    private int shownCredits = int.MinValue;
    private int shownCountdown = int.MinValue;

    private delegate int NumberWriter(int value, Span<char> destination);

    private void RefreshUI()
    {
        var thrust = rocketThrustController!;
        var crash = rocketCrashController!;
        var fuel = thrust.FuelNormalized;

        // A rocket below its launch point reads as 0, not as a negative altitude.
        var altitude = Math.Max(0f, FlightWorldScale.Altitude(RocketHeight()));
        CurrentAltitude = altitude;
        if (altitudeTracking)
        {
            flightResult.Observe(altitude);
        }

        SetNumber(hudAltitudeText, ref shownAltitude, DisplayedAltitude(altitude), WriteAltitude);
        var speed = rocketBody.IsAlive() ? FlightWorldScale.Speed(rocketBody.Velocity) : 0f;
        SetNumber(speedValueText, ref shownSpeed, DisplayedSpeed(speed), WriteSpeed);

        // The 0.01 floor prevents division by zero. With a reference of 25000, 5000 m fills 0.2 of
        // the bar.
        RefreshHudGraphics(Math.Clamp(altitude / Math.Max(0.01f, referenceMaxAltitude), 0f, 1f), fuel, crash.HealthNormalized);
        RefreshLaunchCountdown();

        // Comes after Observe, so this frame's altitude can still raise the maximum that is paid.
        if (crash.ResultsReady && !flightResult.RewardAwarded)
        {
            AwardFlightReward(showResults: true);
        }
    }

    private void RefreshHudGraphics(float altitudeFraction, float fuel, float health)
    {
        // The exponential makes easing independent of frame rate; a 1/60 s frame closes about 13%
        // of the gap. Unscaled time keeps it moving while game time is stopped.
        var k = Math.Clamp(1f - MathF.Exp(-Time.UnscaledDeltaTime / BarSmoothingSeconds), 0f, 1f);
        displayedFuel += (fuel - displayedFuel) * k;
        // Easing alone only approaches zero, so empty health snaps there and the red fill is
        // hidden at once.
        displayedHealth = health <= 0f ? 0f : displayedHealth + (health - displayedHealth) * k;

        SetHudWidth(hudAltitudeFill, altitudeFraction);
        SetHudWidth(hudFuelFill, displayedFuel);

        var shownHealth = Math.Clamp(displayedHealth, 0f, 1f);
        if (heartMask is not null)
        {
            heartMask.AnchorMax = new Vector2(1f, shownHealth);
        }

        SetActive(heartRedFill, displayedHealth > 0f);
        RefreshHeartPulse();
        // Uses the real health, not the eased value, so the number can run ahead of the heart's
        // fill.
        SetNumber(healthNumberText, ref shownHealthPercent, DisplayedHealthPercent(health), WriteCountdown);

        SetNumber(fuelValueText, ref shownFuel, DisplayedFuelPercent(fuel), WriteFuelPercent);
    }

    private static void SetHudWidth(RectTransform? fill, float amount)
    {
        if (fill is null)
        {
            return;
        }

        amount = Math.Clamp(amount, 0f, 1f);
        fill.AnchorMax = new Vector2(amount, 1f);
        SetActive(fill.GameObject, amount > 0f);
    }

    private void RefreshHeartPulse()
    {
        if (heartRoot is null || heartOutline is null)
        {
            return;
        }

        // Falls from 1 at the hit to 0 when the pulse ends. Halfway, p * p is 0.25, so the scale
        // is 1.0375 times normal and the outline 0.1875 of the way to white.
        var p = Math.Clamp((heartPulseEnds - Time.UnscaledTime) / HeartPulseSeconds, 0f, 1f);

        // Reduced motion keeps the heart still and dims its white flash to a soft glow.
        var reduced = Progression.Settings.GameSettings.ReducedMotion;
        var scale = reduced ? heartNormalScale : heartNormalScale * (1f + 0.15f * p * p);
        if (heartRoot.LocalScale != scale)
        {
            heartRoot.LocalScale = scale;
        }

        heartOutline.Color = Color.Lerp(heartNormalColor, Color.White, Math.Clamp((reduced ? 0.25f : 0.75f) * p * p, 0f, 1f));
    }

    private void RestoreHeart()
    {
        if (heartRoot is not null && heartRoot.LocalScale != heartNormalScale)
        {
            heartRoot.LocalScale = heartNormalScale;
        }

        if (heartOutline is not null)
        {
            heartOutline.Color = heartNormalColor;
        }
    }

    private void PulseObstacleDamageHeart()
    {
        if (!IsActiveAndEnabled || heartRoot is null)
        {
            return;
        }

        // Another hit during a pulse restarts the full time instead of adding to it.
        heartPulseEnds = Time.UnscaledTime + HeartPulseSeconds;
        RefreshHeartPulse();
    }

    private void RefreshLaunchCountdown()
    {
        if (launchCountdownText is null)
        {
            return;
        }

        var thrust = rocketThrustController!;
        var visible = false;
        if (!thrust.IsLaunchHeldForTutorial)
        {
            switch (thrust.LaunchState)
            {
                case RocketLaunchState.LiftoffMessage:
                    launchCountdownText.Content = LiftoffText;
                    // The text was written without SetNumber, so the remembered number is cleared;
                    // otherwise a countdown returning to that number would leave the liftoff
                    // message standing.
                    shownCountdown = int.MinValue;
                    visible = true;
                    break;
                case RocketLaunchState.Countdown:
                    SetNumber(launchCountdownText, ref shownCountdown, thrust.CountdownNumber, WriteCountdown);
                    visible = true;
                    break;
            }
        }

        SetActive(launchCountdownText.GameObject, visible);
    }

    private void RefreshCreditsDisplay(int credits) =>
        SetNumber(creditsValueText, ref shownCredits, Math.Max(0, credits), WriteCredits);

    /// <summary>
    /// A null text leaves the remembered value untouched, so a text assigned later still gets its
    /// number. The writer returns how many characters it wrote, and only that part of the buffer is
    /// used.
    /// </summary>
    private static void SetNumber(Text? text, ref int shown, int value, NumberWriter write)
    {
        if (text is null || shown == value)
        {
            return;
        }

        shown = value;
        Span<char> characters = stackalloc char[NumberTextCapacity];
        text.SetContent(characters[..write(value, characters)]);
    }

    private static void SetActive(GameObject? gameObject, bool active)
    {
        if (gameObject is not null && gameObject.ActiveSelf != active)
        {
            gameObject.SetActive(active);
        }
    }
}
