/*
 * Tests the check that decides whether cached vertices can be used again. Each case records one
 * set of inputs with Rebuilding, refills PendingCopies as the next frame would, and asks Matches
 * about inputs that differ in at most one place.
 */
using System.Numerics;
using Kestrovane.Desktop.UI;

namespace Kestrovane.Desktop.Tests.UI;

/// <summary>
/// A graphic's window-pixel vertices are reused only while everything they were built from is the same: any one
/// input changed (or an effect copy added, moved or recoloured) must rebuild them, or the screen shows stale UI.
/// </summary>
public class UiItemVerticesTests
{
    private static readonly Matrix4x4 Placed = Matrix4x4.CreateTranslation(12f, 30f, 0f);

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("version", false)]
    [InlineData("matrix", false)]
    [InlineData("colour", false)]
    [InlineData("alpha", false)]
    [InlineData("texture", false)]
    [InlineData("flip", false)]
    [InlineData("area", false)]
    [InlineData("copy added", false)]
    [InlineData("copy moved", false)]
    [InlineData("copy recoloured", false)]
    public void Vertices_are_reused_only_when_every_input_is_unchanged(string change, bool reused)
    {
        // The copies go in before Rebuilding, which records them together with the other inputs.
        var cache = new UiItemVertices();
        cache.PendingCopies.Add((new Vector2(1f, -1f), 0xFF000000u));
        cache.Rebuilding(3, Placed, Vector4.One, 0.5f, 7u, false, new Vector2(0f, 960f));

        // Clearing the pending list must not touch what was recorded, or the "nothing" case could
        // not match and a moved copy could not be told apart.
        cache.PendingCopies.Clear();
        cache.PendingCopies.Add(change switch
        {
            "copy moved" => (new Vector2(2f, -1f), 0xFF000000u),
            "copy recoloured" => (new Vector2(1f, -1f), 0xFF0000FFu),
            _ => (new Vector2(1f, -1f), 0xFF000000u),
        });
        if (change == "copy added")
        {
            cache.PendingCopies.Add((new Vector2(-1f, 1f), 0xFF000000u));
        }

        // Flip was recorded as false, so the comparison passes true only in the "flip" case.
        var matches = cache.Matches(
            change == "version" ? 4 : 3,
            change == "matrix" ? Matrix4x4.CreateTranslation(12f, 31f, 0f) : Placed,
            change == "colour" ? new Vector4(1f, 1f, 1f, 0.9f) : Vector4.One,
            change == "alpha" ? 0.25f : 0.5f,
            change == "texture" ? 8u : 7u,
            change == "flip",
            change == "area" ? new Vector2(90f, 960f) : new Vector2(0f, 960f));

        Assert.Equal(reused, matches);
    }

    [Fact]
    public void A_cache_never_built_matches_nothing()
    {
        // These are all default values, the ones a new object's fields may hold too, so equality
        // alone must not count as a match before the first build.
        Assert.False(new UiItemVertices().Matches(0, default, default, 0f, 0u, false, default));
    }
}
