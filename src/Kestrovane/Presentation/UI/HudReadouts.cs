using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// What the built HUD shows each frame: the numbers, rebuilt only when the shown value changes; the fuel and health
/// levels eased towards the rocket's over <see cref="BarSmoothingSeconds"/>; the heart's pulse after a hit; and
/// the launch countdown.
/// </summary>
internal sealed class HudReadouts(FlightHudView view)
{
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

    /// <summary>The altitude (metres) and speed (logical m/s) texts.</summary>
    public void ShowFlight(float altitude, float speed)
    {
        SetNumber(view.AltitudeText, ref shownAltitude, HudFormats.DisplayedAltitude(altitude), HudFormats.WriteAltitude);
        SetNumber(view.SpeedValueText, ref shownSpeed, HudFormats.DisplayedSpeed(speed), HudFormats.WriteSpeed);
    }

    /// <summary>The bars, the heart and their numbers; fractions 0..1.</summary>
    public void ShowLevels(float altitudeFraction, float fuel, float health)
    {
        var k = Math.Clamp(1f - MathF.Exp(-Time.UnscaledDeltaTime / BarSmoothingSeconds), 0f, 1f);
        displayedFuel += (fuel - displayedFuel) * k;
        displayedHealth = health <= 0f ? 0f : displayedHealth + (health - displayedHealth) * k;

        SetHudWidth(view.AltitudeFill, altitudeFraction);
        SetHudWidth(view.FuelFill, displayedFuel);

        var shownHealth = Math.Clamp(displayedHealth, 0f, 1f);
        if (view.HeartMask is { } mask)
        {
            mask.AnchorMax = new Vector2(1f, shownHealth);
        }

        FlightHudView.SetActive(view.HeartRedFill, displayedHealth > 0f);
        RefreshHeartPulse();
        SetNumber(view.HealthNumberText, ref shownHealthPercent, HudFormats.DisplayedHealthPercent(health), HudFormats.WriteCountdown);

        SetNumber(view.FuelValueText, ref shownFuel, HudFormats.DisplayedFuelPercent(fuel), HudFormats.WriteFuelPercent);
    }

    /// <summary>The countdown or "LIFTOFF!" while the launch shows them, unless the tutorial holds the launch.</summary>
    public void ShowLaunch(RocketThrustController thrust)
    {
        var text = view.LaunchCountdownText;
        if (text is null)
        {
            return;
        }

        var visible = false;
        if (!thrust.IsLaunchHeldForTutorial)
        {
            switch (thrust.LaunchState)
            {
                case RocketLaunchState.LiftoffMessage:
                    text.Content = HudFormats.LiftoffText;
                    shownCountdown = int.MinValue;
                    visible = true;
                    break;
                case RocketLaunchState.Countdown:
                    SetNumber(text, ref shownCountdown, thrust.CountdownNumber, HudFormats.WriteCountdown);
                    visible = true;
                    break;
            }
        }

        FlightHudView.SetActive(text.GameObject, visible);
    }

    public void ShowCredits(int credits) =>
        SetNumber(view.CreditsValueText, ref shownCredits, Math.Max(0, credits), HudFormats.WriteCredits);

    /// <summary>Starts the heart's pulse after a survived hit.</summary>
    public void Pulse()
    {
        heartPulseEnds = Time.UnscaledTime + HeartPulseSeconds;
        RefreshHeartPulse();
    }

    /// <summary>Ends any pulse and puts the heart back to its normal size and colour.</summary>
    public void StopPulse()
    {
        heartPulseEnds = 0f;
        var root = view.HeartRoot;
        if (root is not null && root.LocalScale != view.HeartNormalScale)
        {
            root.LocalScale = view.HeartNormalScale;
        }

        if (view.HeartOutline is { } outline)
        {
            outline.Color = view.HeartNormalColor;
        }
    }

    private static void SetHudWidth(RectTransform? fill, float amount)
    {
        if (fill is null)
        {
            return;
        }

        amount = Math.Clamp(amount, 0f, 1f);
        fill.AnchorMax = new Vector2(amount, 1f);
        FlightHudView.SetActive(fill.GameObject, amount > 0f);
    }

    private void RefreshHeartPulse()
    {
        var root = view.HeartRoot;
        var outline = view.HeartOutline;
        if (root is null || outline is null)
        {
            return;
        }

        var p = Math.Clamp((heartPulseEnds - Time.UnscaledTime) / HeartPulseSeconds, 0f, 1f);

        // Reduced motion keeps the heart still and dims its white flash to a soft glow.
        var reduced = GameSettings.ReducedMotion;
        var scale = reduced ? view.HeartNormalScale : view.HeartNormalScale * (1f + 0.15f * p * p);
        if (root.LocalScale != scale)
        {
            root.LocalScale = scale;
        }

        outline.Color = Color.Lerp(view.HeartNormalColor, Color.White, Math.Clamp((reduced ? 0.25f : 0.75f) * p * p, 0f, 1f));
    }

    private static void SetNumber(Text? text, ref int shown, int value, NumberWriter write)
    {
        if (text is null || shown == value)
        {
            return;
        }

        shown = value;
        Span<char> characters = stackalloc char[HudFormats.NumberTextCapacity];
        text.SetContent(characters[..write(value, characters)]);
    }
}
