/*
 * Builds small test scenes in code out of game objects, with no template. TryBuild picks a scene
 * by name, and BuildPrimitives fills it with a camera, a sun, a ground, a row of shapes and a
 * caption, using Shape for each mesh and Spin for the one that moves.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver.App.Viewer;

/// <summary>Small scenes that show the engine layer at work (--scene NAME).</summary>
public static class ViewerScenes
{
    /// <summary>
    /// Has to match the cases of TryBuild; a name added to one needs adding to the other.
    /// </summary>
    public static readonly string[] Names = { "viewer" };

    /// <summary>
    /// Returns false for an unknown name and creates nothing. The match is case-sensitive.
    /// </summary>
    public static bool TryBuild(string name)
    {
        switch (name)
        {
            case "viewer":
                BuildPrimitives();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Lit primitives on a ground plane under one sun, with a caption.</summary>
    public static void BuildPrimitives()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.55f, 0.7f, 0.9f);
        camera.clearFlags = CameraClearFlags.SolidColor;
        // Placed before LookAt, which needs the final position to work out the direction.
        cam.transform.position = new Vector3(0f, 4.5f, -11f);
        cam.transform.LookAt(new Vector3(0f, 0.8f, 0f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.1f;
        sun.transform.eulerAngles = new Vector3(50f, 30f, 0f);
        // A global setting, not part of any object, so it stays after the scene's objects are
        // gone.
        RenderSettings.ambientLight = new Color(0.32f, 0.35f, 0.42f);

        var ground = Shape("Ground", PrimitiveType.Plane, new Color(0.42f, 0.55f, 0.33f), Vector3.Zero, Vector3.One * 2f);
        ground.layer = LayerMask.NameToLayer("Ground");

        // The row is spaced 2.25 apart in x, centred on 0. Each y is half the shape's height,
        // which rests it on the ground at y 0: the sphere scaled by 1.2 sits at 0.6. A new scale
        // therefore needs a new y.
        Shape("Cube", PrimitiveType.Cube, new Color(0.85f, 0.25f, 0.2f), new Vector3(-4.5f, 0.5f, 0f), Vector3.One)
            .AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 45f, 0f);
        Shape("Sphere", PrimitiveType.Sphere, new Color(0.25f, 0.45f, 0.9f), new Vector3(-2.25f, 0.6f, 0f), Vector3.One * 1.2f);
        Shape("Capsule", PrimitiveType.Capsule, new Color(0.95f, 0.8f, 0.2f), new Vector3(0f, 1f, 0f), Vector3.One);
        Shape("Cylinder", PrimitiveType.Cylinder, new Color(0.6f, 0.3f, 0.75f), new Vector3(2.25f, 1f, 0f), Vector3.One);
        Shape("Cone", PrimitiveType.Cone, new Color(0.95f, 0.5f, 0.15f), new Vector3(4.5f, 0.5f, 0f), Vector3.One);
        // a marker on +z and one on +x: forward is away from the camera, right is to the right
        Shape("Forward", PrimitiveType.Cube, new Color(0.2f, 0.2f, 0.25f), new Vector3(-1.2f, 0.25f, 5f), new Vector3(0.5f, 0.5f, 2f));
        Shape("Right", PrimitiveType.Sphere, Color.white, new Vector3(6.5f, 0.3f, -2f), Vector3.One * 0.6f);

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.text = "Quiver viewer: box, sphere, capsule, cylinder, cone";
        caption.position = new Vector2(24f, 24f);
        caption.fontSize = 28f;
        caption.color = new Color(0.1f, 0.1f, 0.15f);
    }

    /// <summary>
    /// Each call makes its own material, so recolouring one shape leaves the others alone. The
    /// object is returned for callers to add to, as the cube does with Spin.
    /// </summary>
    private static GameObject Shape(string name, PrimitiveType type, Color color, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SetPrimitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = name, color = color };
        go.transform.position = position;
        go.transform.localScale = scale;
        return go;
    }
}

/// <summary>Turns its object at a constant rate.</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// Degrees per second around each axis; the cube's 45 around y makes a full turn in 8 seconds.
    /// </summary>
    public Vector3 degreesPerSecond;

    /// <summary>
    /// Scaling by the frame time keeps the rate independent of the frame rate: 45 degrees per
    /// second turns 0.75 degrees in a frame of 1/60 second.
    /// </summary>
    protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}
