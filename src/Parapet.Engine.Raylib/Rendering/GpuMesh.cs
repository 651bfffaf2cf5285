using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The GPU copy of an engine mesh: one or more pieces per sub-mesh. A mesh whose vertices change
/// after its first upload is re-uploaded once as a dynamic buffer and from then on only has its
/// vertex data replaced, which is what meshes animated by game code need.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    GpuGeometry[][] parts = [];
    int[][] uploadedTriangles = [];
    int uploadedVertexCount = -1;
    bool dynamic;

    public int Version { get; private set; } = -1;

    public int LastUsedFrame { get; set; }

    /// <summary>False when the engine mesh failed validation; nothing is drawn for it.</summary>
    public bool IsDrawable { get; private set; }

    public int SubMeshCount => parts.Length;

    public ReadOnlySpan<GpuGeometry> Parts(int subMesh) => parts[subMesh];

    public void Refresh(Mesh mesh)
    {
        if (mesh.Version == Version)
        {
            return;
        }
        bool firstUpload = Version == -1;
        Version = mesh.Version;
        if (!mesh.Validate(out var problem))
        {
            Log.Error($"Mesh '{mesh.Name}' is not drawn: {problem}.");
            Release();
            IsDrawable = false;
            return;
        }
        IsDrawable = true;
        if (dynamic && SameLayout(mesh))
        {
            foreach (var subMesh in parts)
            {
                subMesh[0].UpdateVertices(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Colors ?? []);
            }
            return;
        }
        // A change after the first upload means game code animates this mesh.
        dynamic = !firstUpload;
        Release();
        Upload(mesh);
    }

    bool SameLayout(Mesh mesh)
    {
        if (mesh.VertexCount != uploadedVertexCount || mesh.SubMeshCount != parts.Length || mesh.VertexCount > GpuGeometry.MaxVertices)
        {
            return false;
        }
        for (int s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (parts[s].Length != 1 || !ReferenceEquals(tris, uploadedTriangles[s]) || (mesh.Colors is not null) != parts[s][0].HasColors)
            {
                return false;
            }
        }
        return true;
    }

    void Upload(Mesh mesh)
    {
        int count = mesh.SubMeshCount;
        parts = new GpuGeometry[count][];
        uploadedTriangles = new int[count][];
        uploadedVertexCount = mesh.VertexCount;
        var colors = mesh.Colors is { } c && c.Length == mesh.VertexCount ? c : [];
        // A mesh game code keeps reshaping is not checked every frame; it simply keeps both sides.
        bool closed = !dynamic && MeshClosure.IsClosed(mesh);
        for (int s = 0; s < count; s++)
        {
            var tris = mesh.GetTriangles(s);
            uploadedTriangles[s] = tris;
            if (tris.Length == 0)
            {
                parts[s] = [];
            }
            else if (mesh.VertexCount <= GpuGeometry.MaxVertices)
            {
                parts[s] = [GpuGeometry.Upload(mesh.Vertices, mesh.Normals, mesh.Uv, colors, tris, dynamic)];
            }
            else
            {
                parts[s] = UploadSplit(mesh, colors, tris);
            }
            foreach (var part in parts[s])
            {
                part.Closed = closed;
            }
        }
    }

    /// <summary>Cuts a large index list into pieces whose vertices fit 16-bit indices.</summary>
    static GpuGeometry[] UploadSplit(Mesh mesh, Color[] colors, int[] tris)
    {
        var pieces = new List<GpuGeometry>();
        var remap = new Dictionary<int, int>();
        var builder = new GeometryBuilder();
        bool hasNormals = mesh.Normals.Length == mesh.VertexCount;
        bool hasUv = mesh.Uv.Length == mesh.VertexCount;
        for (int i = 0; i < tris.Length; i += 3)
        {
            if (builder.VertexCount + 3 > GpuGeometry.MaxVertices)
            {
                pieces.Add(builder.Upload(dynamic: false));
                builder.Clear();
                remap.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int source = tris[i + k];
                if (!remap.TryGetValue(source, out int target))
                {
                    target = builder.AddVertex(
                        mesh.Vertices[source],
                        hasNormals ? mesh.Normals[source] : Vector3.UnitY,
                        hasUv ? mesh.Uv[source] : Vector2.Zero,
                        colors.Length > 0 ? colors[source] : Color.White);
                    remap[source] = target;
                }
                builder.AddIndex(target);
            }
        }
        if (builder.IndexCount > 0)
        {
            pieces.Add(builder.Upload(dynamic: false));
        }
        return [.. pieces];
    }

    void Release()
    {
        foreach (var subMesh in parts)
        {
            foreach (var piece in subMesh)
            {
                piece.Dispose();
            }
        }
        parts = [];
        uploadedTriangles = [];
        uploadedVertexCount = -1;
    }

    public void Dispose() => Release();
}
