using System.Numerics;
using Raylib_cs;
using Sightline.Engine.Rendering;
using EngineColor = Sightline.Engine.Color;
using Camera = Sightline.Engine.Rendering.Camera;
using Material = Sightline.Engine.Rendering.Material;
using Mesh = Sightline.Engine.Rendering.Mesh;
using Bounds = Sightline.Engine.Rendering.Bounds;

namespace Sightline.Desktop.Rendering;

/// <summary>
/// Draws every live renderer through a camera: opaque meshes first with depth, then transparent meshes,
/// particles and trails back to front without depth writes. Lighting is one sun per triangle (flat), worked
/// out here on the CPU, plus the material's rim colour on faces seen edge-on.
/// </summary>
public sealed class SceneRenderer
{
    private const float Ambient = 0.5f;
    private const float Diffuse = 0.5f;
    /// <summary>
    /// Points from the surface towards the sun, and has unit length so that its dot product with a
    /// face normal is the cosine of the angle between them.
    /// </summary>
    private static readonly Vector3 ToSun = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.45f));

    // PERF: the transparent queue is reused every frame and only grows.
    private Renderer[] _queue = new Renderer[64];
    /// <summary>
    /// Parallel to _queue: the key at an index belongs to the renderer at the same index, and both
    /// arrays must keep the same length.
    /// </summary>
    private float[] _queueKeys = new float[64];
    private int _queued;

    // The view box of the frame being drawn, for skipping meshes wholly outside it.
    private Vector3 _eye, _right, _up;
    private float _halfWidth, _halfHeight;

    /// <summary>
    /// Starts again at zero with each Draw, so after several cameras it holds the last one's count.
    /// Meshes skipped by the view test add nothing.
    /// </summary>
    public int TrianglesDrawn { get; private set; }

    public unsafe void Draw(Camera camera)
    {
        TrianglesDrawn = 0;
        // Flushes whatever was batched earlier, so that it is drawn with the matrices it was meant
        // for.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var projection = camera.ProjectionMatrix;
        // System.Numerics keeps row vectors in row order, which is the column order OpenGL reads.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = camera.WorldToCameraMatrix;
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        // The view box has to be stored before the renderer loop, because DrawMesh tests against
        // it.
        var rotation = camera.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = camera.Transform.Position;
        (_eye, _right, _up) = (eye, right, up);
        // The orthographic size is half the view's height: a size of 5 with an aspect of 1.6 gives
        // a box reaching 5 up and 8 sideways from the eye.
        _halfHeight = camera.OrthographicSize;
        _halfWidth = _halfHeight * camera.Aspect;

        _queued = 0;
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The key is the distance along the view direction, less a thousandth per sorting
            // order. At depth 10, order 5 gives 9.995 and so is drawn after, and over, order 0.
            if (r is MeshRenderer mr && mr.Material.Shading == Shading.Opaque)
                DrawMesh(mr, forward);
            else
                Enqueue(r, Vector3.Dot(r.Transform.Position - eye, forward) - r.sortingOrder * 1e-3f);
        }

        // The opaque triangles must reach the card while depth writes are still on; turning the
        // mask off first would apply to them too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Farthest first.
        Array.Sort(_queueKeys, _queue, 0, _queued);
        // The sort is ascending, so walking from the end gives the farthest first. Entries past
        // _queued are leftovers of the array's size and stay out of the sort.
        for (var i = _queued - 1; i >= 0; i--)
        {
            switch (_queue[i])
            {
                case MeshRenderer mr: DrawMesh(mr, forward); break;
                case ParticleSystem ps: DrawParticles(ps, right, up); break;
                case TrailRenderer tr: DrawTrail(tr, forward); break;
            }
            // Drops the reference, so the reused array does not keep a destroyed renderer alive.
            _queue[i] = null!;
        }
        // Same rule as above, the other way round: the transparent triangles go out before depth
        // writes come back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        // Only the projection was pushed, so only it is popped; the model-view matrix is left as
        // identity, ready for drawing in window coordinates.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void Enqueue(Renderer r, float depth)
    {
        if (_queued == _queue.Length)
        {
            // Both arrays double together, 64 to 128 and so on, which keeps the pairs aligned for
            // Array.Sort.
            Array.Resize(ref _queue, _queue.Length * 2);
            Array.Resize(ref _queueKeys, _queueKeys.Length * 2);
        }
        _queue[_queued] = r;
        _queueKeys[_queued] = depth;
        _queued++;
    }

    private void DrawMesh(MeshRenderer renderer, Vector3 viewForward)
    {
        var mesh = renderer.Filter?.Mesh;
        if (mesh == null || mesh.IndexCount == 0)
            return;
        var material = renderer.Material;
        var world = renderer.Transform.LocalToWorldMatrix;
        if (IsOutsideView(mesh.Bounds, world))
            return;
        var vertices = mesh.Vertices;
        var indices = mesh.Triangles;
        var colors = mesh.Colors;
        var uvs = mesh.UVs;
        var textured = material.MainTexture != null && mesh.HasUVs;
        var textureId = textured ? TextureCache.Get(material.MainTexture!).Id : Rlgl.GetTextureIdDefault();
        var tint = material.Color;
        var rim = material.RimColor;
        var st = material.TextureScaleOffset;
        // PERF: an opaque convex solid's far side is hidden behind its near side: about half its triangles are
        // never sent. Outward is away from the solid's centre, whichever way a triangle winds.
        var cullBack = mesh.IsConvexSolid && material.Shading == Shading.Opaque;
        var centre = Vector3.Transform(Vector3.Zero, world);

        const int TrianglesPerBatch = 2048;
        for (var start = 0; start < indices.Length; start += TrianglesPerBatch * 3)
        {
            var end = Math.Min(indices.Length, start + TrianglesPerBatch * 3);
            Rlgl.CheckRenderBatchLimit(end - start);
            BeginTriangles(textureId);
            for (var t = start; t < end; t += 3)
            {
                int i0 = indices[t], i1 = indices[t + 1], i2 = indices[t + 2];
                var a = Vector3.Transform(vertices[i0], world);
                var b = Vector3.Transform(vertices[i1], world);
                var c = Vector3.Transform(vertices[i2], world);
                var n = Vector3.Cross(b - a, c - a);
                if (cullBack && IsFarSide(n, a + b + c - 3f * centre, viewForward))
                {
                    TrianglesDrawn--;
                    continue;
                }
                var length = n.Length();
                n = length > 1e-12f ? n / length : -viewForward;
                // Meshes may wind either way: light the side that faces the camera.
                if (Vector3.Dot(n, viewForward) > 0)
                    n = -n;
                var light = Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(n, ToSun));
                var edge = 1f - MathF.Abs(Vector3.Dot(n, viewForward));
                edge *= edge;
                if (colors.IsEmpty)
                {
                    // PERF: one colour per flat triangle; Raylib keeps it for the following vertices.
                    SetColor(tint, light, rim, edge);
                    Vertex(a, i0, uvs, st, textured);
                    Vertex(b, i1, uvs, st, textured);
                    Vertex(c, i2, uvs, st, textured);
                }
                else
                {
                    SetColor(tint * colors[i0], light, rim, edge);
                    Vertex(a, i0, uvs, st, textured);
                    SetColor(tint * colors[i1], light, rim, edge);
                    Vertex(b, i1, uvs, st, textured);
                    SetColor(tint * colors[i2], light, rim, edge);
                    Vertex(c, i2, uvs, st, textured);
                }
            }
            Rlgl.End();
            TrianglesDrawn += (end - start) / 3;
        }
    }

    /// <summary>
    /// Whether a triangle of a convex solid (normal n either way round, <paramref name="fromCentre"/> pointing from
    /// the centre toward it) faces away from the camera looking along <paramref name="viewForward"/>.
    /// </summary>
    private static bool IsFarSide(Vector3 n, Vector3 fromCentre, Vector3 viewForward)
    {
        if (Vector3.Dot(n, fromCentre) < 0f)
            n = -n;
        return Vector3.Dot(n, viewForward) > 0f;
    }

    // PERF: a bounding sphere against the orthographic view box; levels larger than the screen skip most walls.
    private bool IsOutsideView(Bounds bounds, Matrix4x4 world)
    {
        var centre = Vector3.Transform(bounds.Center, world);
        var e = bounds.Extents;
        // Each extent is scaled by the length of its world axis and the three are summed. The sum
        // is at least the distance to the farthest corner (3 against 1.73 for a unit-extent cube),
        // so a visible mesh is not dropped.
        var radius = (MathF.Abs(e.X) * new Vector3(world.M11, world.M12, world.M13).Length()
            + MathF.Abs(e.Y) * new Vector3(world.M21, world.M22, world.M23).Length()
            + MathF.Abs(e.Z) * new Vector3(world.M31, world.M32, world.M33).Length());
        var d = centre - _eye;
        return MathF.Abs(Vector3.Dot(d, _right)) > _halfWidth + radius || MathF.Abs(Vector3.Dot(d, _up)) > _halfHeight + radius;
    }

    /// <summary>
    /// The rim is added after lighting, so it shows at full strength in shade too. Alpha comes from
    /// the base colour alone.
    /// </summary>
    private static void SetColor(EngineColor c, float light, EngineColor rim, float edge) =>
        Rlgl.Color4ub(
            ToByte(c.R * light + rim.R * edge),
            ToByte(c.G * light + rim.G * edge),
            ToByte(c.B * light + rim.B * edge),
            ToByte(c.A));

    private static void Vertex(Vector3 p, int index, ReadOnlySpan<Vector2> uvs, Vector4 st, bool textured)
    {
        if (textured)
        {
            var uv = uvs[index];
            // X and Y of st scale the coordinate, Z and W shift it. It must be set before the
            // position, since Vertex3f takes the current values.
            Rlgl.TexCoord2f(uv.X * st.X + st.Z, uv.Y * st.Y + st.W);
        }
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        if (particles.IsEmpty)
            return;
        var tint = system.Material.Color;
        Rlgl.CheckRenderBatchLimit(particles.Length * 6);
        BeginTriangles(Rlgl.GetTextureIdDefault());
        foreach (ref readonly var p in particles)
        {
            // Each particle is a square spanned by the camera's right and up, so it faces the
            // viewer. Size is the full edge, hence the half.
            var c = tint * system.ColorOf(p);
            var h = p.Size * 0.5f;
            var dx = right * h;
            var dy = up * h;
            Quad(p.Position - dx - dy, p.Position + dx - dy, p.Position + dx + dy, p.Position - dx + dy, c, c);
        }
        Rlgl.End();
        TrianglesDrawn += particles.Length * 2;
    }

    private void DrawTrail(TrailRenderer trail, Vector3 viewForward)
    {
        var count = trail.PointCount;
        if (count < 2)
            return;
        var tint = trail.Material.Color;
        Rlgl.CheckRenderBatchLimit(count * 6);
        BeginTriangles(Rlgl.GetTextureIdDefault());
        var previous = trail.GetPosition(0);
        for (var i = 1; i < count; i++)
        {
            var current = trail.GetPosition(i);
            var along = current - previous;
            // Perpendicular to both the segment and the view, so the ribbon turns its flat side to
            // the camera.
            var side = Vector3.Cross(along, viewForward);
            var length = side.Length();
            // The cross product vanishes when two points coincide or the segment runs along the
            // view; such a segment is skipped, yet previous still moves on.
            if (length > 1e-6f)
            {
                side /= length;
                var s0 = side * (trail.WidthAt(i - 1) * 0.5f);
                var s1 = side * (trail.WidthAt(i) * 0.5f);
                var c0 = tint * trail.ColorAt(i - 1);
                var c1 = tint * trail.ColorAt(i);
                Quad(previous - s0, current - s1, current + s1, previous + s0, c0, c1);
                TrianglesDrawn += 2;
            }
            previous = current;
        }
        Rlgl.End();
    }

    // A texture change opens a new batch entry without setting its draw mode, and a mode change resets the
    // entry's texture; setting the texture on both sides of Begin leaves both right.
    private static void BeginTriangles(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }

    // Corners a and d take colour ca, b and c take cb.
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, EngineColor ca, EngineColor cb)
    {
        // Two triangles, abc and acd, share the diagonal: the six vertices per quad that callers
        // reserve room for.
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cb);
        Vertex(a, ca);
        Vertex(c, cb);
        Vertex(d, ca);
    }

    private static void Vertex(Vector3 p, EngineColor c)
    {
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Adding a half rounds to nearest: 0.5 becomes 128, and 1 stays 255. The clamp stops bright
    /// sums from wrapping round.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
