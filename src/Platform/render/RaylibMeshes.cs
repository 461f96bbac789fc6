/*
 * Builds GPU meshes from shape descriptions, either through raylib's generators or from the
 * caller's own vertex and index arrays. Build picks the route by shape: flat-sided shapes come
 * back as generated, curved ones may have their normals rewritten face by face, and custom data is
 * copied into newly allocated raylib arrays and then uploaded. No state is kept between calls, and
 * nothing here frees a returned mesh, so that falls to the caller.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace SunsideDock.Platform;

/// <summary>Turns mesh descriptions into uploaded raylib meshes. Needs a window (an OpenGL context).</summary>
internal static unsafe class RaylibMeshes
{
    private const int NormalBuffer = 2;   // raylib's VBO slot for normals

    /// <summary>
    /// Smooth is read only for the shapes that break out of the switch. The cases that return
    /// directly ignore it, and a custom mesh is smooth or flat depending on whether it brings
    /// normals.
    /// </summary>
    public static RlMesh Build(Mesh d)
    {
        RlMesh m;
        switch (d.Shape)
        {
            case MeshShape.Cube: return GenMeshCube(d.A, d.B, d.C);               // already one normal per face
            case MeshShape.Plane: return GenMeshPlane(d.A, d.B, d.I, d.J);
            case MeshShape.Polygon: return GenMeshPoly(d.I, d.A);
            case MeshShape.Custom: return BuildCustom(d);
            case MeshShape.Sphere: m = GenMeshSphere(d.A, d.I, d.J); break;
            case MeshShape.HemiSphere: m = GenMeshHemiSphere(d.A, d.I, d.J); break;
            case MeshShape.Cylinder: m = GenMeshCylinder(d.A, d.B, d.I); break;
            case MeshShape.Cone: m = GenMeshCone(d.A, d.B, d.I); break;
            // The generator takes the tube/ring ratio and the outer diameter.
            case MeshShape.Torus: m = GenMeshTorus(d.B / d.A, 2f * d.A, d.I, d.J); break;
            case MeshShape.Knot: m = GenMeshKnot(d.A, d.B, d.I, d.J); break;
            default: throw new ArgumentOutOfRangeException(nameof(d), d.Shape, "Unknown mesh shape.");
        }
        if (!d.Smooth) FlattenGenerated(ref m);
        return m;
    }

    /// <summary>
    /// Gives every triangle of a generated (unindexed) mesh its face normal. The face normal is turned to agree
    /// with the generator's normals, so the result does not depend on the generator's winding.
    /// </summary>
    private static void FlattenGenerated(ref RlMesh m)
    {
        // The loop below treats each run of three vertices as one triangle, which holds only
        // without an index buffer.
        if (m.Indices != null || m.Normals == null || m.VertexCount < 3) return;
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        for (int i = 0; i + 2 < m.VertexCount; i += 3)
        {
            // The sum serves as the outward reference, so it must be taken before the three
            // normals are overwritten.
            var smooth = n[i] + n[i + 1] + n[i + 2];
            var face = Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]);
            if (face.LengthSquared() < 1e-20f) face = smooth;      // a sliver at a pole
            if (Vector3.Dot(face, smooth) < 0f) face = -face;
            // Without any usable direction the generator's normals stay, as normalising a zero
            // vector would give NaN.
            if (face.LengthSquared() < 1e-20f) continue;
            face = Vector3.Normalize(face);
            n[i] = n[i + 1] = n[i + 2] = face;
        }
        // The generator has already uploaded the mesh, so the changed normals must be sent again:
        // 12 bytes per vertex, 432 for 36 vertices.
        UpdateMeshBuffer(m, NormalBuffer, m.Normals, m.VertexCount * 3 * sizeof(float), 0);
    }

    private static RlMesh BuildCustom(Mesh d)
    {
        var verts = d.CustomVertices!;
        var idx = d.CustomIndices!;
        var uvs = d.CustomUvs;
        var colors = d.CustomColors;
        RlMesh m;
        if (d.CustomNormals is { } normals)
        {
            m = new RlMesh(verts.Length, idx.Length / 3);
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
            if (colors is not null) m.AllocColors();
            var pv = m.VerticesAs<Vector3>();
            var pn = m.NormalsAs<Vector3>();
            var pt = m.TexCoordsAs<Vector2>();
            for (int i = 0; i < verts.Length; i++)
            {
                pv[i] = verts[i];
                // A normal of near-zero length becomes straight up instead of NaN.
                pn[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
                pt[i] = uvs is null ? Vector2.Zero : uvs[i];
            }
            if (colors is not null)
            {
                var pc = m.ColorsAs<Raylib_cs.Color>();
                for (int i = 0; i < verts.Length; i++) pc[i] = RaylibConvert.ToRaylib(colors[i]);
            }
            var pi = m.IndicesAs<ushort>();
            for (int i = 0; i < idx.Length; i++) pi[i] = (ushort)idx[i];
        }
        else
        {
            // Flat: three vertices of its own per triangle, all with the triangle's normal.
            m = new RlMesh(idx.Length, idx.Length / 3);
            // No index array is allocated, so vertices are drawn in order: a quad with 4 vertices
            // and 6 indices becomes 6 vertices.
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords();
            if (colors is not null) m.AllocColors();
            var pv = m.VerticesAs<Vector3>();
            var pn = m.NormalsAs<Vector3>();
            var pt = m.TexCoordsAs<Vector2>();
            var pc = colors is null ? default : m.ColorsAs<Raylib_cs.Color>();
            for (int t = 0; t < idx.Length; t += 3)
            {
                // Winding alone decides the side here: corners (0,0,0), (1,0,0), (0,1,0) give a
                // normal along +Z, and swapping the last two turns it to -Z.
                var face = Vector3.Cross(verts[idx[t + 1]] - verts[idx[t]], verts[idx[t + 2]] - verts[idx[t]]);
                face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.UnitY;
                for (int k = 0; k < 3; k++)
                {
                    int src = idx[t + k];
                    pv[t + k] = verts[src];
                    pn[t + k] = face;
                    pt[t + k] = uvs is null ? Vector2.Zero : uvs[src];
                    if (colors is not null) pc[t + k] = RaylibConvert.ToRaylib(colors[src]);
                }
            }
        }
        // Uploading comes last because it sends the arrays as they stand; false asks for static
        // buffers.
        UploadMesh(ref m, false);
        return m;
    }
}
