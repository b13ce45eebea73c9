using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression;

/// <summary>A yes or no in the preference store under <see cref="Key"/>, kept as an int: any nonzero value is yes, and yes is written as 1.</summary>
public sealed record SavedFlag(string Key, bool Default)
{
    public bool Read() => Preferences.GetInt(Key, Default ? 1 : 0) != 0;

    public void Write(bool value) => Preferences.SetInt(Key, value ? 1 : 0);
}
