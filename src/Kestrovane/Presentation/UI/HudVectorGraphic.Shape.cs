namespace Kestrovane.Presentation.UI;

public sealed partial class HudVectorGraphic
{
    /// <summary>Which generated shape the graphic draws.</summary>
    public enum Shape
    {
        Panel = 0,
        Heart = 1,
        Planet = 2,
        Fuel = 3,
        Coin = 4,
        Speedometer = 5,
        Menu = 6,
    }
}
