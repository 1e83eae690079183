using System.Numerics;

namespace Quiver.Platform.Tests.Rendering.Particles;

/// <summary>A headless loop at 60 frames a second with a main camera at (0, 0, -10) looking along +z.</summary>
internal sealed class EffectScene : IDisposable
{
    public EffectScene(int seed = 0)
    {
        Host = new HeadlessHost(random: new XorShiftRandom(seed));
        Camera = new GameObject("Main Camera") { tag = Platform.Camera.MainCameraTag }.AddComponent<Camera>();
        Camera.transform.position = new Vector3(0f, 0f, -10f);
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of unscaled time.</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Host.FrameTime));

    /// <summary>A stopped system with no emission of its own, for tests to set up.</summary>
    public ParticleSystem NewSystem(string name = "Effect")
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.rateOverTime = 0f;
        ps.startLifetime = 10f;
        ps.playOnAwake = false;
        return ps;
    }

    /// <summary>The triangles of <paramref name="mesh"/> (drawn by <paramref name="r"/>) that have area, in world space.</summary>
    public static List<(Vector3 a, Vector3 b, Vector3 c)> WorldTriangles(Mesh mesh, Renderer r)
    {
        var m = r.transform.localToWorldMatrix;
        var v = mesh.vertices;
        var t = mesh.triangles;
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], m);
            var b = Vector3.Transform(v[t[i + 1]], m);
            var c = Vector3.Transform(v[t[i + 2]], m);
            if (Vector3.Cross(b - a, c - a).LengthSquared() > 1e-10f) list.Add((a, b, c));
        }
        return list;
    }

    /// <summary>Front faces wind clockwise seen from outside: (b - a) x (c - a) points at the viewer.</summary>
    public static bool FacesViewer((Vector3 a, Vector3 b, Vector3 c) tri, Vector3 eye) =>
        Vector3.Dot(Vector3.Cross(tri.b - tri.a, tri.c - tri.a), eye - tri.a) > 0f;

    public void Dispose() => Host.Dispose();
}
