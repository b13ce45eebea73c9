/*
 * Checks what a MemoryPreferenceStore returns when a key is read as another kind than it was
 * written. The tests fill a fresh store and pass a default (-7 or "none") that no conversion here
 * would give, so a result equal to the default shows that the read fell back to it.
 */
using Kestrovane.Engine.Storage;

namespace Kestrovane.Engine.Tests.Storage;

/// <summary>A value stored as the other numeric kind reads as the kind asked for instead of as the default.</summary>
public sealed class PreferenceTableTests
{
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(-12.9f, -12)]
    [InlineData(500f, 500)]
    [InlineData(-0.5f, 0)]
    [InlineData(1e20f, int.MaxValue)]
    [InlineData(-1e20f, int.MinValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(float.NaN, -7)]
    public void AFloatReadAsAnIntIsCutTowardZeroAndSaturates(float stored, int expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("k", stored);

        // NaN has no whole part to cut to, so that row alone expects the default.
        Assert.Equal(expected, store.GetInt("k", -7));
    }

    [Theory]
    [InlineData(1000, 1000f)]
    [InlineData(-5, -5f)]
    [InlineData(int.MaxValue, 2147483648f)]
    public void AnIntReadAsAFloatConverts(int stored, float expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("k", stored);

        // A float cannot hold 2147483647; the nearest one is 2147483648, hence the odd last row.
        Assert.Equal(expected, store.GetFloat("k", -7f));
    }

    [Fact]
    public void NumbersAndStringsNeverReadAsEachOther()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("text", "12");
        store.SetInt("number", 12);

        Assert.Equal(-7, store.GetInt("text", -7));
        Assert.Equal(-7f, store.GetFloat("text", -7f));
        Assert.Equal("none", store.GetString("number", "none"));
    }
}
