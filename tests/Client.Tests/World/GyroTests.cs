/*
 * Exercises two components that turn device gravity into motion, one sliding an object's position
 * and one turning a target's yaw, inside a headless engine host. A test writes the gravity, calls
 * Step to run frames at 30 per second, then reads the transform. Gravity, the enabled flag and the
 * processor type are static, so the constructor and Dispose put them back around a test.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.World;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because these tests write
/// static device state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GyroTests : IDisposable
{
    readonly EngineHost host;
    /// <summary>
    /// Read before a test body can overwrite it, so that Dispose can restore it.
    /// </summary>
    readonly string cpu = SystemInfo.processorType;

    public GyroTests()
    {
        host = EngineHost.CreateHeadless();
        host.MakeCurrent();
        Gyroscope.device.gravity = new Vector3(0, -1, 0);
    }

    public void Dispose()
    {
        Gyroscope.device.gravity = new Vector3(0, -1, 0);
        Gyroscope.device.enabled = false;
        SystemInfo.processorType = cpu;
        host.Dispose();
    }

    void Step(int frames = 1) => host.Step(1f / 30f, frames);

    [Fact]
    public void The_view_slides_only_while_the_device_turns_and_stays_in_its_box()
    {
        var go = new GameObject("background");
        var gyro = go.AddComponent<GyroManager>();
        Step();
        Assert.True(Gyroscope.device.enabled);
        Gyroscope.device.gravity = new Vector3(0.01f, -1, 0);   // under the threshold from rest: nothing
        Step(3);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.False(gyro.isInit);
        // X at 0.02 becomes the baseline: the next reading of 0.07 is 0.05 away, which gives the
        // offset of 5.
        Gyroscope.device.gravity = new Vector3(0.02f, -1, -0.1f);   // the first tilt only starts the readings
        Step();
        Assert.True(gyro.isInit);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Gyroscope.device.gravity = new Vector3(0.07f, -1, -0.1f);   // 0.05 more: offset 5, goal 100 to the side, 10 % of the way
        Step();
        Assert.Equal(5, gyro.mHorizontalOffset);
        Assert.Equal(GyroType.ToRight, gyro.HorizontalGyroType);
        Assert.Equal(10, go.Transform.LocalPosition.X, 3);
        Step(3);                                                    // held still: no direction, no move
        Assert.Equal(GyroType.NoRotate, gyro.HorizontalGyroType);
        Assert.Equal(10, go.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// The gaps are 0.01, 0.02 and 0.03, so the last two cases bracket the limit of 0.025.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0.03f, true)]
    [InlineData(0.04f, 0.02f, true)]    // from rest 0.025 is needed
    [InlineData(0.04f, 0.07f, false)]
    public void Small_changes_do_not_count(float a, float b, bool equal)
    {
        var gyro = new GameObject("g").AddComponent<GyroManager>();
        Assert.Equal(equal, gyro.IsEquals(a, b, true));
    }

    [Fact]
    public void The_camera_tilt_is_clamped_around_zero_and_leaves_on_x86()
    {
        SystemInfo.processorType = "Intel Core";
        var target = new GameObject("rig");
        target.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var tilt = new GameObject("tilt").AddComponent<CameraAutoGyro>();
        tilt.targetTransform = target.Transform;
        Step();
        Assert.Equal(10, CameraSmooth.Wrap360(target.Transform.LocalEulerAngles.Y), 2);   // held at the limit, not around 30
        Gyroscope.device.gravity = new Vector3(-0.5f, -1, 0);
        Step(20);
        float yaw = target.Transform.LocalEulerAngles.Y;
        // A turn below zero can read as a large angle, -5 as 355 for instance, hence the two
        // accepted ranges.
        Assert.True(yaw > 180 || yaw < 10, $"turned toward the tilt ({yaw})");

        // Set before the component is added; the rig then keeps its 30 degrees, where the first
        // one was pulled to 10.
        SystemInfo.processorType = "x86_64 emulated";
        var other = new GameObject("rig2");
        other.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var gone = new GameObject("tilt2").AddComponent<CameraAutoGyro>();
        gone.targetTransform = other.Transform;
        Step(2);
        Assert.False(gone.IsAlive);
        Assert.Equal(30, other.Transform.LocalEulerAngles.Y, 2);
    }
}
