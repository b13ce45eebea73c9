/*
 * Turns keys and actions into text for the player, and turns keys into saved names and back.
 * Display text is one-way: only what Stored returns is meant for TryParseStored.
 */
using System.Text;
using Kestrovane.Engine.Input;

namespace Kestrovane.Progression.Settings;

/// <summary>Keys as the settings screen prints them ("SPACE", "LEFT ARROW", "ESC", "1") and as the save stores them.</summary>
public static class KeyNames
{
    /// <summary>
    /// Digits are matched before the fallback, which would print Digit1 as "DIGIT1".
    /// </summary>
    public static string Display(Key? key) => key switch
    {
        null => "—",
        Key.Escape => "ESC",
        >= Key.Digit0 and <= Key.Digit9 => ((int)key.Value - (int)Key.Digit0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Words(key.Value.ToString()),
    };

    public static string Stored(Key? key) => key?.ToString() ?? KeySetting.NoneName;

    /// <summary>The key a stored name means; false for a name that is no key.</summary>
    public static bool TryParseStored(string name, out Key? key)
    {
        // True with a null key means an empty slot; false also leaves null, so callers must check
        // the result.
        key = null;
        if (name == KeySetting.NoneName)
        {
            return true;
        }

        // Enum.TryParse also accepts numbers, hence the first-character test; it comes last
        // because an empty name has already failed to parse.
        if (Enum.TryParse<Key>(name, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !char.IsDigit(name[0]))
        {
            key = parsed;
            return true;
        }

        return false;
    }

    public static string ActionName(BoundAction action) => action switch
    {
        BoundAction.Thrust => "THRUST",
        BoundAction.BankLeft => "BANK LEFT",
        BoundAction.BankRight => "BANK RIGHT",
        _ => "PAUSE",
    };

    private static string Words(string name)
    {
        // LeftArrow becomes "LEFT ARROW"; the extra capacity leaves room for inserted spaces.
        var words = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]))
            {
                words.Append(' ');
            }

            words.Append(char.ToUpperInvariant(name[i]));
        }

        return words.ToString();
    }
}
