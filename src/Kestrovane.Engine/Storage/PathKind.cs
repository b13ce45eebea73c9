namespace Kestrovane.Engine.Storage;

/// <summary>What is found at a path, symbolic links followed.</summary>
internal enum PathKind
{
    Missing = 0,
    RegularFile = 1,
    Directory = 2,
    NamedPipe = 3,
    CharacterDevice = 4,
    BlockDevice = 5,
    Socket = 6,
    /// <summary>Some other kind of file system object.</summary>
    Other = 7,

    /// <summary>The path could not be looked at (no permission, a loop of links): opening it will say why.</summary>
    Unprobed = 8,
}
