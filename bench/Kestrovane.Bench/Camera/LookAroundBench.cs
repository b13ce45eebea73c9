/*
 * Measures the camera's late update while a collider blocks the orbit the player asks for. Run
 * pins the rocket in the air, places a post on the camera's circle, starts a drag that is never
 * released and repeats the drag every frame. The scene and the two timing probes come from
 * CameraBench, and each sample is the gap between the probes' timestamps in one frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Scenes;

namespace Kestrovane.Bench;

/// <summary>
/// "camera-look-around [FRAMES]": the flight camera's late update while the player holds an orbit that a
/// post on the orbit's arc blocks, so every frame runs the full search of safe angles and sweeps.
/// </summary>
public static class LookAroundBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 1500;
        Preferences.Store = BenchPreferences.ReturningPlayer();
        Preferences.SetInt("Kestrovane.Tutorial.Intro.v1", 1);
        FlightWorldScale.FixedSpatialWorldOverride = true;
        var host = new HeadlessHost(0.02);
        FlightWorldScale.Initialize();
        SceneManager.RegisterScene(CameraBench.SceneName, CameraBench.BuildScene);
        host.LoadScene(CameraBench.SceneName);
        host.RunFrames(400);

        var body = GameObject.Find(LaunchPrototypeScene.RocketName)!.GetComponent<Rigidbody>()!;
        // A kinematic body is not moved by gravity or forces, so the rocket stays at 60 and the
        // post, placed once below, stays on the orbit.
        body.IsKinematic = true;
        body.Position = new Vector3(0f, 60f, 0f);
        // Frames run between the move and the reading of the centre of mass, which goes through
        // the transform.
        host.RunFrames(5);
        var center = body.Transform.TransformPoint(body.CenterOfMass);
        // The offset straight behind the rocket, turned 30° about the vertical: half the camera
        // depth to the side and about 0.87 of it back.
        var arc = Vector3.Transform(new Vector3(0f, 0f, -VerticalCameraFollow.SpatialCameraDepth), Rotations.AngleAxis(30f, Vector3.UnitY));
        GameObject.Create("Post", center + arc, Quaternion.Identity).AddComponent<BoxCollider>(box => box.Size = new Vector3(1f, 8f, 1f));

        var area = GameObject.Find(LaunchPrototypeControls.ScreenThrustAreaName)!.GetComponent<CameraLookDragArea>()!;
        var pointer = new PointerEventData { PointerId = 1, Button = PointerButton.Left };
        // The press must precede the drags. No release follows, so the orbit stays held for the
        // whole run.
        area.OnPointerDown(pointer);
        pointer.Delta = new Vector2(300f, 0f);
        area.OnDrag(pointer);
        // The camera gets 120 frames to come up against the post, the pause gives background
        // compilation time to finish, and 60 more frames run before anything is recorded.
        host.RunFrames(120);
        Thread.Sleep(300);
        host.RunFrames(60);

        var before = GameObject.FindFirstObjectByType<CameraBench.BeforeCamera>()!;
        var after = GameObject.FindFirstObjectByType<CameraBench.AfterCamera>()!;
        var times = new double[frames];
        long allocated = 0;
        for (var i = 0; i < frames; i++)
        {
            // Keep pushing past the post: the goal is re-set to the last clear angle each frame.
            pointer.Delta = new Vector2(i % 2 == 0 ? 40f : 20f, 0f);
            area.OnDrag(pointer);
            host.RunFrame();
            // Both probes ran within the frame just finished, so the two stamps belong together.
            // The result is in milliseconds and is printed as microseconds.
            times[i] = (after.Timestamp - before.Timestamp) * 1000.0 / Stopwatch.Frequency;
            allocated += after.Allocated - before.Allocated;
        }

        Array.Sort(times);
        var follow = GameObject.FindFirstObjectByType<VerticalCameraFollow>()!;
        Console.WriteLine(FormattableString.Invariant(
            $"camera late update with a blocked orbit ({follow.Transform.Position - follow.GameplayProjection!.Transform.Position:F2} from the base pose), {frames} frames: median {times[frames / 2] * 1000:F1} µs, p95 {times[frames * 95 / 100] * 1000:F1} µs, max {times[^1] * 1000:F1} µs, allocated {allocated} bytes"));
        return 0;
    }
}
