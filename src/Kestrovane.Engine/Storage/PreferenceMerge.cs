namespace Kestrovane.Engine.Storage;

/// <summary>
/// How a key this instance changed meets the file when another instance of the game saved the same file in
/// the meantime. Keys this instance did not change keep whatever the file holds.
/// </summary>
public enum PreferenceMerge
{
    /// <summary>This instance's value replaces the file's: settings and choices, where the last word counts.</summary>
    Replace = 0,

    /// <summary>This instance's change (its value minus the one it read) is added to the file's: a balance both instances add to and spend from.</summary>
    Add = 1,

    /// <summary>The higher of this instance's value and the file's stays: a record.</summary>
    Highest = 2,
}
