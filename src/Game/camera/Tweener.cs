using Engine;

namespace Game.Cameras;

/// <summary>The camera tweener under the camera root: it keeps tweens and ends the finished ones; no tween kind exists.</summary>
public sealed class Tweener : Behaviour
{
    public sealed class CameraTween
    {
        public Transform? Target;
        public float Time;
        public float Timeout;
        public Action? Finished;

        public void Update(float dt) => Time += dt;
    }

    [NonSerialized] public readonly List<CameraTween> tweens = new();

    public static Tweener Instance => CameraInstance.CreateInstance<Tweener>("Tweener");

    protected override void FixedUpdate()
    {
        for (int i = tweens.Count - 1; i >= 0; i--)
        {
            var tw = tweens[i];
            tw.Update(Engine.Time.DeltaTime);
            if (tw.Time > tw.Timeout) continue;
            tw.Finished?.Invoke();
            tweens.RemoveAt(i);
        }
    }
}
