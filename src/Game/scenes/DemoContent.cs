/*
 * Builds the light, ground, boxes and camera a demo scene is put together from. Each call creates
 * a new object and returns it or its component for further changes. The calls do not depend on one
 * another, but Sun also writes the shared RenderSettings.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>Small builders shared by the code-built demo scenes.</summary>
internal static class DemoContent
{
    public static Light Sun(Quaternion rotation)
    {
        var go = new GameObject("Sun");
        go.Transform.Rotation = rotation;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        RenderSettings.Sun = light;
        return light;
    }

    public static GameObject Ground(Color colour, float scale)
    {
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new Material("Ground") { Color = colour });
        ground.Transform.LocalScale = new Vector3(scale, 1f, scale);
        // A mask of Default alone, as the controls demo gives its camera rig, leaves this layer
        // out.
        ground.Layer = Layers.Terrain;
        return ground;
    }

    /// <summary>
    /// Position is the box's centre, so a box 6 high stands on ground at height 0 when its Y is 3.
    /// </summary>
    public static GameObject Box(Vector3 position, Vector3 size, Color colour, float yaw)
    {
        var box = Primitives.Create(PrimitiveType.Cube, "Box", new Material("Box") { Color = colour });
        box.Transform.Position = position;
        box.Transform.LocalScale = size;
        box.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        return box;
    }

    public static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 500f;
        return cam;
    }
}
