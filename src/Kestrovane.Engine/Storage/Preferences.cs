using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Storage;

/// <summary>
/// The preference store the game reads and writes, held by the current runtime; a new runtime keeps the store
/// of the one before, so a store chosen at start-up serves every runtime after it.
/// </summary>
public static class Preferences
{
    public static IPreferenceStore Store
    {
        get => EngineRuntime.Current.State<StoreSlot>().Store;
        set => EngineRuntime.Current.State<StoreSlot>().Store = value;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value, PreferenceMerge merge = PreferenceMerge.Replace) => Store.SetInt(key, value, merge);

    public static void SetFloat(string key, float value, PreferenceMerge merge = PreferenceMerge.Replace) => Store.SetFloat(key, value, merge);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static bool Save() => Store.Save();

    private sealed class StoreSlot : ICarriedState
    {
        public IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

        public object CarryOver() => new StoreSlot { Store = Store };
    }
}
