using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression.Settings;

/// <summary>
/// The player's settings as the game reads them, from the preference store through <see cref="GameSettingsTable"/>.
/// They are read once per store; a value that is missing reads as its default, and a value the table does not
/// allow (wrong kind, out of range, no such key) reads as its default too, all such values told in one log line.
/// Every change is saved at once and applied through <see cref="GameSettingsApplier"/>.
/// </summary>
public static class GameSettings
{
    private const string NotAString = "\u0000";

    /// <summary>Moves on with every change and reload, so a screen showing the values knows when to redraw them.</summary>
    public static int Version
    {
        get => Read.Version;
        private set => Read.Version = value;
    }

    // What was read, and from which store, belongs to the current runtime.
    private static ReadValues Read => EngineRuntime.Current.State<ReadValues>();

    public static bool ReducedMotion => Get(GameSettingsTable.ReducedMotion) != 0;

    /// <summary>The HUD's and cards' scale, 1 … 1.5.</summary>
    public static float UiScale => Get(GameSettingsTable.UiScale) / 100f;

    public static int Get(IntSetting setting)
    {
        EnsureLoaded();
        return Read.Numbers[setting.Key];
    }

    /// <summary>Stores, saves and applies <paramref name="value"/>; a value the table does not allow is ignored.</summary>
    public static void Set(IntSetting setting, int value)
    {
        if (!setting.Accepts(value))
        {
            return;
        }

        EnsureLoaded();
        Read.Numbers[setting.Key] = value;
        Preferences.SetInt(setting.Key, value);
        Commit();
    }

    public static Key? GetKey(BoundAction action, int slot)
    {
        EnsureLoaded();
        return Read.Keys[IndexOf(action, slot)];
    }

    /// <summary>
    /// Puts <paramref name="key"/> on the slot; the reason, when it is refused because another action (or the
    /// action's other slot) has it already, or null when bound. Binding the key a slot has already is a no-op.
    /// </summary>
    public static string? TryBind(BoundAction action, int slot, Key key)
    {
        EnsureLoaded();
        if (key == Key.F11)
        {
            return "F11 IS KEPT FOR FULLSCREEN";
        }

        var index = IndexOf(action, slot);
        var keys = Read.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            if (i != index && keys[i] == key)
            {
                return $"{KeyNames.Display(key)} IS ALREADY USED FOR {KeyNames.ActionName(GameSettingsTable.Keys[i].Action)}";
            }
        }

        StoreKey(index, key);
        Commit();
        return null;
    }

    /// <summary>Every key slot back to its default.</summary>
    public static void ResetKeys()
    {
        EnsureLoaded();
        for (var i = 0; i < Read.Keys.Length; i++)
        {
            StoreKey(i, GameSettingsTable.Keys[i].Default);
        }

        Commit();
    }

    /// <summary>Forgets what was read, so the next read takes the store afresh (a reload).</summary>
    public static void Reload() => Read.LoadedFrom = null;

    private static void StoreKey(int index, Key? key)
    {
        Read.Keys[index] = key;
        Preferences.SetString(GameSettingsTable.Keys[index].Key, KeyNames.Stored(key));
    }

    private static void Commit()
    {
        Version++;
        Preferences.Save();
        GameSettingsApplier.Apply();
    }

    private static int IndexOf(BoundAction action, int slot) =>
        ((int)action * GameSettingsTable.SlotsPerAction) + Math.Clamp(slot, 0, GameSettingsTable.SlotsPerAction - 1);

    private static void EnsureLoaded()
    {
        var store = Preferences.Store;
        var read = Read;
        if (ReferenceEquals(store, read.LoadedFrom))
        {
            return;
        }

        read.LoadedFrom = store;
        Version++;
        var unusable = new List<string>();
        foreach (var setting in GameSettingsTable.Numbers)
        {
            read.Numbers[setting.Key] = ReadNumber(store, setting, unusable);
        }

        for (var i = 0; i < read.Keys.Length; i++)
        {
            read.Keys[i] = ReadKey(store, GameSettingsTable.Keys[i], unusable);
        }

        if (unusable.Count > 0)
        {
            Log.Warning($"Settings: {unusable.Count} unusable value{(unusable.Count == 1 ? "" : "s")} read as the default: {string.Join(", ", unusable)}");
        }
    }

    private static int ReadNumber(IPreferenceStore store, IntSetting setting, List<string> unusable)
    {
        if (!store.HasKey(setting.Key))
        {
            return setting.Default;
        }

        var value = store.GetInt(setting.Key, int.MinValue);
        if (setting.Accepts(value))
        {
            return value;
        }

        unusable.Add(value == int.MinValue ? $"{setting.Key} (not a number)" : $"{setting.Key} ({value})");
        return setting.Default;
    }

    private static Key? ReadKey(IPreferenceStore store, KeySetting setting, List<string> unusable)
    {
        if (!store.HasKey(setting.Key))
        {
            return setting.Default;
        }

        var name = store.GetString(setting.Key, NotAString);
        if (name != NotAString && KeyNames.TryParseStored(name, out var key))
        {
            return key;
        }

        unusable.Add(name == NotAString ? $"{setting.Key} (not a key name)" : $"{setting.Key} (\"{name}\")");
        return setting.Default;
    }

    private sealed class ReadValues
    {
        public Dictionary<string, int> Numbers { get; } = new(StringComparer.Ordinal);

        public Key?[] Keys { get; } = new Key?[GameSettingsTable.Keys.Count];

        public IPreferenceStore? LoadedFrom { get; set; }

        public int Version { get; set; }
    }
}
