/*
 * Checks a 128-bit identifier built from four 32-bit words: its hash, equality and hex text for
 * words given by hand, then the spread of freshly generated ones. The tests share no state.
 */
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Tests.Mathematics;

public class RandomIdentifierTests
{
    /// <summary>
    /// The hash is the XOR of the words, reinterpreted as signed. First row: 12345678 ^ 9ABCDEF0 =
    /// 88888888, ^ 0F0F0F0F = 87878787, ^ FFFFFFFF = 78787878. Equal words cancel, hence 3 in the
    /// last row.
    /// </summary>
    [Theory]
    [InlineData(0x12345678u, 0x9ABCDEF0u, 0x0F0F0F0Fu, 0xFFFFFFFFu, 0x78787878)]
    [InlineData(0u, 0u, 0u, 0u, 0)]
    [InlineData(0x80000000u, 0u, 0u, 0u, int.MinValue)]
    [InlineData(0xDEADBEEFu, 0xDEADBEEFu, 1u, 2u, 3)]
    public void Hash32_folds_the_four_words(uint w0, uint w1, uint w2, uint w3, int expected)
    {
        var identifier = new RandomIdentifier(w0, w1, w2, w3);
        Assert.Equal(expected, identifier.Hash32);
        Assert.Equal(expected, identifier.GetHashCode());
    }

    [Fact]
    public void Equality_and_text_cover_all_128_bits()
    {
        var a = new RandomIdentifier(0x01234567u, 0x89ABCDEFu, 0x00000000u, 0xFEDCBA98u);
        var same = new RandomIdentifier(0x01234567u, 0x89ABCDEFu, 0x00000000u, 0xFEDCBA98u);
        var lastWordDiffers = new RandomIdentifier(0x01234567u, 0x89ABCDEFu, 0x00000000u, 0xFEDCBA99u);
        Assert.True(a == same);
        Assert.True(a.Equals((object)same));
        Assert.True(a != lastWordDiffers);
        Assert.False(a.Equals(lastWordDiffers));
        // A zero word must still print as eight digits, or the text would shorten and become
        // ambiguous.
        Assert.Equal("0123456789abcdef00000000fedcba98", a.ToString());
    }

    [Fact]
    public void Fresh_identifiers_differ_and_keep_their_hash()
    {
        var identifiers = Enumerable.Range(0, 50).Select(_ => RandomIdentifier.NewIdentifier()).ToArray();
        Assert.Equal(50, identifiers.Distinct().Count());
        // Tolerates a few 32-bit collisions, unlike the full identifiers above.
        Assert.True(identifiers.Select(i => i.Hash32).Distinct().Count() > 45);
        var copy = identifiers[0];
        Assert.Equal(identifiers[0].Hash32, copy.Hash32);
    }
}
