using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;

namespace Kestrovane.Progression.Settings;

/// <summary>
/// Hands the settings to the engine: volumes to the audio mix, window and pacing to the host, keys to the
/// input actions. Run when a scene is built and after every change; the camera and the HUD read motion and
/// scale themselves when they are made.
/// </summary>
public static class GameSettingsApplier
{
    public static void Apply()
    {
        ApplyAudio();
        ApplyDisplay();
        ApplyKeys();
    }

    private static void ApplyAudio()
    {
        var mix = AudioSystem.For(EngineRuntime.Current).Mix;
        mix.MasterVolume = GameSettings.Get(GameSettingsTable.MasterVolume) / 100f;
        mix.SetGroupVolume(AudioGroup.Effects, GameSettings.Get(GameSettingsTable.EffectsVolume) / 100f);
        mix.SetGroupVolume(AudioGroup.Engine, GameSettings.Get(GameSettingsTable.EngineVolume) / 100f);
        mix.Muted = GameSettings.Get(GameSettingsTable.Mute) != 0;
    }

    private static void ApplyDisplay()
    {
        Application.Fullscreen = GameSettings.Get(GameSettingsTable.Fullscreen) != 0;
        var cap = GameSettings.Get(GameSettingsTable.FrameCap);
        Application.TargetFrameRate = cap > 0 ? cap : -1;
        Application.VSyncCount = GameSettings.Get(GameSettingsTable.VSync);
    }

    private static void ApplyKeys()
    {
        var input = InputSystem.Current;
        GameInputActions.AddTo(input);
        input.FindAction(GameInputActions.Thrust)?.SetKeyBindings([.. Keys(BoundAction.Thrust)]);
        input.FindAction(GameInputActions.Pause)?.SetKeyBindings([.. Keys(BoundAction.Pause)]);

        // Each slot pairs its left and right keys, so either pair banks both ways; the pad keeps its bindings.
        var move = new List<InputBinding>();
        for (var slot = 0; slot < GameSettingsTable.SlotsPerAction; slot++)
        {
            var left = GameSettings.GetKey(BoundAction.BankLeft, slot);
            var right = GameSettings.GetKey(BoundAction.BankRight, slot);
            if (left is not null || right is not null)
            {
                move.Add(InputBinding.FromKeys(up: null, down: null, left, right));
            }
        }

        input.FindAction(GameInputActions.Move)?.SetKeyBindings([.. move]);
    }

    private static IEnumerable<InputBinding> Keys(BoundAction action)
    {
        for (var slot = 0; slot < GameSettingsTable.SlotsPerAction; slot++)
        {
            if (GameSettings.GetKey(action, slot) is { } key)
            {
                yield return InputBinding.FromKey(key);
            }
        }
    }
}
