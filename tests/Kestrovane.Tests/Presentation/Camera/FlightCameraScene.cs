using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Presentation;

/// <summary>
/// The shipped flight scene with the flight camera follow on its main camera: a scene that already carries
/// the follow is used as it is; otherwise its stand-in follow is replaced.
/// </summary>
public static class FlightCameraScene
{
    public static readonly Vector3 CameraOffset = new(0f, 6f, -14f);
    public const float CameraPitch = 12f;

    public static void Build()
    {
        LaunchPrototypeScene.Build();
        var cameraObject = GameObject.Find("Main Camera")!;
        if (cameraObject.GetComponent<VerticalCameraFollow>() is not null)
        {
            return;
        }

        foreach (var component in cameraObject.Components.ToArray())
        {
            if (component is Behaviour and not Engine.Rendering.Camera)
            {
                EngineObject.DestroyImmediate(component);
            }
        }

        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!.Transform;
        cameraObject.Transform.SetPositionAndRotation(rocket.Position + CameraOffset, Rotations.Euler(CameraPitch, 0f, 0f));
        cameraObject.AddComponent<VerticalCameraFollow>(follow =>
        {
            follow.target = rocket;
            follow.spatialHullRoot = rocket.Find(LaunchPrototypeScene.VisualRootName);
        });
    }
}
