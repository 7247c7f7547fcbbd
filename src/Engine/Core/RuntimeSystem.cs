namespace Engine;

/// <summary>
/// An engine service stepped by the frame loop (physics, animation, input, UI, tweens, rendering).
/// Override only the phases the system needs; systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class RuntimeSystem : IDisposable
{
    public virtual int Order => 0;

    /// <summary>Before anything else in a frame: poll input, dispatch pointer events.</summary>
    public virtual void OnFrameStart() { }

    /// <summary>After the physics-step handlers of one fixed step: simulate, then report contacts and triggers.</summary>
    public virtual void OnPhysicsStep(float fixedDeltaTime) { }

    /// <summary>After the update handlers.</summary>
    public virtual void OnUpdate() { }

    /// <summary>After routines and delayed calls: state machines, events, root motion, IK.</summary>
    public virtual void OnAnimate(float deltaTime) { }

    /// <summary>After the after-update handlers.</summary>
    public virtual void OnLateUpdate() { }

    /// <summary>Drawing; the headless host has no system that draws.</summary>
    public virtual void OnRender() { }

    /// <summary>After end-of-frame routines, before destroyed objects are flushed.</summary>
    public virtual void OnEndOfFrame() { }

    /// <summary>Before the active scene's objects are destroyed for a load.</summary>
    public virtual void OnSceneUnloading(Scene scene) { }

    public virtual void Dispose() { }
}
