/*
 * Checks the cloud cards TerrestrialEnvironmentVisuals places around the rocket, the way it shares
 * the backdrop's cloud density with RocketAtmosphereController, and the generated cloud and sky
 * textures. The scene tests build the nested Clouds, set the rocket's height through At, which
 * runs one frame, and read card transforms or the renderers' property blocks. Expected positions
 * are recomputed here from ring radii, angles and follow factors, so a change to those numbers in
 * the component has to be repeated in these tests. Tests that compare exact positions switch the
 * host's playing flag off.
 */
using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation.World;

public class TerrestrialEnvironmentVisualsTests
{
    private sealed class Clouds
    {
        public Clouds(bool playing = true)
        {
            Host = new HeadlessHost();
            // Set before any object exists, so the components already see the flag when they are
            // created.
            Host.Runtime.IsPlaying = playing;
            RenderSettings.ResetToDefaults();
            Rocket = new GameObject("Rocket");
            var backdrop = new GameObject("Atmosphere Backdrop");
            backdrop.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
            Backdrop = backdrop.AddComponent<MeshRenderer>();
            Backdrop.SharedMaterial = new Material(Shader.UnlitName);
            // Both components get the same backdrop renderer and the same rocket. The controller
            // is made first because the cloud visuals take it as their altitude source.
            Atmosphere = new GameObject("Atmosphere").AddComponent<RocketAtmosphereController>(a =>
            {
                a.target = Rocket.Transform;
                a.atmosphereRenderer = Backdrop;
            });
            Visuals = new GameObject("Terrestrial Environment").AddComponent<TerrestrialEnvironmentVisuals>(v =>
            {
                v.altitudeTarget = Rocket.Transform;
                v.visualAltitudeSource = Atmosphere;
                v.atmosphereRenderer = Backdrop;
                v.cloudMaterial = new Material(Shader.UnlitTransparentName);
                // All six textures are needed, since losing one removes the whole set of cards.
                v.cloudNearTextureOne = Texture("near one");
                v.cloudNearTextureTwo = Texture("near two");
                v.cloudMidTextureOne = Texture("mid one");
                v.cloudMidTextureTwo = Texture("mid two");
                v.cloudFarTextureOne = Texture("far one");
                v.cloudFarTextureTwo = Texture("far two");
            });
        }

        public HeadlessHost Host { get; }

        public GameObject Rocket { get; }

        public MeshRenderer Backdrop { get; }

        public RocketAtmosphereController Atmosphere { get; }

        public TerrestrialEnvironmentVisuals Visuals { get; }

        /// <summary>
        /// Cards are ordered by ring: 0 and 1 are near, 2 and 3 are mid, and the far ring starts at
        /// 4.
        /// </summary>
        public CloudLayerState Card(int i) => Visuals.CloudLayers[i];

        /// <summary>
        /// Keeps the rocket's X and Z, so a test can move it sideways first and then choose the
        /// height. The default runs the frame with a time step of zero.
        /// </summary>
        public void At(float meters, double seconds = 0.0)
        {
            Rocket.Transform.Position = new Vector3(Rocket.Transform.Position.X, meters, Rocket.Transform.Position.Z);
            Host.RunFrame(seconds);
        }

        public float Opacity(int i) => Overrides(Card(i).Renderer).GetFloat("_Opacity");

        public Color Tint(int i) => Overrides(Card(i).Renderer).GetColor("_CloudTint");

        public float BackdropDensity() => Overrides(Backdrop).GetFloat("_CloudDensity");

        /// <summary>
        /// Starts from an empty block each time, so a value can only come from the renderer asked
        /// for.
        /// </summary>
        private static MaterialPropertyBlock Overrides(Renderer renderer)
        {
            var block = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(block);
            return block;
        }

        private static Texture2D Texture(string name) => new(2, 2, name);
    }

    [Fact]
    public void TheFirstNearCardStartsWhereTheTableSaysAtTheGround()
    {
        var clouds = new Clouds(playing: false);
        // The rocket is moved before the first frame because the cards are built around the place
        // where it stands then. The ring centre is therefore (4, 2) in X and Z, with no follow
        // offset yet.
        clouds.Rocket.Transform.Position = new Vector3(4f, 0f, 2f);
        clouds.At(0f);
        Assert.Equal(TerrestrialEnvironmentVisuals.CardCount, clouds.Visuals.CloudLayers.Count);
        var card = clouds.Card(0);
        Assert.Equal("Near Cloud PNG 01", card.Transform.GameObject.Name);
        Assert.Same(clouds.Visuals.GeneratedRoot!.Transform, card.Transform.Parent);

        // The ring centre followed the rocket by 0.12 of its offset from where the cards were built (there).
        var expected = new Vector3(4f + 22f * MathF.Sin(0.9f), 3.5f, 2f + 22f * MathF.Cos(0.9f));
        Assert.Equal(expected.X, card.Transform.Position.X, 4);
        Assert.Equal(expected.Y, card.Transform.Position.Y, 4);
        Assert.Equal(expected.Z, card.Transform.Position.Z, 4);
        // The product is 0.2304. The last factor, 0.8, also appears in the opacities expected for
        // the mid and far rings.
        Assert.Equal(0.64f * 0.45f * 0.8f, clouds.Opacity(0), 5);
        // Gives a card 25.5 wide and 19.125 high, a ratio of 4 to 3.
        Assert.Equal(new Vector3(1.7f * 15f, 1.7f * 11.25f, 1f), card.Transform.LocalScale);
        Assert.Same(card.Texture, clouds.Visuals.cloudNearTextureOne);
        Assert.Equal(ShadowCastingMode.Off, card.Renderer.ShadowCasting);
        Assert.False(card.Renderer.ReceiveShadows);

        // Facing away from the component's object, world up kept.
        var forward = card.Transform.Forward;
        // The component stands at the origin, so the heading from it to the card is simply the
        // heading of the card's position. Comparing headings leaves out any difference in height.
        Assert.Equal(MathF.Atan2(expected.X, expected.Z), MathF.Atan2(forward.X, forward.Z), 3);
        Assert.Equal(0f, card.Transform.Right.Y, 4);
    }

    /// <summary>
    /// The rings follow the rocket only in part, measured from DepthOrigin, which stays fixed after
    /// the cards are built. For a move of 100 the near ring shifts by 12, the mid by 32 and the far
    /// by 55, so distant clouds seem to slide past more slowly.
    /// </summary>
    [Fact]
    public void TheRingsFollowTheRocketFromWhereTheCardsWereBuilt()
    {
        var clouds = new Clouds(playing: false);
        clouds.At(0f);
        Assert.Equal(Vector3.Zero, clouds.Visuals.DepthOrigin);
        clouds.Rocket.Transform.Position = new Vector3(100f, 0f, 0f);
        clouds.At(0f);
        Assert.Equal(Vector3.Zero, clouds.Visuals.DepthOrigin);
        Assert.Equal(12f + 22f * MathF.Sin(0.9f), clouds.Card(0).Transform.Position.X, 3);
        // From this ring on, the angle is the card's index times 2.399963 radians, while card 0
        // uses 0.9.
        Assert.Equal(32f + 62f * MathF.Sin(2f * 2.399963f), clouds.Card(2).Transform.Position.X, 3);
        Assert.Equal(55f + 130f * MathF.Sin(4f * 2.399963f), clouds.Card(4).Transform.Position.X, 3);
    }

    /// <summary>
    /// A near card drops by 0.7 units relative to the rocket for each metre climbed and wraps every
    /// 110 units. A climb of 110 / 0.7, about 157 m, is one full period and must bring back the
    /// same offset from the rocket.
    /// </summary>
    [Fact]
    public void OneWrapPeriodOfClimbBringsANearCardBackToTheSameOffset()
    {
        var clouds = new Clouds(playing: false);
        clouds.At(300f);
        var before = clouds.Card(1).Transform.Position.Y - 300f;
        clouds.At(300f + 110f / 0.7f);
        var after = clouds.Card(1).Transform.Position.Y - (300f + 110f / 0.7f);
        Assert.Equal(before, after, 2);

        // Half a period later it is somewhere else entirely.
        clouds.At(300f + 55f / 0.7f);
        Assert.NotEqual(before, clouds.Card(1).Transform.Position.Y - (300f + 55f / 0.7f), 0);
    }

    /// <summary>
    /// The result runs from minus half the period, included, up to plus half, excluded, so 55 with
    /// a period of 110 becomes -55. Other values move by whole periods: 275 - 3 × 110 is -55, and
    /// -1000 + 6 × 170 is 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 110f, 0f)]
    [InlineData(55f, 110f, -55f)]
    [InlineData(-55f, 110f, -55f)]
    [InlineData(54f, 110f, 54f)]
    [InlineData(-56f, 110f, 54f)]
    [InlineData(275f, 110f, 55f - 110f)]
    [InlineData(-1000f, 170f, 20f)]
    public void WrapFoldsIntoTheHalfPeriod(float x, float period, float expected) =>
        Assert.Equal(expected, TerrestrialEnvironmentVisuals.Wrap(x, period), 3);

    [Fact]
    public void HighUpTheNearCardsVanishAndTheOthersSinkIntoAWarmCloudFloor()
    {
        var clouds = new Clouds(playing: false);
        clouds.At(14_600f);
        // The opacity must be exactly zero, yet the cards still exist and can be indexed; fading
        // out does not remove them.
        Assert.Equal(0f, clouds.Opacity(0));
        Assert.Equal(0f, clouds.Opacity(1));

        // From 17 000 m the mid ring's high blend is complete too.
        const float high = 17_000f;
        clouds.At(high);
        // The mid cards settle 42 units below the rocket, each shifted by 4 × sin(index) so that
        // they do not form one flat sheet: card 2 ends about 38.4 below and card 3 about 41.4. The
        // far ring lies 84 below without such a shift.
        Assert.Equal(high - 42f + 4f * MathF.Sin(2f), clouds.Card(2).Transform.Position.Y, 2);
        Assert.Equal(high - 42f + 4f * MathF.Sin(3f), clouds.Card(3).Transform.Position.Y, 2);
        Assert.Equal(high - 84f, clouds.Card(4).Transform.Position.Y, 2);

        // No seam fade: the opacity is the ring factor times the card's own.
        Assert.Equal(0.22f * 0.8f * 0.46f, clouds.Opacity(2), 4);
        // For the far ring this is 0.38 × 0.8 × 0.32, about 0.097.
        Assert.Equal((0.55f - 0.17f) * 0.8f * 0.32f, clouds.Opacity(4), 4);

        // The tint went to the high colour fully (P = 1, so 0.2 of the way), then half way to warm.
        var cool = Color.Lerp(new Color(0.9f, 0.95f, 1f, 1f), new Color(0.78f, 0.87f, 0.96f, 1f), 0.2f);
        // Worked for red: 0.2 of the way from 0.9 to 0.78 is 0.876, and half way from there to 1
        // is 0.938.
        var tint = Color.Lerp(cool, new Color(1f, 0.78f, 0.66f, 1f), 0.5f);
        Assert.Equal(tint.R, clouds.Tint(4).R, 4);
        Assert.Equal(tint.G, clouds.Tint(4).G, 4);
        Assert.Equal(tint.B, clouds.Tint(4).B, 4);
        // The rings also widen with height, the mid one from 62 to 115 and the far one from 130 to
        // 220.
        Assert.Equal(62f + 53f, Horizontal(clouds, 2), 2);
        Assert.Equal(130f + 90f, Horizontal(clouds, 4), 2);
    }

    /// <summary>
    /// The controller's own curve gives at least 0.62 at these heights, so finding 0.055 after the
    /// frame shows that the cloud visuals have the last word on the shared backdrop while their
    /// cards are in view.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3000f)]
    [InlineData(6199f)]
    public void NearTheGroundTheBackdropKeepsOnlyATraceOfCloud(float meters)
    {
        var clouds = new Clouds();
        clouds.At(meters);
        Assert.Equal(0.055f, clouds.BackdropDensity(), 5);
    }

    /// <summary>
    /// From 9800 m the reduction is gone and the backdrop carries the plain curve value. The
    /// heights between 6199 and 9800 m, where one gives way to the other, are not pinned by these
    /// tests.
    /// </summary>
    [Theory]
    [InlineData(9800f)]
    [InlineData(12_000f)]
    [InlineData(40_000f)]
    public void AboveTheCardsTheBackdropFollowsTheControllerCurve(float meters)
    {
        var clouds = new Clouds();
        clouds.At(meters);
        Assert.Equal(TerrestrialEnvironmentVisuals.EvaluateControllerCloudDensity(meters), clouds.BackdropDensity(), 5);
    }

    /// <summary>
    /// The curve holds 0.62 near the ground, peaks at 0.92 at 6500 m and keeps 0.78 from 12 000 m
    /// upwards. It differs there from the controller's own bands, which go on falling to 0.24 at 35
    /// 000 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.62f)]
    [InlineData(999f, 0.62f)]
    [InlineData(6500f, 0.92f)]
    [InlineData(12_000f, 0.78f)]
    [InlineData(90_000f, 0.78f)]
    public void TheControllerCurveHasItsFixedGroundValue(float meters, float density) =>
        Assert.Equal(density, TerrestrialEnvironmentVisuals.EvaluateControllerCloudDensity(meters), 4);

    [Fact]
    public void DisablingRestoresTheBackdropDensityAndReleasesTheCards()
    {
        var clouds = new Clouds();
        clouds.At(3000f);
        // The root and the mesh are fetched before disabling, because the card list is emptied at
        // that moment and could no longer lead to them.
        var root = clouds.Visuals.GeneratedRoot!;
        var mesh = clouds.Card(0).Transform.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        clouds.Visuals.Enabled = false;
        // The density is put back during the disabling itself, without waiting for a frame. The
        // generated objects are checked only after one has run.
        Assert.Equal(TerrestrialEnvironmentVisuals.EvaluateControllerCloudDensity(3000f), clouds.BackdropDensity(), 5);
        Assert.Empty(clouds.Visuals.CloudLayers);
        clouds.Host.RunFrame();
        Assert.True(root.IsDestroyed);
        Assert.True(mesh.IsDestroyed);

        // The atmosphere controller writes its own density again once the cards are gone.
        clouds.At(3000f);
        // Compares with the controller's instance method, which uses its own settings, and no
        // longer with the fixed curve above.
        Assert.Equal(clouds.Atmosphere.CloudDensity(3000f), clouds.BackdropDensity(), 5);
    }

    [Fact]
    public void RemovingATextureRemovesEveryCardAtTheNextUpdate()
    {
        var clouds = new Clouds(playing: false);
        clouds.At(0f);
        var root = clouds.Visuals.GeneratedRoot!;
        clouds.Visuals.cloudMidTextureTwo = null;
        // Applies the changed field, and the frame that follows drops the cards. One missing
        // texture out of six takes away the root and the whole set, leaving no partial ring.
        clouds.Visuals.ApplySettingsChange();
        clouds.At(0f);
        Assert.Empty(clouds.Visuals.CloudLayers);
        Assert.Null(clouds.Visuals.GeneratedRoot);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void ACardStraightAboveTheComponentKeepsItsLastTurn()
    {
        var clouds = new Clouds(playing: false);
        clouds.At(0f);
        var card = clouds.Card(0);
        var before = card.Transform.Rotation;

        // Put the component where the card goes: the look direction is straight up or zero.
        clouds.Visuals.Transform.Position = card.Transform.Position with { Y = -50f };
        // The component now shares the card's X and Z, so no horizontal direction is left to turn
        // the card along. It must keep its previous rotation, as normalising a zero direction
        // would give NaN.
        clouds.At(0f);
        Assert.Equal(before, card.Transform.Rotation);
        Assert.True(float.IsFinite(card.Transform.Rotation.W));
    }

    /// <summary>
    /// Each value goes into all six settings at once, so the bounds have to hold for each field
    /// whatever the others contain. The scene is left playing and gets half a second per frame,
    /// which brings the drift into the arithmetic as well.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(1e30f)]
    public void HostileSettingsAreBoundedAndNothingPublishedIsNaN(float value)
    {
        var clouds = new Clouds();
        var v = clouds.Visuals;
        (v.maximumTerrestrialAltitude, v.cloudOpacity, v.cloudDriftSpeed, v.ascentParallax, v.thinAtmosphereStart, v.thinAtmosphereEnd) =
            (value, value, value, value, value, value);
        v.ApplySettingsChange();
        // InRange rejects NaN too, because .NET orders NaN below every number, and float.MaxValue
        // as the upper limit rules out infinity.
        Assert.InRange(v.maximumTerrestrialAltitude, 1f, float.MaxValue);
        Assert.InRange(v.cloudOpacity, 0f, 1f);
        Assert.InRange(v.cloudDriftSpeed, 0f, float.MaxValue);
        Assert.InRange(v.ascentParallax, 0f, 1f);
        Assert.InRange(v.thinAtmosphereStart, 0f, float.MaxValue);
        Assert.InRange(v.thinAtmosphereEnd, 1f, float.MaxValue);
        foreach (var meters in new[] { 0f, 5000f, 13_000f, 60_000f })
        {
            clouds.At(meters, 0.5);
            Assert.True(float.IsFinite(clouds.BackdropDensity()));
            for (var i = 0; i < TerrestrialEnvironmentVisuals.CardCount; i++)
            {
                Assert.True(float.IsFinite(clouds.Opacity(i)), $"card {i} at {meters} m");
                var tint = clouds.Tint(i);
                // A NaN or infinite channel carries through the sum, so one check covers all
                // three; the position below is tested the same way.
                Assert.True(float.IsFinite(tint.R + tint.G + tint.B));
                var p = clouds.Card(i).Transform.Position;
                Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"card {i} at {meters} m");
            }
        }
    }

    /// <summary>
    /// The limits apply when the component is added, without ApplySettingsChange and even with no
    /// target, backdrop or textures set.
    /// </summary>
    [Fact]
    public void SettingsAreBoundedAtCreationToo()
    {
        _ = new HeadlessHost();
        var visuals = new GameObject("Clouds").AddComponent<TerrestrialEnvironmentVisuals>(v =>
        {
            v.maximumTerrestrialAltitude = 0f;
            v.cloudOpacity = 3f;
        });
        Assert.Equal(1f, visuals.maximumTerrestrialAltitude);
        Assert.Equal(1f, visuals.cloudOpacity);
    }

    [Fact]
    public void CloudCardTexturesAreSoftShapesClearAtTheBorderMadeOnce()
    {
        _ = new HeadlessHost();
        Texture2D[] cards = [CloudCardTextures.NearOne, CloudCardTextures.NearTwo, CloudCardTextures.MidOne, CloudCardTextures.MidTwo, CloudCardTextures.FarOne, CloudCardTextures.FarTwo];
        // Reading the property again must return the same instance, so the texture is generated
        // once and then kept.
        Assert.Same(cards[0], CloudCardTextures.NearOne);
        Assert.Equal(6, cards.Distinct().Count());
        foreach (var card in cards)
        {
            var pixels = card.Pixels;
            var opaque = 0;
            var touched = 0;
            for (var y = 0; y < card.Height; y++)
            {
                for (var x = 0; x < card.Width; x++)
                {
                    var alpha = pixels[y * card.Width + x].A;
                    // The distance in texels to the nearest edge: a texel in column 3 that is
                    // farther from the other three edges gives 3. Inside the clear border alpha
                    // must be exactly 0, or the card's rectangle could show as a line in the sky.
                    var border = Math.Min(Math.Min(x, card.Width - 1 - x), Math.Min(y, card.Height - 1 - y));
                    if (border < CloudCardTextures.ClearBorder)
                    {
                        Assert.True(alpha == 0, $"{card.Name} ({x}, {y}) has alpha {alpha} at the border");
                    }

                    // Alpha above 200 of 255 counts as solid cloud and anything above 0 as
                    // touched, so the touched count includes the solid texels.
                    opaque += alpha > 200 ? 1 : 0;
                    touched += alpha > 0 ? 1 : 0;
                }
            }

            // A real cloud: a solid body covering a good part of the card, not a speck or a full rectangle.
            // Its outline is soft, but away from it the card is clear: no haze filling the rectangle.
            Assert.InRange(opaque / (float)pixels.Length, 0.05f, 0.6f);
            // The lower limit is the solid share itself, so the soft outline has only the room
            // that the body leaves below 45 percent of the card.
            Assert.InRange(touched / (float)pixels.Length, opaque / (float)pixels.Length, 0.45f);
        }
    }

    /// <summary>
    /// Each kept texture is compared with a fresh one made from the same look or index, so
    /// generation may not depend on unseeded randomness or on what was generated before. The pairs
    /// must match the generator's index order, from near one at 0 to far two at 5.
    /// </summary>
    [Fact]
    public void EveryGeneratedTextureComesOutTheSameEachTime()
    {
        _ = new HeadlessHost();
        (Texture2D Kept, Func<Texture2D> Again)[] textures =
        [
            (SkyPanoramas.Ground, () => SkyPanoramas.Generate(SkyPanoramas.Look.Ground, "again")),
            (SkyPanoramas.UpperAtmosphere, () => SkyPanoramas.Generate(SkyPanoramas.Look.Upper, "again")),
            (SkyPanoramas.CloudOcean, () => SkyPanoramas.Generate(SkyPanoramas.Look.CloudOcean, "again")),
            (CloudCardTextures.NearOne, () => CloudCardTextures.Generate(0)),
            (CloudCardTextures.NearTwo, () => CloudCardTextures.Generate(1)),
            (CloudCardTextures.MidOne, () => CloudCardTextures.Generate(2)),
            (CloudCardTextures.MidTwo, () => CloudCardTextures.Generate(3)),
            (CloudCardTextures.FarOne, () => CloudCardTextures.Generate(4)),
            (CloudCardTextures.FarTwo, () => CloudCardTextures.Generate(5)),
        ];
        var hashes = new HashSet<ulong>();
        foreach (var (kept, again) in textures)
        {
            var hash = Hash(kept);
            Assert.Equal(hash, Hash(again()));
            // Add returns false for a hash already in the set, which means two different textures
            // came out with the same pixels.
            Assert.True(hashes.Add(hash), $"{kept.Name} is a copy of another texture");
        }

        // FNV-1a with its usual 64-bit starting value and prime, but fed a whole texel per step
        // instead of a byte. The order of texels matters, so a shifted picture gives another hash,
        // and the multiplication is meant to wrap around.
        static ulong Hash(Texture2D texture)
        {
            var hash = 14695981039346656037UL;
            foreach (var texel in texture.Pixels)
            {
                // An alpha of 128 or more sets the sign bit of the packed int. The cast to uint
                // keeps that bit from spreading into the upper half when the value is widened to
                // 64 bits.
                hash = (hash ^ (uint)(texel.R | texel.G << 8 | texel.B << 16 | texel.A << 24)) * 1099511628211UL;
            }

            return hash;
        }
    }

    /// <summary>
    /// Measures from the world origin, which is the ring's radius only while the rocket and
    /// DepthOrigin both sit at X and Z zero.
    /// </summary>
    private static float Horizontal(Clouds clouds, int i)
    {
        var p = clouds.Card(i).Transform.Position;
        return new Vector2(p.X, p.Z).Length();
    }
}
