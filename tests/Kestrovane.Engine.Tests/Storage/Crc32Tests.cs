using System.Text;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Engine.Tests.Storage;

public sealed class Crc32Tests
{
    // The zip and PNG checksum's published check values: a file written by another tool agrees with ours.
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void The_checksum_matches_the_published_check_values(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Of(Encoding.ASCII.GetBytes(text)));
}
