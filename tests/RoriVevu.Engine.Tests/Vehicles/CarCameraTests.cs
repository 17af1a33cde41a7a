/*
 * Places a car and a chase camera in a scene, runs a few frames and checks where the camera ends
 * up relative to the car. Rig builds the pair, lets a test add more to the scene, and advances two
 * frames so that the camera has taken its place before it is measured. The limits are loose
 * bounds, so the camera can be tuned a little without breaking them.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;
using Xunit;

namespace RoriVevu.Engine.Tests.Vehicles;

public class CarCameraTests
{
    private static (Runtime Rt, SceneNode Car, CarCamera Cam) Rig(Quaternion carRotation, Action<Scene>? more = null)
    {
        SceneNode car = null!;
        CarCamera cam = null!;
        Runtime rt = TestScenes.Run(scene =>
        {
            car = scene.CreateNode("Car");
            car.Position = new Vector3(0f, 10f, 0f);
            car.Rotation = carRotation;
            // The camera is a node of its own, not a child of the car, so it gets its position by
            // following playerCar.
            cam = scene.CreateNode("Camera").AddComponent(new CarCamera { playerCar = car });
            more?.Invoke(scene);
        });
        rt.Advance(2, 1f / 60f);
        return (rt, car, cam);
    }

    [Fact]
    public void Upside_down_at_the_top_of_a_loop_the_camera_stays_on_the_cars_side_of_the_track()
    {
        // The car rides the underside of a slab, roof down.
        (Runtime rt, SceneNode car, CarCamera cam) = Rig(MathUtil.FromEuler(0f, 0f, 180f), scene =>
        {
            SceneNode track = scene.CreateNode("Track");
            // The slab is 1 thick and centred at 11, so its underside is at 10.5, half a unit
            // above the car's origin at 10.
            track.Position = new Vector3(0f, 11f, 0f);
            track.AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 40f) });
        });
        using var _ = rt;
        Vector3 rel = cam.Node.Position - car.Position;
        // Measured along the car's own up, which points at the ground here: more than 1.5 along it
        // means below Y 8.5.
        Assert.True(Vector3.Dot(rel, car.Up) > 1.5f, $"camera at {rel}");
        Assert.True(Vector3.Dot(rel, car.Forward) < -4f, $"camera at {rel}");
        Assert.True(cam.Node.Position.Y < 10.5f, "the camera is in or above the track");
    }

    [Fact]
    public void The_chase_view_sits_high_and_well_back_and_after_a_snap_is_there_at_once()
    {
        (Runtime rt, SceneNode car, CarCamera cam) = Rig(Quaternion.Identity);
        using var _ = rt;
        Vector3 rel = cam.Node.Position - car.Position;
        Assert.True(rel.Y >= 2.7f && rel.Z <= -7f, $"camera at {rel}");
        // The car is put somewhere else (a respawn): one frame later the camera is behind it, not easing from afar or inside it.
        car.Position += new Vector3(30f, 0f, 50f);
        // Without the snap the camera would still be on its way across the jump of 30 and 50 after
        // a single frame.
        cam.Snap();
        rt.Advance(1, 1f / 60f);
        rel = cam.Node.Position - car.Position;
        Assert.True(rel.Y >= 2.7f && rel.Z <= -7f, $"camera at {rel}");
    }

    [Fact]
    public void The_first_camera_change_looks_down_on_the_track_and_the_bumper_view_sits_ahead_of_the_car()
    {
        (Runtime rt, SceneNode car, CarCamera cam) = Rig(Quaternion.Identity);
        using var _ = rt;
        // The modes form a ring: Top comes first, and Chase follows Bumper. The loop further down
        // ends just because Bumper is in that ring.
        cam.ChangeCamera();
        rt.Advance(1, 1f / 60f);
        Assert.Equal(CarCameraMode.Top, cam.Mode);
        Assert.True(cam.Node.Position.Y - car.Position.Y > 5f);

        while (cam.Mode != CarCameraMode.Bumper) cam.ChangeCamera();
        rt.Advance(1, 1f / 60f);
        Vector3 rel = cam.Node.Position - car.Position;
        // The car isn't rotated, so +Z is ahead of it.
        Assert.True(rel.Z > 2.5f, $"bumper camera at {rel}");
        Assert.True(cam.Node.Forward.Z > 0.9f);
        cam.ChangeCamera();
        Assert.Equal(CarCameraMode.Chase, cam.Mode);
    }
}
