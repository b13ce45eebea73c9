namespace Kestrovane.Engine.Storage;

/// <summary>
/// An entry of the preference file that is written back exactly as it was read: it could not be used, or it
/// reads as a nearby value. <see cref="Key"/> is null when the name itself is not valid text; such an entry can
/// never be written by the game and stays in the file.
/// </summary>
internal sealed record KeptEntry(string? Key, byte[] RawName, byte[] RawValue);
