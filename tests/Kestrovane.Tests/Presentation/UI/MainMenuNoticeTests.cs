/*
 * Loads the main menu in a headless world and checks when the notice card appears, what it says
 * and what a single press does to it. MenuWithNotice posts a line through the runtime and then
 * loads the menu again, so the card under test belongs to a menu opened after the post. The tests
 * look the card up by name after each load, because a new scene brings new objects. They end with
 * key presses that show whether the menu beneath reacts again.
 */
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>The main menu's notice card: shown once with what the game posted before the menu opened, closed by one press.</summary>
public sealed class MainMenuNoticeTests
{
    private const string Line = "cannot replay \"/tmp/flights/best.kvflight\": its checksum does not match (the file is damaged)";

    private static MenuWorld MenuWithNotice(string line)
    {
        var world = new MenuWorld();
        MenuNotice.Of(world.World.Host.Runtime).Post(line);
        // The MenuWorld constructor has already loaded a menu before the post, so only this second
        // load opens one that can show the line.
        world.World.Host.LoadScene(GameScenes.MainMenu);
        world.Frames(2);
        return world;
    }

    /// <summary>
    /// Looked up on each read, since a reference kept across LoadScene would point at the previous
    /// menu's card.
    /// </summary>
    private static GameObject NoticeRoot => MenuWorld.Named(MainMenuScene.NoticeName);

    private static string NoticeMessage => MenuWorld.TextAt(NoticeRoot, "Notice Card/Message");

    [Fact]
    public void A_posted_line_shows_on_the_next_menu_only()
    {
        using var world = MenuWithNotice(Line);
        Assert.True(NoticeRoot.ActiveInHierarchy);
        Assert.Equal(Line, NoticeMessage);

        // The menu of the next return (after a flight) has nothing left to tell.
        world.World.Host.LoadScene(GameScenes.MainMenu);
        world.Frames(2);
        Assert.False(NoticeRoot.ActiveSelf);
    }

    [Fact]
    public void Lines_posted_before_one_menu_show_together()
    {
        using var world = MenuWithNotice(Line);
        MenuNotice.Of(world.World.Host.Runtime).Post("a");
        MenuNotice.Of(world.World.Host.Runtime).Post("b");
        world.World.Host.LoadScene(GameScenes.MainMenu);
        world.Frames(2);
        // The two posts are joined by a newline in posting order. Line is absent because the menu
        // opened in MenuWithNotice has already shown it.
        Assert.Equal("a\nb", NoticeMessage);
    }

    [Fact]
    public void Without_a_notice_the_menu_opens_bare_and_plays_on_enter()
    {
        using var world = new MenuWorld();
        world.Frames(2);
        Assert.False(NoticeRoot.ActiveSelf);
        world.Tap(Key.Enter);
        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
    }

    [Theory]
    [InlineData("click:OK")]
    [InlineData("click:card")]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("Escape")]
    [InlineData("pad:South")]
    [InlineData("pad:East")]
    public void One_press_closes_the_notice_and_does_nothing_else(string press)
    {
        using var world = MenuWithNotice(Line);
        switch (press)
        {
            case "click:OK":
                world.Click(MenuWorld.Named(MainMenuScene.NoticeOkButtonName));
                break;
            case "click:card":
                // The card's middle lies over PLAY: the dimmed menu under it takes no click.
                world.Click(NoticeRoot);
                break;
            case var pad when pad.StartsWith("pad:", StringComparison.Ordinal):
                // The slice drops the four characters of the prefix, so "pad:South" parses as
                // GamepadButton.South.
                world.Tap(Enum.Parse<GamepadButton>(pad[4..]));
                break;
            default:
                world.Tap(Enum.Parse<Key>(press));
                break;
        }

        Assert.False(NoticeRoot.ActiveSelf);
        // Enter starts a flight from a bare menu, so an unchanged scene shows that the press which
        // closed the card went no further.
        Assert.Equal(GameScenes.MainMenu, world.SceneName);
        Assert.True(world.Menu.mainPanel!.ActiveSelf);

        // The menu has its keys back.
        world.Tap(Key.Enter);
        Assert.Equal(GameScenes.LaunchPrototype, world.SceneName);
    }
}
