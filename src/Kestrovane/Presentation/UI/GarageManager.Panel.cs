using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

// The upgrade and unlock cards, built in code under the garage.
public sealed partial class GarageManager
{
    /// <summary>
    /// These names are looked up among the garage's children. If an object is renamed, its lookup
    /// finds nothing and that step of the layout is skipped without an error.
    /// </summary>
    private const string TierSelectionName = "Tier Selection";
    private const string SelectionHintName = "Selection Hint";
    private const string GarageBackButtonName = "Garage Back Button";

    /// <summary>
    /// How long a purchase button ignores presses after it appears: unlocking swaps the unlock button for the
    /// upgrade cards under the pointer, and the second click of a double click must not buy an upgrade.
    /// </summary>
    internal const float PurchaseAppearanceGuardSeconds = 0.3f;

    private static readonly Color UpgradeButtonColor = new(0.08f, 0.68f, 0.95f, 1f);
    private static readonly Color UnlockCardColor = new(0.035f, 0.085f, 0.145f, 0.98f);
    // The section runs from just above the back button to just below the stat rows (layout units from the bottom).
    private const float SectionBottom = 140f;
    private const float CardHeight = 108f;
    private const float CardPitch = CardHeight + 8f;
    private const float SectionHeight = 4f * CardPitch + 46f;
    private const float SectionCentreY = SectionBottom + SectionHeight / 2f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>
    /// The delegates are only stored here; levels and costs are read when a refresh calls them. The
    /// title ends in a line break because the refresh appends the level text straight after it.
    /// </summary>
    private static readonly UpgradeKind EnginePowerKind = new(
        "Engine Power", "ENGINE POWER\n", EngineUpgradeColor, EnginePowerUpgrade.LoadLevel, EnginePowerUpgrade.TryGetNextLevelCost, EnginePowerUpgrade.TryPurchaseNextLevel);

    private static readonly UpgradeKind FuelCapacityKind = new(
        "Fuel Capacity", "FUEL CAPACITY\n", FuelUpgradeColor, FuelCapacityUpgrade.LoadLevel, FuelCapacityUpgrade.TryGetNextLevelCost, FuelCapacityUpgrade.TryPurchaseNextLevel);

    /// <summary>
    /// The first name goes into object names, while the player reads the title, so this card is
    /// "Hull" in the hierarchy and "HEALTH" on screen.
    /// </summary>
    private static readonly UpgradeKind HullKind = new(
        "Hull", "HEALTH\n", HullUpgradeColor, HullUpgrade.LoadLevel, HullUpgrade.TryGetNextLevelCost, HullUpgrade.TryPurchaseNextLevel);

    private static readonly UpgradeKind LateralControlKind = new(
        "Lateral Control", "LATERAL CONTROL\n", LateralControlUpgradeColor, LateralControlUpgrade.LoadLevel, LateralControlUpgrade.TryGetNextLevelCost, LateralControlUpgrade.TryPurchaseNextLevel);

    private readonly UpgradeCard enginePower = new(EnginePowerKind);
    private readonly UpgradeCard fuelCapacity = new(FuelCapacityKind);
    private readonly UpgradeCard hull = new(HullKind);
    private readonly UpgradeCard lateralControl = new(LateralControlKind);
    private Text? creditsText;
    private GameObject? unlockCard;
    private Text? unlockStatusText;
    private Button? unlockButton;
    private Text? unlockButtonText;

    /// <summary>
    /// Func cannot express an out parameter, hence a delegate of its own. A false result means that
    /// there is no next level to buy, and the refresh then ignores the cost.
    /// </summary>
    private delegate bool TryGetCost(RocketTier tier, int currentLevel, out int cost);

    private void CreateRocketUpgradePanel()
    {
        var own = GarageRect(GameObject);
        if (own.Find(TierSelectionName) is RectTransform tierSelection)
        {
            tierSelection.AnchoredPosition = new Vector2(0f, 559f);
            tierSelection.SizeDelta = new Vector2(900f, 135f);
        }

        own.Find(SelectionHintName)?.GameObject.SetActive(false);
        if (own.Find(GarageBackButtonName) is RectTransform back)
        {
            garageBackButton = back.GameObject;
            back.SetParent(own.Parent, worldPositionStays: false);
            back.SetLayout(BottomCentre, BottomCentre, Centre, new Vector2(0f, 84f), new Vector2(460f, 88f));
            garageBackButton.SetActive(true);
        }

        // Four cards tall enough for a three-line status at a readable size, stacked between the back button and
        // the stat rows; the coins line sits above them.
        var section = CreateRect("Rocket Upgrade Section", own, BottomCentre, new Vector2(0f, SectionCentreY), new Vector2(900f, SectionHeight));
        creditsText = CreateText(CreateRect("Credits", section, Centre, new Vector2(0f, SectionHeight / 2f - 18f), new Vector2(840f, 36f)), 30, TextAnchor.MiddleLeft, 1f, "");

        CreateUpgradeCard(section, enginePower, CardY(0), TryPurchaseEnginePower);
        CreateUpgradeCard(section, fuelCapacity, CardY(1), TryPurchaseFuelCapacity);
        CreateUpgradeCard(section, hull, CardY(2), TryPurchaseHull);
        CreateUpgradeCard(section, lateralControl, CardY(3), TryPurchaseLateralControl);
        foreach (var card in new[] { enginePower, fuelCapacity, hull, lateralControl })
        {
            var shown = card;
            card.UpgradeButton?.OnUnavailableClick.AddListener(() => ShowUpgradeShortfall(shown));
        }

        // Across the middle cards, its button where the hull card's button appears once the rocket is unlocked.
        var unlock = CreateRect("Rocket Unlock Card", section, Centre, new Vector2(0f, CardY(1) - CardPitch / 2f), new Vector2(900f, 250f));
        unlock.GameObject.AddComponent<Image>().Color = UnlockCardColor;
        unlockCard = unlock.GameObject;
        unlockStatusText = CreateText(CreateRect("Unlock Status", unlock, Centre, new Vector2(-150f, 0f), new Vector2(560f, 220f)), 28, TextAnchor.MiddleLeft, 1f, "");
        (unlockButton, unlockButtonText) = CreateCardButton(unlock, "Unlock Rocket Button", new Vector2(296f, -50f), new Vector2(290f, 100f), new Vector2(280f, 90f), 28, "LOCKED", TryUnlockDisplayedTier);
        unlockButton.OnUnavailableClick.AddListener(ShowUnlockShortfall);
        unlockCard.SetActive(false);

        garageBackButton?.Transform.SetAsLastSibling();
    }

    private void CreateUpgradeCard(RectTransform section, UpgradeCard card, float y, Action purchase)
    {
        var name = card.Kind.Name;
        var rect = CreateRect(name + " Upgrade Card", section, Centre, new Vector2(0f, y), new Vector2(900f, CardHeight));
        card.CardImage = rect.GameObject.AddComponent<Image>();
        card.CardImage.Color = UpgradeCardBaseColor;
        card.Card = rect.GameObject;
        card.StatusText = CreateText(CreateRect(name + " Status", rect, Centre, new Vector2(-125f, 0f), new Vector2(590f, CardHeight - 6f)), 28, TextAnchor.MiddleLeft, 0.95f, "");
        (card.UpgradeButton, card.UpgradeButtonText) = CreateCardButton(rect, "Upgrade " + name + " Button", new Vector2(320f, 0f), new Vector2(220f, 88f), new Vector2(204f, 80f), 28, "UPGRADE", purchase);
    }

    /// <summary>The centre of the <paramref name="index"/>th card from the top, relative to the section's centre.</summary>
    private static float CardY(int index) => -SectionHeight / 2f + (3 - index) * CardPitch + CardHeight / 2f;

    private (Button Button, Text Label) CreateCardButton(RectTransform parent, string name, Vector2 position, Vector2 size, Vector2 labelSize, int textSize, string label, Action click)
    {
        var rect = CreateRect(name, parent, Centre, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = UpgradeButtonColor;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.AppearanceGuardSeconds = PurchaseAppearanceGuardSeconds;
        button.OnClick.AddListener(click);
        var text = CreateText(CreateRect("Label", rect, Centre, Vector2.Zero, labelSize), textSize, TextAnchor.MiddleCenter, 1f, label);
        return (button, text);
    }

    /// <summary>
    /// The same anchor is passed twice, so the rect keeps a fixed size instead of stretching with
    /// its parent. New objects take the garage's layer.
    /// </summary>
    private RectTransform CreateRect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent) { Layer = GameObject.Layer }.AddComponent<RectTransform>();
        rect.SetLayout(anchor, anchor, Centre, position, size);
        return rect;
    }

    /// <summary>A garage text: built-in font, bold, white, no best fit, no wrapping or clipping, not a pointer target.</summary>
    private static Text CreateText(RectTransform rect, int size, TextAnchor alignment, float lineSpacing, string content)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Font = Font.Default;
        text.FontStyle = FontStyle.Bold;
        text.FontSize = size;
        text.Alignment = alignment;
        text.LineSpacing = lineSpacing;
        text.Color = Color.White;
        text.ResizeTextForBestFit = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // Keeps a label from taking the press meant for the button image behind it.
        text.RaycastTarget = false;
        text.Content = content;
        return text;
    }

    private static RectTransform GarageRect(GameObject gameObject) =>
        gameObject.Transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>What differs between the four upgrade kinds: names, colour and the service behind the card.</summary>
    private sealed record UpgradeKind(
        string Name,
        string TitleLine,
        Color CategoryColor,
        Func<RocketTier, int> LoadLevel,
        TryGetCost TryGetNextLevelCost,
        Func<RocketTier, bool> TryPurchaseNextLevel);

    /// <summary>One upgrade card as built: the card, its status text, its button and the button's label.</summary>
    private sealed class UpgradeCard(UpgradeKind kind)
    {
        public UpgradeKind Kind { get; } = kind;

        public GameObject? Card { get; set; }

        public Image? CardImage { get; set; }

        public Text? StatusText { get; set; }

        public Button? UpgradeButton { get; set; }

        public Text? UpgradeButtonText { get; set; }

        public Outline? MaxLevelOutline { get; set; }
    }
}
