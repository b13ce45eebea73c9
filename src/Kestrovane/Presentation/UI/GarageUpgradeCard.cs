using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>One upgrade card as built: the card, its status text, its button and the button's label.</summary>
internal sealed class GarageUpgradeCard(GarageUpgradeKind kind)
{
    public GarageUpgradeKind Kind { get; } = kind;

    public GameObject? Card { get; set; }

    public Image? CardImage { get; set; }

    public Text? StatusText { get; set; }

    public Button? UpgradeButton { get; set; }

    public Text? UpgradeButtonText { get; set; }

    public Outline? MaxLevelOutline { get; set; }
}
