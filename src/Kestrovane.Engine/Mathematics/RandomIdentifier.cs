using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Kestrovane.Engine.Mathematics;

/// <summary>A random 128-bit identifier, held as four 32-bit words, with a stable 32-bit hash.</summary>
public readonly struct RandomIdentifier : IEquatable<RandomIdentifier>
{
    public RandomIdentifier(uint word0, uint word1, uint word2, uint word3)
    {
        Word0 = word0;
        Word1 = word1;
        Word2 = word2;
        Word3 = word3;
    }

    public uint Word0 { get; }

    public uint Word1 { get; }

    public uint Word2 { get; }

    public uint Word3 { get; }

    /// <summary>The XOR of the four words: the same identifier always gives the same hash, in every process.</summary>
    public int Hash32 => unchecked((int)(Word0 ^ Word1 ^ Word2 ^ Word3));

    /// <summary>A fresh identifier from the cryptographic generator.</summary>
    public static RandomIdentifier NewIdentifier()
    {
        Span<uint> words = stackalloc uint[4];
        RandomNumberGenerator.Fill(MemoryMarshal.AsBytes(words));
        return new RandomIdentifier(words[0], words[1], words[2], words[3]);
    }

    public bool Equals(RandomIdentifier other) =>
        Word0 == other.Word0 && Word1 == other.Word1 && Word2 == other.Word2 && Word3 == other.Word3;

    public override bool Equals(object? obj) => obj is RandomIdentifier other && Equals(other);

    public override int GetHashCode() => Hash32;

    /// <summary>32 lower-case hex digits, first word first.</summary>
    public override string ToString() => $"{Word0:x8}{Word1:x8}{Word2:x8}{Word3:x8}";

    public static bool operator ==(RandomIdentifier left, RandomIdentifier right) => left.Equals(right);

    public static bool operator !=(RandomIdentifier left, RandomIdentifier right) => !left.Equals(right);
}
