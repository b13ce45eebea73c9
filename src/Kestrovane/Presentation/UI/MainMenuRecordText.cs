using System.Globalization;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>The main panel's record line, read again each time the panel shows (coins change in the garage and in flight).</summary>
public sealed class MainMenuRecordText : Behaviour
{
    public Text? text;

    protected override void OnEnable()
    {
        if (!text.IsAlive())
        {
            return;
        }

        var best = DisplayNumber.Whole(BestAltitudeProgression.LoadBestAltitudeMeters());
        var coins = CreditsWallet.LoadCredits().ToString("N0", CultureInfo.InvariantCulture);
        text!.Content = $"BEST: {best} m     COINS: {coins}";
    }
}
