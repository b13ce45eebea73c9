/*
 * Checks how the audio controller finds buttons, listens to them for the click sound and lets go
 * of them again. The tests make buttons around the controller's search after a scene load, run
 * frames through FlightAudioRig, and then compare the controller's Buttons list, the listener
 * counts and the logged click starts. Invoking OnClick stands for a press, so no pointer or canvas
 * is involved.
 */
using Kestrovane.Audio;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Tests.Audio;

public class FlightAudioButtonTests
{
    [Fact]
    public void ButtonsMadeAfterALoadClickWithinHalfASecondInactiveOnesIncluded()
    {
        using var rig = new FlightAudioRig();
        rig.Frame();
        var hud = GameObject.FindObjectsByType<Button>(includeInactive: true);
        Assert.NotEmpty(hud);
        Assert.All(hud, b => Assert.Contains(b, rig.Controller.Buttons));

        var late = new GameObject("Late Button").AddComponent<Button>();
        var hiddenParent = new GameObject("Hidden Panel");
        var hidden = new GameObject("Hidden Button", hiddenParent.Transform).AddComponent<Button>();
        hiddenParent.SetActive(false);
        var frames = 0;
        // The cap of 100 frames is 2 s of rig time, so a button that is not found fails the range
        // check below instead of hanging the test.
        while (!rig.Controller.Buttons.Contains(late) && frames < 100)
        {
            rig.Frame();
            frames++;
        }

        // At 0.02 s a frame, half a second allows 25 frames; the 1e-6 absorbs floating-point
        // rounding.
        Assert.InRange(frames * FlightAudioRig.Step, 0.0, 0.5 + 1e-6);
        Assert.Contains(hidden, rig.Controller.Buttons);

        late.OnClick.Invoke();
        Assert.Single(rig.VoicesOf(FlightAudioRig.Clips.click));
    }

    [Fact]
    public void A_button_made_after_the_loads_search_clicks_as_it_is_made_in_a_shown_or_a_hidden_panel()
    {
        using var rig = new FlightAudioRig();
        rig.Frame();
        var panel = new GameObject("Hidden Panel");
        // The panel is hidden before the button is added, so the button is inactive from the
        // moment it is made.
        panel.SetActive(false);

        var late = new GameObject("Late Button").AddComponent<Button>();
        var hidden = new GameObject("Hidden Button", panel.Transform).AddComponent<Button>();

        Assert.Contains(late, rig.Controller.Buttons);
        Assert.Contains(hidden, rig.Controller.Buttons);
        late.OnClick.Invoke();
        Assert.Single(rig.VoicesOf(FlightAudioRig.Clips.click));
        // The hidden button must have one listener, not two, even though it can be met both when
        // made and by a search.
        Assert.Equal(1, hidden.OnClick.ListenerCount);
    }

    [Fact]
    public void AButtonThatAlsoCallsPlayClickItselfClicksOncePerFrame()
    {
        using var rig = new FlightAudioRig();
        var button = new GameObject("Self Clicking").AddComponent<Button>();
        button.OnClick.AddListener(FlightAudioController.PlayClick);
        // Thirty frames are 0.6 s, longer than the half second a button may wait to be found.
        rig.Frames(30);
        Assert.Contains(button, rig.Controller.Buttons);

        button.OnClick.Invoke();
        FlightAudioController.PlayClick();
        // Three requests fall in this frame, from the test's listener, the controller's listener
        // and the direct call, yet one start is logged. The next frame allows a click again, hence
        // 2 below.
        Assert.Equal(1, rig.Sounds.StartsOf("click"));
        rig.Frame();
        button.OnClick.Invoke();
        Assert.Equal(2, rig.Sounds.StartsOf("click"));
    }

    [Fact]
    public void ASceneLoadAndDestroyingTheControllerTakeTheListenersOffEveryButton()
    {
        using var rig = new FlightAudioRig();
        var persistent = new GameObject("Kept Button");
        GameObject.DontDestroyOnLoad(persistent);
        var kept = persistent.AddComponent<Button>();
        rig.Frames(30);
        Assert.Equal(1, kept.OnClick.ListenerCount);

        // The old scene's buttons are gone; the kept one is found again, listened to once.
        rig.LoadFlight();
        // The load itself removes the listener, and the frame after it adds one back; without the
        // removal the kept button would end up with two.
        Assert.Equal(0, kept.OnClick.ListenerCount);
        rig.Frame();
        Assert.Equal(1, kept.OnClick.ListenerCount);
        Assert.All(rig.Controller.Buttons, b => Assert.True(b.IsAlive()));

        EngineObject.DestroyImmediate(rig.Controller.GameObject);
        Assert.Equal(0, kept.OnClick.ListenerCount);
        Assert.Null(FlightAudioController.Instance);
        // With no controller instance left, the static call must be harmless and start nothing.
        FlightAudioController.PlayClick();
        Assert.Equal(0, rig.Sounds.StartsOf("click"));
    }
}
