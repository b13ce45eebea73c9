namespace Kestrovane.Engine.Storage;

/// <summary>
/// An entry of the preference file that is written back exactly as it was read, name included: it could not be
/// used, or it reads as a nearby value.
/// </summary>
internal sealed record KeptEntry(byte[] RawName, byte[] RawValue);
