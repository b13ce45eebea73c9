/*
 * Builds six textured quads under a hidden root and, on each update, arranges them round the
 * rocket as three rings of two: near, middle and far. Rebuild clears the old content, checks the
 * references, notes the rocket's position and creates the cards; UpdateClouds then works only on
 * the layers listed there. A card's index decides its texture, its table row and its ring, so the
 * three orders must agree. Higher up, the near ring fades away while the other two spread out and
 * settle below the rocket.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Presentation;

// Building, placing and releasing the six cards.
public sealed partial class TerrestrialEnvironmentVisuals
{
    /// <summary>
    /// Radians, about 137.5 degrees; multiples of it scatter the start angles so that cards do not
    /// line up.
    /// </summary>
    private const float GoldenAngle = 2.399963f;

    private static readonly Color HighTint = new(0.78f, 0.87f, 0.96f, 1f);
    private static readonly Color WarmTint = new(1f, 0.78f, 0.66f, 1f);

    /// <summary>
    /// Rows go in pairs, two per ring, in the order of the texture array in BuildCloudLayers.
    /// AnchorY only shifts a card within its vertical cycle, and each size keeps a 4:3 ratio.
    /// </summary>
    private static readonly (string Name, float AnchorY, Vector2 Size, float Opacity, Color Tint)[] Cards =
    [
        ("Near Cloud PNG 01", 3.5f, new Vector2(15f, 11.25f), 0.64f, new Color(1f, 0.985f, 0.96f, 1f)),
        ("Near Cloud PNG 02", -6f, new Vector2(14f, 10.5f), 0.6f, new Color(1f, 0.98f, 0.95f, 1f)),
        ("Mid Cloud PNG 01", 9f, new Vector2(18f, 13.5f), 0.46f, new Color(0.96f, 0.98f, 1f, 1f)),
        ("Mid Cloud PNG 02", -1f, new Vector2(16.5f, 12.375f), 0.43f, new Color(0.95f, 0.98f, 1f, 1f)),
        ("Far Cloud PNG 01", -8f, new Vector2(21f, 15.75f), 0.32f, new Color(0.9f, 0.95f, 1f, 1f)),
        ("Far Cloud PNG 02", 13f, new Vector2(18f, 13.5f), 0.28f, new Color(0.9f, 0.95f, 1f, 1f)),
    ];

    private void Rebuild()
    {
        // Released before the check, so a missing reference leaves no cards rather than outdated
        // ones.
        ReleaseGeneratedContent();
        if (!altitudeTarget.IsAlive() || !visualAltitudeSource.IsAlive() || !atmosphereRenderer.IsAlive() || !cloudMaterial.IsAlive()
            || !cloudNearTextureOne.IsAlive() || !cloudNearTextureTwo.IsAlive() || !cloudMidTextureOne.IsAlive()
            || !cloudMidTextureTwo.IsAlive() || !cloudFarTextureOne.IsAlive() || !cloudFarTextureTwo.IsAlive())
        {
            return;
        }

        generatedRoot = new GameObject(GeneratedRootName, Transform) { HideFlags = HideFlags.HideAndDontSave };
        // Fixed until the next rebuild: the cards' sideways lag is measured from this point.
        depthOrigin = altitudeTarget!.Position;
        BuildCloudLayers();
    }

    private void BuildCloudLayers()
    {
        Texture[] textures = [cloudNearTextureOne!, cloudNearTextureTwo!, cloudMidTextureOne!, cloudMidTextureTwo!, cloudFarTextureOne!, cloudFarTextureTwo!];
        for (var i = 0; i < Cards.Length; i++)
        {
            CreateCloudLayer(Cards[i].Name, textures[i], i);
        }
    }

    private void CreateCloudLayer(string name, Texture texture, int index)
    {
        var card = new GameObject(name, generatedRoot!.Transform) { HideFlags = HideFlags.HideAndDontSave };
        var mesh = CreateCardQuad(name + " Mesh");
        // Listed because the release destroys the meshes separately from the objects that show
        // them.
        generatedMeshes.Add(mesh);
        card.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = card.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = cloudMaterial;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        var values = Cards[index];
        cloudLayers.Add(new CloudLayerState
        {
            Transform = card.Transform,
            Renderer = renderer,
            Texture = texture,
            Anchor = new Vector3(0f, values.AnchorY, 0f),
            Size = values.Size,
            Opacity = values.Opacity,
            CloudTint = values.Tint,
            PropertyBlock = new MaterialPropertyBlock(),
        });
    }

    /// <summary>
    /// One unit wide and high and centred on the origin, so the card's local scale is its size and
    /// it turns about its middle.
    /// </summary>
    private static Mesh CreateCardQuad(string name)
    {
        var quad = new MeshBuilder(MeshChannels.Uv);
        quad.AddVertex(new Vector3(-0.5f, -0.5f, 0f), uv: new Vector2(0f, 0f));
        quad.AddVertex(new Vector3(-0.5f, 0.5f, 0f), uv: new Vector2(0f, 1f));
        quad.AddVertex(new Vector3(0.5f, 0.5f, 0f), uv: new Vector2(1f, 1f));
        quad.AddVertex(new Vector3(0.5f, -0.5f, 0f), uv: new Vector2(1f, 0f));
        quad.AddQuad(0, 1, 2, 3);
        return quad.Build(CreateTransientMesh(name));
    }

    private static Mesh CreateTransientMesh(string name) => new(name) { HideFlags = HideFlags.HideAndDontSave };

    private void UpdateClouds(float a, float progress)
    {
        // Outside play the time stays zero, which holds drift and bobbing still.
        var time = IsPlaying ? Time.GameTime : 0f;
        var theta = RocketAtmosphereController.SmoothRange(thinAtmosphereStart, thinAtmosphereEnd, a);
        // The three ramps run over 1800 to 4000, 10,000 to 17,000 and 8000 to 14,500 of altitude.
        var low = Maths.Smoothstep((a - 1800f) / 2200f);
        var high = Maths.Smoothstep((a - 10_000f) / 7000f);
        var fadeOut = Maths.Smoothstep((a - 8000f) / 6500f);
        var rocket = altitudeTarget!.Position;
        var centre = Transform.Position;

        for (var i = 0; i < cloudLayers.Count; i++)
        {
            var layer = cloudLayers[i];
            if (!layer.Transform.IsAlive() || !layer.Renderer.IsAlive())
            {
                continue;
            }

            var ring = i / 2;
            float radius, period, parallax, follow, angular, scale, opacity, startAngle;
            switch (ring)
            {
                case 0:
                    (radius, period, parallax, follow, angular) = (22f, 110f, 1f, 0.12f, 1f);
                    scale = 1.7f + 0.6f * low;
                    // Rises from 0.45 to 1 by 4000, then falls to nothing at 14,500.
                    opacity = (1f - fadeOut) * (0.45f + 0.55f * low);
                    startAngle = i == 0 ? 0.9f : GoldenAngle;
                    break;
                case 1:
                    (radius, period, parallax, follow, angular) = (62f + 53f * theta, 170f, 0.5f, 0.32f, 0.5f + 3.5f * theta);
                    scale = 2.1f + 0.9f * low;
                    var q = 0.55f + 0.4f * low;
                    // A blend from q to 0.22: q climbs from 0.55 to 0.95 low down, and the high
                    // ramp then thins the ring.
                    opacity = q + high * (0.22f - q);
                    startAngle = Maths.Lerp(i * GoldenAngle, i == 2 ? 0.25f : 3.4f, theta);
                    break;
                default:
                    (radius, period, parallax, follow, angular) = (130f + 90f * theta, 220f, 0.12f, 0.55f, 1f / 3f);
                    scale = 3.8f + 2f * theta;
                    opacity = 0.55f - 0.17f * theta;
                    startAngle = Maths.Lerp(i * GoldenAngle, i == 4 ? 0.28f : -0.35f, theta);
                    break;
            }

            // Climbing moves the card down its cycle, slower for farther rings: the factors are 1,
            // 0.5 and 0.12. The step of 29 per card staggers the heights.
            var v = Wrap(29f * i + layer.Anchor.Y - parallax * ascentParallax * a, period);
            // Hides the jump from one end of the cycle to the other. With a period of 110 the card
            // is full up to 36.3 units from the rocket's height and invisible at 55.
            var seam = 1f - RocketAtmosphereController.SmoothRange(0.33f * period, 0.5f * period, MathF.Abs(v));
            if (ring > 0)
            {
                // In thin air the outer rings leave the cycle for a gently bobbing deck below the
                // rocket. At 20,000 the far one centres on -82 - 5 = -87. The seam fade is blended
                // out alongside, as nothing wraps there any more.
                var sunk = ring == 1
                    ? -42f + 4f * MathF.Sin(0.18f * time + i)
                    : -82f - 0.001f * Math.Clamp(a - 15_000f, 0f, 10_000f) + (IsPlaying ? 7f * MathF.Sin(0.13f * time + i) : 0f);
                v += theta * (sunk - v);
                seam += theta * (1f - seam);
            }

            var angle = startAngle + angular * time * cloudDriftSpeed;
            // Height follows the rocket fully, sideways motion only in part: if it moves 100
            // units, near cards shift 12 and far ones 55, which gives depth.
            var position = new Vector3(
                depthOrigin.X + follow * (rocket.X - depthOrigin.X) + radius * MathF.Sin(angle),
                rocket.Y + v,
                depthOrigin.Z + follow * (rocket.Z - depthOrigin.Z) + radius * MathF.Cos(angle));
            var card = layer.Transform;
            card.Position = position;

            // Straight above (or on) this object the look direction is undefined: the card keeps its last turn.
            var look = position - centre;
            if (new Vector2(look.X, look.Z).LengthSquared() > 1e-8f)
            {
                card.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
            }

            card.LocalScale = new Vector3(scale * layer.Size.X, scale * layer.Size.Y, 1f);

            var tint = Color.Lerp(layer.CloudTint, HighTint, Maths.Clamp01(0.2f * progress));
            if (ring > 0)
            {
                tint = Color.Lerp(tint, WarmTint, Maths.Clamp01(0.5f * theta));
            }

            // The six cards share one material, so texture, tint and opacity go through each
            // card's own block.
            var block = layer.PropertyBlock;
            block.SetTexture(BaseMapId, layer.Texture);
            block.SetColor(CloudTintId, tint);
            block.SetFloat(OpacityId, seam * opacity * cloudOpacity * layer.Opacity);
            layer.Renderer.SetPropertyBlock(block);
        }
    }

    private void ReleaseGeneratedContent()
    {
        // The layers go first, so no update reaches a destroyed card; destroying the root takes
        // the card objects with it.
        cloudLayers.Clear();
        foreach (var mesh in generatedMeshes)
        {
            DestroySafely(mesh);
        }

        generatedMeshes.Clear();
        DestroySafely(generatedRoot);
        generatedRoot = null;
    }
}
