/*
 * Exercises the garage panel end to end: tier display, unlocking, upgrade purchases, the rotating
 * preview, and the helpers for numbers, bars and colours. Most tests call OpenGarage, which seeds
 * the store, opens the panel and waits until its buttons accept presses. They then select a tier
 * or click, and compare labels, wallet and saved values. The displayed tier and the selected tier
 * are separate: a locked tier can be looked at while the selection stays where it was. After a new
 * card appears, Settle has to run before a click on it counts.
 */
using System.Globalization;
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>The shipped garage panel, opened in the shipped menu scene on a seeded in-memory store.</summary>
public class GarageManagerTests
{
    /// <summary>
    /// The keys are spelt out here instead of being taken from the progression classes, so the
    /// tests can plant raw values, including invalid ones, and notice when a stored name changes.
    /// </summary>
    private const string CreditsKey = "Kestrovane.Progression.Credits";
    private const string BestKey = "Kestrovane.Progression.BestAltitudeMeters";
    private const string SelectedKey = "Kestrovane.RocketTier.Selected";

    /// <summary>
    /// The tier goes into the key by name, not by number: MK2 gives
    /// "Kestrovane.Rocket.MK2.Unlocked".
    /// </summary>
    private static string UnlockKey(RocketTier tier) => $"Kestrovane.Rocket.{tier}.Unlocked";

    /// <summary>
    /// The track is the upgrade's storage name, such as "EnginePower" or "Hull", which differs from
    /// the card titles on screen.
    /// </summary>
    private static string LevelKey(string track, RocketTier tier) => $"Kestrovane.{track}.{tier}.Level";

    /// <summary>
    /// The seed goes to the world's constructor, so the stored values are in place before the panel
    /// opens and reads them.
    /// </summary>
    private static MenuWorld OpenGarage(Action<MemoryPreferenceStore>? seed = null)
    {
        var world = new MenuWorld(seed: seed);
        world.Frames();
        world.Menu.OpenGarage();
        Settle(world);
        return world;
    }

    /// <summary>Waits out the moment after cards appear in which their buttons take no presses.</summary>
    private static void Settle(MenuWorld world) =>
        world.Frames((int)MathF.Ceiling(GarageManager.PurchaseAppearanceGuardSeconds / (float)MenuWorld.Step) + 1);

    private static GameObject Section(MenuWorld world) => MenuWorld.At(world.Garage.GameObject, "Rocket Upgrade Section");

    /// <summary>
    /// MK1 needs no unlock entry, and MK2 and MK5 are unlocked by the seed. MK3 and MK4 stay locked
    /// yet still show their name and stats.
    /// </summary>
    [Theory]
    [InlineData(RocketTier.MK1, "SELECTED  MK1", "STARTER", "118%", "98%", "100%", "100%")]
    [InlineData(RocketTier.MK2, "SELECTED  MK2", "IMPROVED", "135%", "200%", "110%", "104%")]
    [InlineData(RocketTier.MK3, "MK3  LOCKED", "ADVANCED", "155%", "318%", "125%", "109%")]
    [InlineData(RocketTier.MK4, "MK4  LOCKED", "PREMIUM", "175%", "416%", "145%", "114%")]
    [InlineData(RocketTier.MK5, "SELECTED  MK5", "ELITE", "197%", "461%", "170%", "120%")]
    public void Each_tier_shows_its_line_name_and_stats(RocketTier tier, string line, string name, string thrust, string fuel, string health, string control)
    {
        using var world = OpenGarage(store =>
        {
            store.SetInt(UnlockKey(RocketTier.MK2), 1);
            store.SetInt(UnlockKey(RocketTier.MK5), 1);
        });
        world.Garage.SelectTier(tier);

        Assert.Equal(line, world.Garage.currentTierText!.Content);
        Assert.Equal(name, world.Garage.currentRocketNameText!.Content);
        Assert.Equal([thrust, fuel, health, control], new[] { world.Garage.thrustValueText!, world.Garage.fuelValueText!, world.Garage.healthValueText!, world.Garage.lateralControlValueText! }.Select(t => t.Content));
        GameObject?[] previews = [world.Garage.mk1Preview, world.Garage.mk2Preview, world.Garage.mk3Preview, world.Garage.mk4Preview, world.Garage.mk5Preview];
        // The tier's number is also its index in the preview list, with MK1 at 0. FindIndex finds
        // the first active model, and the Single check below rules out a second one.
        Assert.Equal((int)tier, Array.FindIndex(previews, p => p!.ActiveSelf));
        Assert.Single(previews, p => p!.ActiveSelf);
    }

    /// <summary>
    /// Each level is tried one coin short of the price and with exactly the price, the two sides of
    /// the point where the button becomes usable.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(0, 0)]
    [InlineData(3, -1)]
    [InlineData(3, 0)]
    [InlineData(5, -1)]
    [InlineData(5, 0)]
    public void An_upgrade_card_shows_its_level_price_and_whether_it_can_be_bought(int level, int coinsOverCost)
    {
        var hasNext = EnginePowerUpgrade.TryGetNextLevelCost(RocketTier.MK1, level, out var cost);
        // At level 5 there is no next price, so 100 is used just to give the wallet a known
        // balance of 99 or 100 coins.
        var priced = hasNext ? cost : 100;
        using var world = OpenGarage(store =>
        {
            store.SetInt(LevelKey("EnginePower", RocketTier.MK1), level);
            store.SetInt(CreditsKey, priced + coinsOverCost);
        });

        var card = MenuWorld.At(Section(world), "Engine Power Upgrade Card");
        var status = MenuWorld.TextAt(card, "Engine Power Status");
        var button = MenuWorld.At(card, "Upgrade Engine Power Button").GetComponent<Button>()!;
        var label = MenuWorld.TextAt(card, "Upgrade Engine Power Button/Label");
        if (level < 5)
        {
            Assert.Equal($"ENGINE POWER\nLVL {level}/5\nNEXT: {cost} COINS", status);
            Assert.Equal("UPGRADE", label);
            // Having exactly the price is enough; one coin less disables the button.
            Assert.Equal(coinsOverCost >= 0, button.Interactable);
        }
        else
        {
            Assert.False(hasNext);
            Assert.Equal("ENGINE POWER\nMAX LEVEL", status);
            Assert.Equal("MAX LEVEL", label);
            Assert.False(button.Interactable);
        }

        // The button stays visible whether or not it can be used; affordability and the top level
        // change its label and its interactable state instead.
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal($"COINS: {priced + coinsOverCost}", MenuWorld.TextAt(Section(world), "Credits"));

        // The glow is there once, lit only at the top level; the colours follow the level.
        var outlines = card.GetComponents<Outline>();
        Assert.Single(outlines);
        Assert.Equal(level >= 5, outlines[0].Enabled);
        // The status text shows the progress colour, lifted towards white only as far as it needs to read on the card.
        var expected = GarageManager.GetUpgradeProgressColor(GarageManager.EngineUpgradeColor, level, 5);
        var cardColor = card.GetComponent<Image>()!.Color;
        var statusColor = MenuWorld.At(card, "Engine Power Status").GetComponent<Text>()!.Color;
        Assert.Equal(ReadableInk.Lift(expected, cardColor), statusColor);
        Assert.True(ReadableInk.Contrast(statusColor, cardColor) >= ReadableInk.MinimumContrast);
        // The stat bar takes the progress colour unchanged, whereas the text above may have been
        // lightened for contrast.
        Assert.Equal(expected, world.Garage.thrustFill!.Color);
    }

    /// <summary>
    /// MK2 needs 900 m and 250 coins. The rows miss both, miss one at a time, then meet both. A
    /// condition that is met shows COMPLETE in place of its numbers, and the button is enabled only
    /// when both are.
    /// </summary>
    [Theory]
    [InlineData(899f, 249, "ALTITUDE: 899 / 900 m", "COINS: 249 / 250", "LOCKED", false)]
    [InlineData(899f, 250, "ALTITUDE: 899 / 900 m", "COINS: COMPLETE", "LOCKED", false)]
    [InlineData(900f, 249, "ALTITUDE: COMPLETE", "COINS: 249 / 250", "LOCKED", false)]
    [InlineData(12500.9f, 250, "ALTITUDE: COMPLETE", "COINS: COMPLETE", "UNLOCK\n250 COINS", true)]
    public void A_locked_tier_lists_what_its_unlock_still_needs(float best, int coins, string altitudeLine, string coinsLine, string label, bool ready)
    {
        using var world = OpenGarage(store =>
        {
            store.SetFloat(BestKey, best);
            store.SetInt(CreditsKey, coins);
        });
        world.Garage.SelectTier(RocketTier.MK2);

        var section = Section(world);
        var unlock = MenuWorld.At(section, "Rocket Unlock Card");
        Assert.True(unlock.ActiveSelf);
        // The unlock card takes the place of the four upgrade cards, so a locked tier offers no
        // upgrades to buy.
        Assert.All(new[] { "Engine Power", "Fuel Capacity", "Hull", "Lateral Control" }, kind => Assert.False(MenuWorld.At(section, kind + " Upgrade Card").ActiveSelf));
        Assert.Equal($"MK2 - LOCKED\nREQUIRES\n{altitudeLine}\n{coinsLine}", MenuWorld.TextAt(unlock, "Unlock Status"));
        Assert.Equal(label, MenuWorld.TextAt(unlock, "Unlock Rocket Button/Label"));
        Assert.Equal(ready, MenuWorld.At(unlock, "Unlock Rocket Button").GetComponent<Button>()!.Interactable);

        // Only shown: the highlight stays on the tier that flies.
        Assert.Equal(RocketTier.MK1, world.Garage.SelectedTier);
        Assert.Equal("MK1\nSELECTED", world.Garage.tierButtons![0].label!.Content);
        Assert.Equal("MK2\nLOCKED", world.Garage.tierButtons[1].label!.Content);
        // A missing entry counts as 0, which is MK1, so this passes whether nothing was written or
        // MK1 was written, and fails if looking at MK2 saved it.
        Assert.Equal((int)RocketTier.MK1, world.Store.Saved.TryGetValue(SelectedKey, out var saved) ? saved.IntValue : 0);
    }

    [Fact]
    public void Unlocking_pays_selects_and_shows_the_tier_with_its_upgrade_cards()
    {
        using var world = OpenGarage(store =>
        {
            store.SetFloat(BestKey, 1000f);
            store.SetInt(CreditsKey, 300);
        });
        world.Garage.SelectTier(RocketTier.MK2);
        // Selecting MK2 brought up the unlock card, whose button ignores presses at first, so
        // without this wait the click below would do nothing.
        Settle(world);
        world.Click(MenuWorld.At(Section(world), "Rocket Unlock Card/Unlock Rocket Button"));

        Assert.Equal(RocketTier.MK2, world.Garage.SelectedTier);
        Assert.Equal(RocketTier.MK2, world.Garage.DisplayedTier);
        // The unlock costs 250 of the 300 seeded coins.
        Assert.Equal(50, CreditsWallet.LoadCredits());
        // These two read the saved data and not the live state, so they show that the unlock and
        // the selection would both outlast the session.
        Assert.Equal(1, world.Store.Saved[UnlockKey(RocketTier.MK2)].IntValue);
        Assert.Equal((int)RocketTier.MK2, world.Store.Saved[SelectedKey].IntValue);
        Assert.Equal("SELECTED  MK2", world.Garage.currentTierText!.Content);
        Assert.False(MenuWorld.At(Section(world), "Rocket Unlock Card").ActiveSelf);
        Assert.True(MenuWorld.At(Section(world), "Hull Upgrade Card").ActiveSelf);
        Assert.Equal("MK2\nSELECTED", world.Garage.tierButtons![1].label!.Content);
    }

    [Fact]
    public void A_double_click_on_unlock_does_not_also_buy_the_upgrade_that_appears_under_the_pointer()
    {
        // The seed below covers the unlock and the first hull level together. If the second click
        // did buy the upgrade, the money would be there and the purchase would show in the
        // balance.
        Assert.True(HullUpgrade.TryGetNextLevelCost(RocketTier.MK2, 0, out var hullCost));
        using var world = OpenGarage(store =>
        {
            store.SetFloat(BestKey, 1000f);
            store.SetInt(CreditsKey, 250 + hullCost);
        });
        world.Garage.SelectTier(RocketTier.MK2);
        Settle(world);
        var unlock = MenuWorld.At(Section(world), "Rocket Unlock Card/Unlock Rocket Button");
        var hull = MenuWorld.At(Section(world), "Hull Upgrade Card/Upgrade Hull Button");

        // Two clicks 0.1 s apart; the hull card's button replaces the unlock button under the pointer after the first.
        world.Input.MoveMouse(MenuWorld.Centre(unlock));
        world.Frames();
        world.Input.PressMouse(MouseButton.Left);
        world.Frames();
        world.Input.ReleaseMouse(MouseButton.Left);
        world.Frames(5);
        Assert.True(hull.ActiveInHierarchy);
        // Confirms that the hull button really lies under the resting pointer. If the layout moved
        // it away, the second click would miss and the test would pass without proving anything.
        Assert.True(((RectTransform)hull.Transform).GetWorldBounds().Contains(MenuWorld.Centre(unlock)));
        world.Input.PressMouse(MouseButton.Left);
        world.Frames();
        world.Input.ReleaseMouse(MouseButton.Left);
        world.Frames();

        Assert.True(RocketUnlockProgression.IsUnlocked(RocketTier.MK2));
        // Just the 250 for the unlock is gone; the hull price is still in the wallet.
        Assert.Equal(hullCost, CreditsWallet.LoadCredits());
        Assert.Equal(0, HullUpgrade.LoadLevel(RocketTier.MK2));

        // A deliberate click once the card has been up a moment buys as before.
        Settle(world);
        world.Click(hull);
        Assert.Equal(0, CreditsWallet.LoadCredits());
        Assert.Equal(1, HullUpgrade.LoadLevel(RocketTier.MK2));
    }

    /// <summary>
    /// One row presses an upgrade button on MK1, the other the unlock button on MK2, so both kinds
    /// of purchase are covered.
    /// </summary>
    [Theory]
    [InlineData("Hull Upgrade Card/Upgrade Hull Button", false)]
    [InlineData("Rocket Unlock Card/Unlock Rocket Button", true)]
    public void An_unaffordable_press_says_how_many_coins_are_missing_and_spends_nothing(string path, bool unlock)
    {
        Assert.True(HullUpgrade.TryGetNextLevelCost(RocketTier.MK1, 0, out var hullCost));
        var cost = unlock ? RocketUnlockProgression.GetRequirement(RocketTier.MK2).CreditCost : hullCost;
        // The player is left short by half the price, and by at least one coin even if the price
        // were 1. For the 250-coin unlock that means 125 in the wallet and 125 missing.
        var missing = Math.Max(1, cost / 2);
        using var world = OpenGarage(store =>
        {
            // The altitude is set far above the requirement, so coins are the only thing the
            // unlock can lack.
            store.SetFloat(BestKey, 100000f);
            store.SetInt(CreditsKey, cost - missing);
        });
        if (unlock)
        {
            world.Garage.SelectTier(RocketTier.MK2);
            Settle(world);
        }

        var button = MenuWorld.At(Section(world), path);
        var label = MenuWorld.At(button, "Label").GetComponent<Text>()!;
        var before = label.Content;
        Assert.False(button.GetComponent<Button>()!.Interactable);
        // The label is dimmed as well, so the button looks unavailable before it is pressed.
        Assert.NotEqual(Color.White, label.Color);

        // The button is not interactable, yet the press still has to be noticed so that the label
        // can explain what is missing.
        world.Click(button);
        Assert.Equal($"NEED {missing}\nMORE COINS", label.Content);
        Assert.Equal(cost - missing, CreditsWallet.LoadCredits());
        Assert.Equal(0, HullUpgrade.LoadLevel(RocketTier.MK1));
        Assert.False(RocketUnlockProgression.IsUnlocked(RocketTier.MK2));

        // The label goes back to what a press would do once the message has been read.
        world.Frames((int)MathF.Ceiling(GarageManager.ShortfallSeconds / (float)MenuWorld.Step) + 1);
        Assert.Equal(before, label.Content);
    }

    [Fact]
    public void A_locked_rocket_short_only_of_altitude_says_which_height_to_reach_when_pressed()
    {
        var requirement = RocketUnlockProgression.GetRequirement(RocketTier.MK2);
        using var world = OpenGarage(store =>
        {
            // One metre below the requirement with exactly enough coins, so altitude is the sole
            // obstacle and the message has to name it instead of the coins.
            store.SetFloat(BestKey, requirement.RequiredBestAltitudeMeters - 1f);
            store.SetInt(CreditsKey, requirement.CreditCost);
        });
        world.Garage.SelectTier(RocketTier.MK2);
        Settle(world);

        var button = MenuWorld.At(Section(world), "Rocket Unlock Card/Unlock Rocket Button");
        var label = MenuWorld.At(button, "Label").GetComponent<Text>()!;
        Assert.Equal("LOCKED", label.Content);

        world.Click(button);
        // For MK2 this reads "REACH 900 m" with "FIRST" on the second line; heights of a thousand
        // or more get a comma from the formatter.
        Assert.Equal($"REACH {GarageManager.FormatWholeNumber(requirement.RequiredBestAltitudeMeters)} m\nFIRST", label.Content);
        Assert.Equal(requirement.CreditCost, CreditsWallet.LoadCredits());
        Assert.False(RocketUnlockProgression.IsUnlocked(RocketTier.MK2));

        world.Frames((int)MathF.Ceiling(GarageManager.ShortfallSeconds / (float)MenuWorld.Step) + 1);
        Assert.Equal("LOCKED", label.Content);
    }

    [Fact]
    public void A_purchase_is_saved_before_the_garage_shows_it_and_a_locked_tier_sells_nothing()
    {
        using var world = OpenGarage(store => store.SetInt(CreditsKey, 100));
        // The price is used below to work out the remaining balance; the 100 seeded coins have to
        // cover it for the purchase to go through.
        HullUpgrade.TryGetNextLevelCost(RocketTier.MK1, 0, out var cost);
        var status = MenuWorld.At(Section(world), "Hull Upgrade Card/Hull Status").GetComponent<Text>()!;
        // Entries are nullable so that null can record that nothing had been saved yet when the
        // listener ran.
        var savedWhenShown = new List<int?>();
        var button = MenuWorld.At(Section(world), "Hull Upgrade Card/Upgrade Hull Button").GetComponent<Button>()!;

        // Listeners run in order: this one reads the file's contents right after the garage's purchase.
        button.OnClick.AddListener(() => savedWhenShown.Add(world.Store.Saved.TryGetValue(LevelKey("Hull", RocketTier.MK1), out var v) ? v.IntValue : null));
        world.Click(button.GameObject);

        // A single entry of 1 shows that the listener ran once and that level 1 had already been
        // saved by then.
        Assert.Equal([1], savedWhenShown);
        Assert.Equal(100 - cost, world.Store.Saved[CreditsKey].IntValue);
        Assert.StartsWith("HEALTH\nLVL 1/5\n", status.Content);
        Assert.Equal($"COINS: {100 - cost}", MenuWorld.TextAt(Section(world), "Credits"));
        // MK1 starts at 100% health, so the first hull level adds ten points.
        Assert.Equal("110%", world.Garage.healthValueText!.Content);

        world.Garage.SelectTier(RocketTier.MK3);
        // The purchase method is called directly because a locked tier hides its upgrade cards. It
        // has to refuse by itself, without relying on a hidden button.
        world.Garage.TryPurchaseHull();
        Assert.Equal(0, HullUpgrade.LoadLevel(RocketTier.MK3));
        Assert.Equal(100 - cost, CreditsWallet.LoadCredits());
    }

    [Fact]
    public void Corrupt_saved_values_show_sanitised()
    {
        // Each seeded value is out of range: a negative balance, a level above 5, a tier number
        // with no rocket and a negative altitude. They are expected to read as 0 coins, the top
        // level, MK1 and 0 m.
        using var world = OpenGarage(store =>
        {
            store.SetInt(CreditsKey, -40);
            store.SetInt(LevelKey("FuelCapacity", RocketTier.MK1), 9);
            store.SetInt(SelectedKey, 7);
            store.SetFloat(BestKey, -3f);
        });

        Assert.Equal(RocketTier.MK1, world.Garage.SelectedTier);
        Assert.Equal("SELECTED  MK1", world.Garage.currentTierText!.Content);
        Assert.Equal("COINS: 0", MenuWorld.TextAt(Section(world), "Credits"));
        Assert.Equal("FUEL CAPACITY\nMAX LEVEL", MenuWorld.TextAt(Section(world), "Fuel Capacity Upgrade Card/Fuel Capacity Status"));

        world.Garage.SelectTier(RocketTier.MK2);
        Assert.Equal("MK2 - LOCKED\nREQUIRES\nALTITUDE: 0 / 900 m\nCOINS: 0 / 250", MenuWorld.TextAt(Section(world), "Rocket Unlock Card/Unlock Status"));
    }

    [Fact]
    public void A_tier_that_cannot_be_saved_is_shown_but_leaves_the_selection_alone()
    {
        using var world = OpenGarage();
        using var logs = new LogCapture();
        // Casting 7 yields a tier without a name, which is why the warning prints the number.
        world.Garage.SelectTier((RocketTier)7);

        Assert.True(logs.Contains(LogLevel.Warning, "Garage cannot select locked rocket tier 7."));
        Assert.Equal(RocketTier.MK1, world.Garage.SelectedTier);
        Assert.Equal("STARTER", world.Garage.currentRocketNameText!.Content);
        // The display did move to the unknown tier, so the MK1 model is hidden, although the
        // selection and its highlighted button remain on MK1.
        Assert.False(world.Garage.mk1Preview!.ActiveSelf);
        Assert.Equal("MK1\nSELECTED", world.Garage.tierButtons![0].label!.Content);
    }

    [Fact]
    public void A_fully_upgraded_mk5_fills_every_bar()
    {
        using var world = OpenGarage(store =>
        {
            // A tier's upgrades can be bought only once it is unlocked, so the seed unlocks MK5 as
            // well as setting its levels.
            store.SetInt(UnlockKey(RocketTier.MK5), 1);
            foreach (var track in new[] { "EnginePower", "FuelCapacity", "Hull", "LateralControl" })
            {
                store.SetInt(LevelKey(track, RocketTier.MK5), 5);
            }
        });
        world.Garage.SelectTier(RocketTier.MK5);

        foreach (var fill in new[] { world.Garage.thrustFill!, world.Garage.fuelFill!, world.Garage.healthFill!, world.Garage.lateralControlFill! })
        {
            var track = (RectTransform)fill.Transform.Parent!;
            // The bar sits 2 units inside its track on each side, so a full one is 4 units
            // narrower than the track.
            Assert.Equal(track.Rect.Width - 4f, fill.RectTransform.Rect.Width, 3);
            // A Rect is relative to its own object, so the bar's local position is added to
            // express its left edge in the track's space.
            Assert.Equal(track.Rect.XMin + 2f, fill.RectTransform.Rect.XMin + fill.RectTransform.LocalPosition.X, 3);
        }

        // At level 5 of 5 the bar has reached the full category colour.
        Assert.Equal(GarageManager.EngineUpgradeColor, world.Garage.thrustFill!.Color);
    }

    [Fact]
    public void Reopening_the_garage_shows_the_selected_tier_again_and_hiding_it_hides_the_stage()
    {
        using var world = OpenGarage();
        var stage = world.Garage.previewStageRoot!;
        var back = MenuWorld.Named("Garage Back Button");
        Assert.True(stage.ActiveSelf);
        Assert.True(back.ActiveInHierarchy);
        // The back button is a sibling of the panel and not its child, so hiding the panel would
        // not hide it too; that is checked separately below.
        Assert.Same(world.Garage.Transform.Parent, back.Transform.Parent);
        // Above everything of the menu; only the tutorial's own layer, which draws its cards over all, comes later.
        var siblings = back.Transform.Parent!.Children;
        // With ten siblings, one of them the tutorial layer, the button has index 8, and 8 + 1
        // equals the last index, 9.
        Assert.Equal(siblings.Count - 1, back.Transform.GetSiblingIndex() + siblings.Count(s => s.GameObject.Name == TutorialController.LayerName));

        world.Garage.SelectTier(RocketTier.MK4);
        Assert.True(world.Garage.mk4Preview!.ActiveSelf);
        world.Menu.BackToMainPanel();
        world.Frames();
        Assert.False(stage.ActiveSelf);
        Assert.False(back.ActiveSelf);
        // While the garage is hidden its preview camera must drop out of the camera list, so that
        // it does not go on drawing a stage nobody sees.
        Assert.DoesNotContain(Camera.AllCameras, c => c.GameObject.Name == MainMenuGarage.PreviewCameraName);

        world.Menu.OpenGarage();
        // MK4 was merely looked at while locked, so reopening returns the display to the selected
        // MK1.
        Assert.Equal(RocketTier.MK1, world.Garage.DisplayedTier);
        Assert.True(world.Garage.mk1Preview!.ActiveSelf);
        Assert.False(world.Garage.mk4Preview.ActiveSelf);
        Assert.Contains(Camera.AllCameras, c => c.GameObject.Name == MainMenuGarage.PreviewCameraName);
    }

    [Fact]
    public void The_preview_draws_its_own_layer_into_the_preview_image()
    {
        using var world = OpenGarage();
        var preview = MenuWorld.Named<Camera>(MainMenuGarage.PreviewCameraName);
        var image = world.Garage.previewImage!;

        Assert.NotNull(preview.TargetTexture);
        // The camera draws into the very texture that the image shows, so the two references have
        // to be the same object.
        Assert.Same(preview.TargetTexture, image.Texture);
        Assert.Equal((600, 320), (preview.TargetTexture!.Width, preview.TargetTexture.Height));
        Assert.True(preview.DrawsLayer(MainMenuScene.PreviewLayer));
        Assert.False(preview.DrawsLayer(0));
        // The separation works both ways: the main camera skips the preview layer, so the model
        // does not turn up in the menu scene as well.
        Assert.False(Camera.Main!.DrawsLayer(MainMenuScene.PreviewLayer));
        // MK3 is not the tier on show, so its renderers are inactive and would be missed without
        // includeInactive.
        Assert.All(world.Garage.mk3Preview!.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(MainMenuScene.PreviewLayer, r.GameObject.Layer));
    }

    [Fact]
    public void A_primary_drag_across_the_preview_turns_the_rocket_and_a_secondary_one_does_not()
    {
        using var world = OpenGarage();
        var root = world.Garage.previewRotationRoot!;
        var image = world.Garage.previewImage!.GameObject;
        var width = ((RectTransform)image.Transform).GetWorldBounds().Width;

        world.Drag(image, width / 3f, steps: 6, MouseButton.Right);
        // A right-button drag must leave the rotation untouched, which also gives the next drag a
        // known starting point.
        Assert.Equal(Quaternion.Identity, root.LocalRotation);

        // A rightward drag turns the front of the rocket to the right, that is a negative yaw.
        world.Drag(image, width / 3f, steps: 6);
        var yaw = root.LocalEulerAngles.Y;
        // A full width is one turn, so a third of it is at most 120 degrees. The yaw is expected
        // as a positive angle, so -90 reads as 270, and the range accepts turns from 60 to 120
        // degrees.
        Assert.InRange(yaw, 360f - 120f, 360f - 60f);
    }

    [Fact]
    public void A_drag_across_the_full_preview_width_turns_the_rocket_once_around()
    {
        using var world = OpenGarage();
        var garage = world.Garage;
        var root = garage.previewRotationRoot!;
        var rect = garage.previewImage!.RectTransform;
        var bounds = rect.GetWorldBounds();
        var samples = new List<float>();
        for (var i = 1; i <= 8; i++)
        {
            // RotatePreview gets hand-made events here, so each of the eight steps has an exact
            // size, independent of how the input system turns mouse movement into drags.
            garage.RotatePreview(new PointerEventData
            {
                Button = PointerButton.Left,
                Position = new Vector2(bounds.XMin + bounds.Width * i / 8f, bounds.Center.Y),
                Delta = new Vector2(bounds.Width / 8f, 0f),
            });
            // Records the X part of the model's forward direction, which is the sine of its yaw:
            // -45 degrees gives -0.707, -90 gives -1 and -270 gives 1.
            samples.Add(Vector3.Transform(Vector3.UnitZ, root.LocalRotation).X);
        }

        // An eighth of the width is 45 degrees each time: the nose direction goes round and comes back.
        Assert.Equal(-MathF.Sin(MathF.PI / 4f), samples[0], 3);
        Assert.Equal(-1f, samples[1], 3);
        Assert.Equal(1f, samples[5], 3);
        // A quaternion and its negation describe the same rotation, so after a full turn the dot
        // product may be 1 or -1, and its absolute value is compared. The pattern is there to name
        // the value; it matches every time, so the 0 is not used.
        Assert.Equal(1f, Quaternion.Dot(Quaternion.Identity, root.LocalRotation) is var d ? MathF.Abs(d) : 0f, 3);
    }

    [Fact]
    public void Clicking_a_tier_button_with_any_pointer_button_selects_it()
    {
        using var world = OpenGarage(store => store.SetInt(UnlockKey(RocketTier.MK2), 1));
        // A right click selects a tier, whereas turning the preview reacts to the left button
        // alone.
        world.Click(world.Garage.tierButtons![1].GameObject, MouseButton.Right);

        Assert.Equal(RocketTier.MK2, world.Garage.SelectedTier);
        Assert.Equal((int)RocketTier.MK2, world.Store.Saved[SelectedKey].IntValue);
        Assert.Equal(GarageTierButtonColors.Selected, world.Garage.tierButtons[1].buttonGraphic!.Color);
        Assert.Equal(GarageTierButtonColors.Normal, world.Garage.tierButtons[0].buttonGraphic!.Color);
        // MK3 was not unlocked in the seed, so its button has the locked colour, while MK1 falls
        // back to the normal one after losing the selection.
        Assert.Equal(GarageTierButtonColors.Locked, world.Garage.tierButtons[2].buttonGraphic!.Color);
    }

    /// <summary>
    /// Negative numbers and NaN show as 0, and fractions are cut off: 12500.9 gives 12,500, not
    /// 12,501.
    /// </summary>
    [Theory]
    [InlineData(-5.0, "0")]
    [InlineData(999.0, "999")]
    [InlineData(12500.9, "12,500")]
    [InlineData(1000000.0, "1,000,000")]
    [InlineData(double.NaN, "0")]
    public void Whole_numbers_use_comma_thousands_in_every_locale(double value, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        var dotted = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Under this culture a formatter that followed the current settings would write 12.500, so
        // the comma shows that it does not.
        dotted.NumberFormat.NumberGroupSeparator = ".";
        dotted.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = dotted;
        try
        {
            Assert.Equal(expected, GarageManager.FormatWholeNumber(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The text and the bar are independent: 3 of 2 still reads 300% while the bar stops at full,
    /// and a maximum of 0 gives an empty bar instead of a division by zero. Halves round up here,
    /// so 0.125 shows 13%.
    /// </summary>
    [Theory]
    [InlineData(1.234f, 2f, "123%", 0.617f)]
    [InlineData(0.125f, 1f, "13%", 0.125f)]
    [InlineData(3f, 2f, "300%", 1f)]
    [InlineData(1f, 0f, "100%", 0f)]
    public void A_stat_shows_a_whole_percentage_and_a_bar_of_value_over_maximum(float value, float maximum, string text, float fraction)
    {
        using var world = new MenuWorld();
        var track = new GameObject("Track", world.Menu.Transform).AddComponent<RectTransform>();
        // A track of 204 less the 2-unit margin on each side leaves 200 for the bar, so a fraction
        // of 0.617 is expected to be 123.4 wide.
        track.SizeDelta = new Vector2(204f, 20f);
        var fill = new GameObject("Fill", track).AddComponent<Image>();
        var label = new GameObject("Value").AddComponent<Text>();

        GarageManager.SetStat(label, fill, value, maximum);

        Assert.Equal(text, label.Content);
        Assert.Equal(200f * fraction, fill.RectTransform.Rect.Width, 2);
        // The bar's length comes from its width, so the image's own fill amount stays at 1.
        Assert.Equal(1f, fill.FillAmount);
    }

    /// <summary>
    /// The colour does not advance in equal steps. Level 1 of 5 is already 0.536 of the way from
    /// grey to the category colour: for red, 0.40 + 0.536 × 0.60 = 0.7216. Green and blue use the
    /// same share.
    /// </summary>
    [Theory]
    [InlineData(0, 0.40f, 0.43f, 0.48f)]
    [InlineData(1, 0.7216f, 0.37104f, 0.27632f)]
    [InlineData(5, 1f, 0.32f, 0.10f)]
    public void Upgrade_colours_run_from_grey_to_the_category_colour(int level, float r, float g, float b)
    {
        var c = GarageManager.GetUpgradeProgressColor(GarageManager.EngineUpgradeColor, level, 5);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(1f, c.A, 4);
    }

    [Fact]
    public void Missing_references_disable_only_the_component_that_lacks_them()
    {
        using var world = new MenuWorld();
        using var logs = new LogCapture();
        // A manager added to an empty object has none of its references, so it is expected to log
        // one descriptive error and switch itself off.
        var garage = new GameObject("Bare Garage").AddComponent<GarageManager>();
        var button = new GameObject("Lonely Tier").AddComponent<GarageTierButton>(b => b.buttonGraphic = null);

        Assert.False(garage.Enabled);
        Assert.False(button.Enabled);
        Assert.True(logs.Contains(LogLevel.Error, "Garage Manager requires its preview stage, five rocket models, five tier buttons, text labels and stat fills."));
        Assert.True(logs.Contains(LogLevel.Error, "Garage tier button 'Lonely Tier' is missing a required Garage Manager, Graphic or Label reference."));
        // The menu around them keeps running, so one badly wired component does not take down the
        // rest.
        Assert.True(world.Menu.Enabled);
    }

    [Fact]
    public void An_empty_preview_size_makes_no_texture()
    {
        using var world = new MenuWorld();
        using var logs = new LogCapture();
        var cameraObject = new GameObject("Empty Preview Camera");
        var camera = cameraObject.AddComponent<Camera>();
        var image = new GameObject("Empty Preview").AddComponent<RawImage>();
        // The callback fills in the fields before the component sets itself up; otherwise it would
        // not see the zero width when it decides whether to create a texture.
        var target = cameraObject.AddComponent<GaragePreviewTarget>(t =>
        {
            t.previewCamera = camera;
            t.previewImage = image;
            t.textureWidth = 0;
        });

        Assert.Null(target.Texture);
        Assert.Null(image.Texture);
        // With no texture to draw into, the camera is switched off too, and a single warning
        // reports the problem.
        Assert.False(camera.Enabled);
        Assert.Single(logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_idle_garage_frame_allocates_nothing_and_refreshes_nothing()
    {
        using var world = OpenGarage(store => store.SetInt(CreditsKey, 1234));
        // The labels are collected before measuring starts, since searching the hierarchy
        // allocates an array.
        var texts = world.Garage.GameObject.GetComponentsInChildren<Text>();
        // These warm-up frames let work left over from opening the panel finish, so that it is not
        // counted against the idle frames.
        world.Frames(20);
        var layouts = texts.Sum(t => t.LayoutCount);

        var before = AllocationMeter.Start();
        world.Frames(200);
        // The counter covers the current thread alone, which is enough because the frames run on
        // it. The difference is taken before the layout counts are summed again, so that sum's own
        // allocations stay out of it.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // An unchanged layout total shows that no label was laid out again during the 200 idle
        // frames.
        Assert.Equal(layouts, texts.Sum(t => t.LayoutCount));
    }

    /// <summary>
    /// The expected button colours are written out as numbers, so a changed garage palette makes
    /// the colour checks fail instead of passing along with it.
    /// </summary>
    private static class GarageTierButtonColors
    {
        public static readonly Color Normal = new(0.055f, 0.13f, 0.22f, 0.96f);
        public static readonly Color Selected = new(0.04f, 0.42f, 0.66f, 1f);
        public static readonly Color Locked = new(0.04f, 0.06f, 0.09f, 0.9f);
    }
}
