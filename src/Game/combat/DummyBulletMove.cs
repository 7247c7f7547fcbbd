using Engine;

namespace Game.Weapons;

/// <summary>Carries an effect straight along its own forward axis.</summary>
public class DummyBulletMove : Behaviour
{
    public float speed = 10f;

    protected override void LateUpdate() => Transform.Position += Transform.Forward * (speed * Time.DeltaTime);
}
