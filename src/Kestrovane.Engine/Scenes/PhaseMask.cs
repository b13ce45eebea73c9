/*
 * Gives each frame phase its own bit, so phases combine.
 */
namespace Kestrovane.Engine.Scenes;

[Flags]
internal enum PhaseMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
