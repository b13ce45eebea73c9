using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// A light source. Directional lights shine along their transform's forward; point lights fall off to
/// zero at <see cref="Range"/>. The backend draws spot lights as point lights.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    public LightShadows Shadows { get; set; } = LightShadows.None;

    /// <summary>Enabled lights on active objects of the current runtime, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> AllLights => EnabledSet<Light>.OfCurrent.Live();

    /// <summary>Enabled lights on active objects of <paramref name="runtime"/>, appended to <paramref name="results"/>.</summary>
    public static void CollectEnabled(EngineRuntime runtime, List<Light> results) => EnabledSet<Light>.Of(runtime).Collect(results);

    protected override void OnEnable() => EnabledSet<Light>.Of(this).Add(this);

    protected override void OnDisable() => EnabledSet<Light>.Of(this).Remove(this);

    // The scene's sun goes with its scene; the settings must not keep the unloaded scene alive.
    protected override void OnDestroy()
    {
        if (RenderSettings.Sun == this)
        {
            RenderSettings.Sun = null;
        }
    }
}
