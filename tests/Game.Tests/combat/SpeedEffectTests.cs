/*
 * Checks that an effect object slides along its local Z as a rigidbody speeds up, and sits at -8
 * when the climbing sensors report a wall. The theory builds body, sensors, effect and one child
 * line by hand on a headless host, then reads positions after two frames.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.Weapons;

namespace Game.Tests.Combat;

public class SpeedEffectTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(3f, false, -8f)]
    [InlineData(12.5f, false, -6f)]
    [InlineData(30f, false, -4f)]
    [InlineData(30f, true, -8f)]
    public void TheLines_ComeIntoViewWithSpeed_AndLeaveItNearAWall(float speed, bool wall, float z)
    {
        var body = new GameObject("Body").AddComponent<Rigidbody>();
        body.UseGravity = false;
        var sensors = new GameObject("Sensors").AddComponent<ClimbingSensors>();
        sensors.prevHasWall = wall;
        var effect = new GameObject("SpeedEffect").AddComponent<SpeedEffect>();
        var line = new GameObject("Line").Transform;
        line.SetParent(effect.Transform, false);
        effect.lines.Add(line);
        effect.curRbody = body;
        effect.climbingSensors = sensors;
        // One frame passes with the body at rest, so the speed reaches an effect that already has
        // its references.
        _host.Frame();
        body.Velocity = new Vector3(0f, 0f, speed);
        _host.Frame();
        Assert.Equal(z, effect.Transform.LocalPosition.Z, 3);
        if (speed > effect.velocityForEnableEffect && !wall)
        {
            Assert.InRange(line.LocalPosition.Z, effect.lineLocalZPos - effect.deltaZ, effect.lineLocalZPos + effect.deltaZ);
            // Euler angles read from 0 to 360: were deltaRot 5, a roll of -3 would read 357 and
            // pass the second half.
            float roll = effect.Transform.LocalEulerAngles.Z;
            Assert.True(roll <= effect.deltaRot + 1e-3f || roll >= 360f - effect.deltaRot - 1e-3f, $"roll {roll}");
        }
    }
}
