using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Presentation;

/// <summary>
/// The gameplay view: a hidden camera that never draws, holding a copy of the flight camera's settings at
/// the pose the game would show without the player's look-around. Spawning and culling test against it so
/// that looking around never changes gameplay.
/// </summary>
public sealed class FlightViewProjection : IDisposable
{
    public const string ObjectName = "Canonical Flight Projection";

    public FlightViewProjection(Camera source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var holder = new GameObject(ObjectName) { HideFlags = HideFlags.HideAndDontSave };
        if (source.GameObject.Scene.IsPersistent)
        {
            // Unloads together with its source: a kept camera keeps its snapshot too.
            GameObject.DontDestroyOnLoad(holder);
        }

        Camera = holder.AddComponent<Camera>(static camera => camera.Enabled = false);
        Publish(source, source.Transform.Position, source.Transform.Rotation);
    }

    /// <summary>The snapshot camera. Disabled, culls nothing, targets nothing.</summary>
    public Camera Camera { get; }

    /// <summary>Copies <paramref name="source"/>'s projection and places the snapshot at the given pose.</summary>
    public void Publish(Camera source, Vector3 position, Quaternion rotation)
    {
        if (!Camera.IsAlive() || !source.IsAlive())
        {
            return;
        }

        Camera.CopyFrom(source);
        Camera.Enabled = false;
        Camera.CullingMask = 0;
        Camera.TargetTexture = null;
        Camera.Rect = source.Rect;
        Camera.Aspect = source.Aspect;
        // Pinned so that changes to the source later in the frame do not leak into the snapshot.
        Camera.ProjectionMatrix = source.ProjectionMatrix;
        Camera.Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Destroys the snapshot's object; nothing when it is already gone (the scene unloaded).</summary>
    public void Dispose()
    {
        if (Camera.IsAlive() && Camera.GameObject.IsAlive())
        {
            EngineObject.Destroy(Camera.GameObject);
        }
    }

    /// <summary>
    /// True when <paramref name="box"/> (world space) lies wholly outside <paramref name="view"/>'s frustum
    /// widened by <paramref name="margin"/> of the viewport on every side; near and far planes are not widened.
    /// Writes the planes into the caller's six-entry array and allocates nothing.
    /// </summary>
    public static bool Outside(Camera view, Bounds box, Plane[] planes, float margin) => ObstacleViews.OutsideWidenedFrustum(view, box, planes, margin);
}
