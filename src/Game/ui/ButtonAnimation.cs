/*
 * Awake stores the resting scale, Go shrinks from that stored size, so repeated clicks don't
 * compound, and FixedUpdate regrows it while GO is set.
 */
using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>A click's squash: the button shrinks to a fraction and grows back by a factor each physics step.</summary>
public class ButtonAnimation : Behaviour
{
    public float factor = 0.5f;
    public float speed = 1.15f;
    [NonSerialized] public float initial_size_x, initial_size_y;
    [NonSerialized] public bool GO;

    protected override void Awake()
    {
        var s = Transform.LocalScale;
        initial_size_x = s.X;
        initial_size_y = s.Y;
    }

    public void Go()
    {
        GO = true;
        Transform.LocalScale = new Vector3(initial_size_x * factor, initial_size_y * factor, 1f);
    }

    protected override void FixedUpdate()
    {
        if (!GO) return;
        var s = Transform.LocalScale;
        // Only height is tested: with the defaults, 0.5 of full height reaches about 1.006 after
        // five steps, and the sixth restores the exact size.
        if (s.Y < initial_size_y) Transform.LocalScale = new Vector3(s.X * speed, s.Y * speed, 1f);
        else
        {
            Transform.LocalScale = new Vector3(initial_size_x, initial_size_y, 1f);
            GO = false;
        }
    }
}
