/*
 * Redraws a LineRenderer between two transforms from a repeating routine that runs from OnEnable
 * to OnDisable. Each pass picks the arc or the wave by useParabolicEffect, turns every point index
 * into a fraction t from 0 to 1 and asks a static Calculate method for its position. The number of
 * points is set on enabling.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Arena;

namespace Game.Weapons;

/// <summary>
/// A line between two points redrawn every <see cref="updateInterval"/> seconds: an arc raised by
/// <see cref="height"/> in the middle, or a wave along the world x axis (a tongue).
/// </summary>
public class ParabolicLineRenderer : Behaviour
{
    public Transform? startPoint;
    public Transform? endPoint;
    public int resolution = 30;
    public float height = 1f;
    public float updateInterval = 0.5f;
    public float amplitude = 1f;
    public float frequency = 1f;
    public bool useParabolicEffect = true;
    [NonSerialized] public LineRenderer? lineRenderer;
    public EnemyScript? enemyScript;

    [NonSerialized] Routine? redraw;

    protected override void OnEnable()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer != null) lineRenderer.PositionCount = Math.Max(resolution, 2);
        redraw = StartRoutine(Redraw());
    }

    protected override void OnDisable()
    {
        if (lineRenderer != null)
        {
            lineRenderer.PositionCount = 2;
            lineRenderer.SetPosition(0, Vector3.Zero);
            lineRenderer.SetPosition(1, Vector3.Zero);
        }
        StopRoutine(redraw);
        redraw = null;
    }

    System.Collections.IEnumerator Redraw()
    {
        // Built once per run, so a new updateInterval takes effect only after the component is
        // enabled again, whereas the effect flag is read on each pass.
        var wait = new WaitForSeconds(updateInterval);
        while (true)
        {
            if (useParabolicEffect) DrawParabola();
            else DrawTongueEffect();
            yield return wait;
        }
    }

    public void DrawParabola()
    {
        if (enemyScript != null && enemyScript.currentHealth <= 0f)
        {
            GameObject.SetActive(false);
            return;
        }
        if (lineRenderer == null || startPoint == null || endPoint == null) return;
        var start = startPoint.Position;
        var end = endPoint.Position;
        for (int i = 0; i < lineRenderer.PositionCount; i++)
            lineRenderer.SetPosition(i, CalculateParabolicPoint(start, end, height, T(i)));
    }

    public void DrawTongueEffect()
    {
        if (lineRenderer == null || startPoint == null || endPoint == null) return;
        var start = startPoint.Position;
        var end = endPoint.Position;
        for (int i = 0; i < lineRenderer.PositionCount; i++)
            lineRenderer.SetPosition(i, CalculateTonguePoint(start, end, amplitude, frequency, T(i)));
    }

    /// <summary>
    /// With 30 points, index 0 gives 0 and index 29 gives 1; the check avoids dividing by zero for
    /// a single point.
    /// </summary>
    float T(int i) => lineRenderer!.PositionCount > 1 ? i / (float)(lineRenderer.PositionCount - 1) : 0f;

    /// <summary>
    /// The factor 4t(1 − t) is 0 at both ends and 1 at t = 0.5, so a height of 2 lifts the middle
    /// by 2.
    /// </summary>
    public static Vector3 CalculateParabolicPoint(Vector3 start, Vector3 end, float height, float t)
        => start + (end - start) * Mathf.Clamp01(t) + Vectors.Up * (height * 4f * t * (1f - t));

    /// <summary>
    /// The sine offset is 0 at the start. At frequency 1 it peaks at t = 0.25 and is back to 0 at
    /// the end; at frequency 0.25 the last point sits a full amplitude aside.
    /// </summary>
    public static Vector3 CalculateTonguePoint(Vector3 start, Vector3 end, float amplitude, float frequency, float t)
        => start + (end - start) * Mathf.Clamp01(t) + Vectors.Right * (MathF.Sin(2f * MathF.PI * frequency * t) * amplitude);
}
