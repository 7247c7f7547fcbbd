/*
 * Pairs a camera state index with its distance, offsets, angle and field of view, as serializable
 * data with defaults for new entries.
 */
namespace Game.Cameras;

/// <summary>Camera state index.</summary>
public enum CameraTransition { Ground = 0, Wall = 1, Fly = 2, Glide = 3, Shoot = 4, CroushShoot = 5, Rotating = 6 }

/// <summary>One camera state's boom and lens.</summary>
[Serializable]
public sealed class CameraStates
{
    public CameraTransition transition;
    public bool autoRotate;
    public float distance = 5f;
    public float height = 1f;
    public float left = 1f;
    public float angle = 20f;
    public float fov = 60f;
}
