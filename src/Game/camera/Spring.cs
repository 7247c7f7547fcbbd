namespace Game.Cameras;

/// <summary>A one-dimensional damped spring.</summary>
public sealed class Spring
{
    public float mass, distance, springConstant, damping, acceleration, velocity, springForce;

    public void Setup(float mass, float distance, float springConstant, float damping)
    {
        this.mass = mass;
        this.distance = distance;
        this.springConstant = springConstant;
        this.damping = damping;
        velocity = 0f;
        acceleration = 0f;
    }

    public void Calculate(float dt)
    {
        // A massless spring would divide by zero and send NaN to the camera; it stays where it is.
        if (mass <= 0f) return;
        springForce = -springConstant * distance - velocity * damping;
        acceleration = springForce / mass;
        velocity += acceleration * dt;
        distance += velocity * dt;
    }
}
