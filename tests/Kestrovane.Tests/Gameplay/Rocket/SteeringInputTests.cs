using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class SteeringInputTests
{
    // L and R press (+) or release (−) a hold button; T sets the tilt to 0.6.
    [Theory]
    [InlineData("L+", -1f)]
    [InlineData("L+ R+", 1f)]
    [InlineData("R+ L+", -1f)]
    [InlineData("L+ R+ R-", -1f)]
    [InlineData("R+ L+ L-", 1f)]
    // Pressing a button already held does not make it the latest press.
    [InlineData("L+ R+ L+", 1f)]
    [InlineData("R+ L+ R+", -1f)]
    // Released again, both held: the one pressed last.
    [InlineData("L+ R+ L- L+", -1f)]
    [InlineData("T", 0.6f)]
    [InlineData("T R+", 1f)]
    [InlineData("T R+ R-", 0.6f)]
    public void The_last_pressed_of_two_held_buttons_steers_and_a_released_button_hands_back(string presses, float expected)
    {
        var input = new SteeringInput();
        foreach (var press in presses.Split(' '))
        {
            switch (press)
            {
                case "T":
                    input.SetTilt(0.6f);
                    break;
                case ['L', var sign]:
                    input.SetLeftHeld(sign == '+');
                    break;
                case ['R', var sign]:
                    input.SetRightHeld(sign == '+');
                    break;
            }
        }

        Assert.Equal(expected, input.Current);
    }

    [Fact]
    public void A_reset_forgets_the_buttons_the_tilt_and_the_keys()
    {
        var input = new SteeringInput();
        input.SetLeftHeld(true);
        input.SetRightHeld(true);
        input.SetTilt(3f);
        input.SetKeyboard(-0.5f);
        input.Reset();
        Assert.Equal(0f, input.Current);

        // The next press after a reset is the latest even though the other button was held before it.
        input.SetRightHeld(true);
        input.SetLeftHeld(true);
        Assert.Equal(-1f, input.Current);
    }
}
