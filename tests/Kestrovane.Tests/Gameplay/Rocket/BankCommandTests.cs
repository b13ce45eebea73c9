using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class BankCommandTests
{
    private const float Step = 0.02f;
    private const float Rate = 300f;
    private const float Limit = 90f;

    [Fact]
    public void The_hold_is_set_once_when_the_input_is_let_go_and_again_only_when_asked()
    {
        var command = new BankCommand();
        command.Start(10f, Limit);

        // A fresh start sets the hold on its first quiet step, then leaves the command alone.
        Assert.True(command.Steer(0f, Step, Rate, Limit));
        command.Hold(12f, Limit);
        Assert.False(command.Steer(0f, Step, Rate, Limit));
        Assert.Equal(12f, command.Degrees);

        // Steering moves the command at the rate and asks for no hold; letting go asks once.
        Assert.False(command.Steer(0.5f, Step, Rate, Limit));
        Assert.Equal(12f + Step * 0.5f * Rate, command.Degrees, 4);
        Assert.True(command.Steer(0.005f, Step, Rate, Limit));
        Assert.False(command.Steer(0f, Step, Rate, Limit));

        command.CaptureHold();
        Assert.True(command.Steer(0f, Step, Rate, Limit));
        Assert.False(command.Steer(0f, Step, Rate, Limit));
    }

    [Theory]
    [InlineData(120f, 0f, 45f)]
    [InlineData(-120f, 0f, -45f)]
    [InlineData(44f, 1f, 45f)]
    [InlineData(-44f, -1f, -45f)]
    [InlineData(44f, -1f, 38f)]
    public void The_command_never_leaves_the_bank_limit(float start, float input, float expected)
    {
        var command = new BankCommand();
        command.Start(start, 45f);
        command.Steer(input, Step, Rate, 45f);
        Assert.Equal(expected, command.Degrees, 4);
    }
}
