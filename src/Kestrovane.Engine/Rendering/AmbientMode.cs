namespace Kestrovane.Engine.Rendering;

/// <summary>Where ambient light comes from. The backend draws Skybox as Trilight from the three colours.</summary>
public enum AmbientMode
{
    Skybox = 0,
    Trilight = 1,
    Flat = 3,
}
