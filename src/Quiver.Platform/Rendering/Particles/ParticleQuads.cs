using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// The particle system's drawing: one camera-facing quad per live particle, written into the effect mesh's
/// arrays, which grow by doubling and are reused, so a steady system allocates nothing per frame.
/// </summary>
internal sealed class ParticleQuads
{
    // the mesh's arrays, grown by doubling; quads past the live count collapse to a point
    private Vector3[] mVerts = Array.Empty<Vector3>();
    private Vector3[] mNormals = Array.Empty<Vector3>();
    private Color[] mColors = Array.Empty<Color>();
    private int mBuilt;

    /// <summary>Writes one camera-facing quad per live particle of <paramref name="system"/> into the mesh.</summary>
    public void Build(ParticleSystem system, EffectMesh? draw, ParticleSystem.Particle[] particles, int count)
    {
        if (draw is null) return;
        if (count == 0)
        {
            mBuilt = 0;
            draw.Show(false);
            return;
        }
        if (!Matrix4x4.Invert(draw.Space.localToWorldMatrix, out var worldToDraw))
        {
            draw.Show(false); // scaled to nothing
            return;
        }
        Reserve(draw, count);

        EffectMesh.ViewOf(out _, out var camRot);
        // camera axes in the drawing object's space; the quads stay square on screen
        var right = Vector3.TransformNormal(Vector3.Transform(Vector3.UnitX, camRot), worldToDraw);
        var up = Vector3.TransformNormal(Vector3.Transform(Vector3.UnitY, camRot), worldToDraw);
        var forward = Vector3.TransformNormal(Vector3.Transform(Vector3.UnitZ, camRot), worldToDraw);
        var normal = Vector3.Transform(-Vector3.Transform(Vector3.UnitZ, camRot), Quaternion.Inverse(draw.Space.rotation));
        bool local = system.simulationSpace == ParticleSystemSimulationSpace.Local;
        var simToDraw = local ? system.transform.localToWorldMatrix * worldToDraw : worldToDraw;
        float lengthScale = system.lengthScale;

        var v = mVerts;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var c = Vector3.Transform(p.Position, simToDraw);
            float h = system.SizeAt(p) * 0.5f;
            var r = right * h;
            var u = up * h;
            if (lengthScale > 0f) Stretch(Vector3.TransformNormal(p.Velocity, simToDraw), forward, h, lengthScale, ref r, ref u);
            int k = i * 4;
            // top left, top right, bottom right, bottom left: clockwise as the camera sees it
            v[k] = c - r + u;
            v[k + 1] = c + r + u;
            v[k + 2] = c + r - u;
            v[k + 3] = c - r - u;
            var col = system.ColorAt(p);
            mColors[k] = col; mColors[k + 1] = col; mColors[k + 2] = col; mColors[k + 3] = col;
            mNormals[k] = normal; mNormals[k + 1] = normal; mNormals[k + 2] = normal; mNormals[k + 3] = normal;
        }
        for (int i = count * 4; i < mBuilt * 4; i++) v[i] = Vector3.Zero;
        mBuilt = count;

        var mesh = draw.Mesh;
        mesh.vertices = v;
        mesh.normals = mNormals;
        mesh.colors = mColors;
        draw.Show(true);
    }

    /// <summary>Lays the quad along the particle's motion, <paramref name="lengthScale"/> times its speed longer, still facing the camera.</summary>
    private static void Stretch(Vector3 velocity, Vector3 forward, float h, float lengthScale, ref Vector3 r, ref Vector3 u)
    {
        float speed = velocity.Length();
        if (speed < 1e-5f) return;
        var axis = velocity / speed;
        var side = Vector3.Cross(axis, forward);
        float len = side.Length();
        if (len < 1e-5f) return; // moving straight along the line of sight: a plain square
        r = side / len * h;
        u = axis * (h + speed * lengthScale * 0.5f);
    }

    /// <summary>Grows the mesh to hold <paramref name="quads"/> quads; allocates only when it grows.</summary>
    private void Reserve(EffectMesh draw, int quads)
    {
        int have = mVerts.Length / 4;
        if (quads <= have) return;
        int n = Math.Min(Math.Max(16, have * 2), ParticleSystem.MaxParticlesLimit);
        while (n < quads) n = Math.Min(n * 2, ParticleSystem.MaxParticlesLimit);
        Array.Resize(ref mVerts, n * 4);
        Array.Resize(ref mNormals, n * 4);
        Array.Resize(ref mColors, n * 4);
        var uv = new Vector2[n * 4];
        var tris = new int[n * 6];
        for (int q = 0; q < n; q++)
        {
            int k = q * 4;
            uv[k] = new Vector2(0f, 1f); uv[k + 1] = new Vector2(1f, 1f); uv[k + 2] = new Vector2(1f, 0f); uv[k + 3] = new Vector2(0f, 0f);
            int t = q * 6;
            tris[t] = k; tris[t + 1] = k + 1; tris[t + 2] = k + 2;
            tris[t + 3] = k; tris[t + 4] = k + 2; tris[t + 5] = k + 3;
        }
        var mesh = draw.Mesh;
        mesh.vertices = mVerts;
        mesh.uv = uv;
        mesh.triangles = tris;
    }
}
