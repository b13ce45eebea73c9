using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Presentation;

/// <summary>The shipped flight scene with its temporary camera replaced by the flight camera follow.</summary>
public static class FlightCameraScene
{
    public static readonly Vector3 CameraOffset = new(0f, 6f, -14f);
    public const float CameraPitch = 12f;

    public static void Build()
    {
        LaunchPrototypeScene.Build();
        var cameraObject = GameObject.Find("Main Camera")!;
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!.Transform;
        EngineObject.DestroyImmediate(cameraObject.GetComponent<LaunchPrototypeScene.RocketSideCamera>());
        cameraObject.Transform.SetPositionAndRotation(rocket.Position + CameraOffset, Rotations.Euler(CameraPitch, 0f, 0f));
        cameraObject.AddComponent<VerticalCameraFollow>(follow =>
        {
            follow.target = rocket;
            follow.spatialHullRoot = rocket.Find(LaunchPrototypeScene.VisualRootName);
        });
    }
}
