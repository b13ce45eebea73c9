using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression;

/// <summary>
/// A number in the preference store under <see cref="Key"/>. A value that is not finite, not above
/// <see cref="Minimum"/> or above <see cref="Maximum"/> reads as <see cref="Default"/>, as a missing key does.
/// </summary>
public sealed record SavedFloat(string Key, float Default, float Minimum, float Maximum)
{
    public float Read() => Usable(Preferences.GetFloat(Key, Default));

    /// <summary><paramref name="value"/> when the key could hold it as it is, else <see cref="Default"/>.</summary>
    public float Usable(float value) => float.IsFinite(value) && value > Minimum && value <= Maximum ? value : Default;

    public void Write(float value, PreferenceMerge merge = PreferenceMerge.Replace) => Preferences.SetFloat(Key, value, merge);
}
