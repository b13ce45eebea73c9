using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression;

/// <summary>
/// A whole number in the preference store under <see cref="Key"/>: what a missing key reads as, and the range a
/// stored value is read within. <see cref="Clamp"/> says whether a value outside it reads as the nearest end of the
/// range (levels, coins) or as <see cref="Default"/> (a value only one setting means anything by).
/// </summary>
public sealed record SavedInt(string Key, int Default, int Minimum = int.MinValue, int Maximum = int.MaxValue, bool Clamp = true)
{
    public bool Exists => Preferences.HasKey(Key);

    /// <summary>The stored value within the range, or <see cref="Default"/> when the key is missing.</summary>
    public int Read() => Read(Default);

    /// <summary>The stored value within the range, or <paramref name="whenMissing"/> when the key is missing.</summary>
    public int Read(int whenMissing)
    {
        var value = Preferences.GetInt(Key, whenMissing);
        if (value >= Minimum && value <= Maximum)
        {
            return value;
        }

        return Clamp ? Math.Clamp(value, Minimum, Maximum) : Default;
    }

    public void Write(int value, PreferenceMerge merge = PreferenceMerge.Replace) => Preferences.SetInt(Key, value, merge);

    public void Delete() => Preferences.DeleteKey(Key);
}
