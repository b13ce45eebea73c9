namespace Kestrovane.Presentation.UI;

public sealed partial class GameplayUIController
{
    /// <summary>
    /// What one flight has earned so far: the highest altitude, whether the result altitude is frozen (an obstacle
    /// death or an accepted retry), and whether the reward has been paid, which happens at most once.
    /// </summary>
    internal sealed class FlightResult
    {
        public float MaximumAltitudeReached { get; private set; }

        public bool ResultAltitudeCaptured { get; private set; }

        public bool RewardAwarded { get; private set; }

        /// <summary>Raises the maximum with this frame's altitude unless the result is already frozen.</summary>
        public void Observe(float altitude)
        {
            if (!ResultAltitudeCaptured)
            {
                MaximumAltitudeReached = Math.Max(MaximumAltitudeReached, altitude);
            }
        }

        /// <summary>Takes one last altitude into the maximum and freezes it; later frames change nothing.</summary>
        public void Capture(float altitude)
        {
            MaximumAltitudeReached = Math.Max(MaximumAltitudeReached, altitude);
            ResultAltitudeCaptured = true;
        }

        /// <summary>True exactly once per flight: the caller that gets it pays.</summary>
        public bool TryClaimReward()
        {
            if (RewardAwarded)
            {
                return false;
            }

            RewardAwarded = true;
            return true;
        }
    }
}
