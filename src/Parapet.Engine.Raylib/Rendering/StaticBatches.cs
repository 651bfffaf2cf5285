using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Static renderers merged into large world-space meshes, one set per material and shadow mode
/// and per cell of the ground plan, so a level of thousands of pieces draws in a few calls and
/// whole cells can still be culled. Renderers with a far mesh are merged twice, once with each
/// mesh, and the picture draws the far set while the camera is farther than the far distance
/// from every piece of the cell. Rebuilt when a static renderer comes, goes or changes; a
/// static piece that keeps moving is taken out and drawn as a moving one.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    public const float CellSize = 64f;

    /// <summary>
    /// A material with fewer triangles than this in a cell (a far skyline's one box, a lone
    /// post) is merged over a cell of <see cref="SparseCellSize"/> instead: every draw has a fixed
    /// cost in a software GL's front end, which a handful of triangles does not repay.
    /// </summary>
    public const int SparseTriangles = 200;

    public const float SparseCellSize = CellSize * 4f;

    readonly List<StaticBatch> batches = [];
    readonly StaticMembers members = new();

    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>The renderers marked static that are drawn as moving ones, because they moved.</summary>
    public IReadOnlyList<MeshRenderer> Demoted => members.Demoted;

    public int RebuildCount { get; private set; }

    /// <summary>Brings the batches up to date with the registry; returns true when it rebuilt them.</summary>
    public bool Update(RenderRegistry registry)
    {
        if (!members.Changed(registry))
        {
            return false;
        }
        Rebuild(registry);
        return true;
    }

    void Rebuild(RenderRegistry registry)
    {
        RebuildCount++;
        Release();
        members.Refresh(registry);
        var parts = new List<Part>();
        var triangles = new Dictionary<BatchKey, int>();
        var closedMeshes = new Dictionary<Mesh, bool>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < members.Members.Count; i++)
        {
            var renderer = members.Members[i];
            var mesh = renderer.Mesh!;
            if (!mesh.Validate(out var problem))
            {
                Log.Error($"Mesh '{mesh.Name}' of '{renderer.Name}' is not drawn: {problem}.");
                continue;
            }
            var far = renderer.FarMesh;
            if (far is not null && !far.Validate(out var farProblem))
            {
                Log.Error($"Far mesh '{far.Name}' of '{renderer.Name}' is not drawn: {farProblem}.");
                far = null;
            }
            // A far mesh that never takes over (no distance, or an invalid one) is not merged at all.
            float farDistance = far is not null && renderer.FarDistance >= 0f ? renderer.FarDistance : float.PositiveInfinity;
            if (float.IsPositiveInfinity(farDistance))
            {
                far = null;
            }
            var world = renderer.Transform.LocalToWorld;
            var center = mesh.Bounds.Transformed(world).Center;
            if (!closedMeshes.TryGetValue(mesh, out bool closed))
            {
                closed = MeshClosure.IsClosed(mesh);
                closedMeshes[mesh] = closed;
            }
            for (int m = 0; m < renderer.Materials.Count; m++)
            {
                var material = renderer.Materials[m];
                if (material is null)
                {
                    continue;
                }
                int subMesh = Math.Min(m, mesh.SubMeshCount - 1);
                var key = new BatchKey(material, renderer.ShadowCasting, Cell(center.X, CellSize), Cell(center.Z, CellSize), closed, CellSize, farDistance);
                triangles[key] = triangles.GetValueOrDefault(key) + mesh.GetTriangles(subMesh).Length / 3;
                parts.Add(new Part(key, center, mesh, far, subMesh, world, renderer.SceneObject.Layer));
            }
        }
        var groups = new Dictionary<BatchKey, GroupBuilder>();
        foreach (var part in parts)
        {
            var key = part.Key;
            if (triangles[key] < SparseTriangles)
            {
                key = key with { CellX = Cell(part.Center.X, SparseCellSize), CellZ = Cell(part.Center.Z, SparseCellSize), Size = SparseCellSize };
            }
            if (!groups.TryGetValue(key, out var group))
            {
                group = new GroupBuilder(key);
                groups[key] = group;
            }
            group.Add(part.Mesh, part.FarMesh, part.SubMesh, part.World, part.Layer);
        }
        foreach (var group in groups.Values)
        {
            group.Finish(batches);
        }
    }

    static int Cell(float coordinate, float size) => (int)MathF.Floor(coordinate / size);

    void Release()
    {
        foreach (var batch in batches)
        {
            batch.Geometry.Dispose();
        }
        batches.Clear();
    }

    public void Dispose()
    {
        Release();
        members.Clear();
    }

    /// <summary>What merges into one set of pieces; <see cref="FarDistance"/> is infinite for members without a far mesh.</summary>
    readonly record struct BatchKey(Material Material, ShadowCasting Casting, int CellX, int CellZ, bool Closed, float Size, float FarDistance);

    /// <summary>One sub-mesh of a member, with the key of its cell.</summary>
    readonly record struct Part(BatchKey Key, Vector3 Center, Mesh Mesh, Mesh? FarMesh, int SubMesh, Matrix4x4 World, int Layer);

    /// <summary>The pieces of one key, and of its members' far meshes when they have them.</summary>
    sealed class GroupBuilder(BatchKey key)
    {
        readonly PieceBuilder near = new();
        PieceBuilder? far;

        /// <summary>The layers of the renderers merged here, so a camera that leaves them out skips the batch.</summary>
        int layerMask;

        public void Add(Mesh mesh, Mesh? farMesh, int subMesh, in Matrix4x4 world, int layer)
        {
            layerMask |= Layers.MaskOf(layer);
            near.Add(mesh, subMesh, world);
            if (farMesh is not null)
            {
                far ??= new PieceBuilder();
                far.Add(farMesh, Math.Min(subMesh, farMesh.SubMeshCount - 1), world);
            }
        }

        public void Finish(List<StaticBatch> into)
        {
            var nearPieces = near.Finish();
            FarSwitch? farSwitch = null;
            if (far is not null)
            {
                var bounds = Aabb.Empty;
                foreach (var piece in nearPieces)
                {
                    bounds = bounds.Encapsulate(piece.Bounds);
                }
                farSwitch = new FarSwitch(bounds, key.FarDistance);
                foreach (var piece in far.Finish())
                {
                    piece.Closed = key.Closed;
                    into.Add(new StaticBatch(key.Material, key.Casting, piece, layerMask, farSwitch, Far: true));
                }
            }
            foreach (var piece in nearPieces)
            {
                piece.Closed = key.Closed;
                into.Add(new StaticBatch(key.Material, key.Casting, piece, layerMask, farSwitch));
            }
        }
    }

    /// <summary>Accumulates transformed geometry, cutting pieces at the index limit.</summary>
    sealed class PieceBuilder
    {
        readonly GeometryBuilder builder = new();
        readonly List<GpuGeometry> pieces = [];
        readonly Dictionary<int, int> remap = [];

        public void Add(Mesh mesh, int subMesh, in Matrix4x4 world)
        {
            var tris = mesh.GetTriangles(subMesh);
            if (tris.Length == 0)
            {
                return;
            }
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            bool mirrored = world.GetDeterminant() < 0f;
            var v = mesh.Vertices;
            var n = mesh.Normals.Length == v.Length ? mesh.Normals : null;
            var uv = mesh.Uv.Length == v.Length ? mesh.Uv : null;
            var colors = mesh.Colors is { } c && c.Length == v.Length ? c : null;
            bool whole = v.Length <= GpuGeometry.MaxVertices;
            if (whole && builder.VertexCount + v.Length > GpuGeometry.MaxVertices)
            {
                Seal();
            }
            remap.Clear();
            int baseIndex = builder.VertexCount;
            if (whole)
            {
                for (int i = 0; i < v.Length; i++)
                {
                    AddVertex(i, v, n, uv, colors, world, normalMatrix);
                }
            }
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], d = tris[i + 2];
                if (mirrored)
                {
                    // A mirroring transform turns clockwise into counter-clockwise; swap to keep the front.
                    (b, d) = (d, b);
                }
                if (whole)
                {
                    builder.AddIndex(baseIndex + a);
                    builder.AddIndex(baseIndex + b);
                    builder.AddIndex(baseIndex + d);
                    continue;
                }
                if (builder.VertexCount + 3 > GpuGeometry.MaxVertices)
                {
                    Seal();
                    remap.Clear();
                }
                builder.AddIndex(Remapped(a, v, n, uv, colors, world, normalMatrix));
                builder.AddIndex(Remapped(b, v, n, uv, colors, world, normalMatrix));
                builder.AddIndex(Remapped(d, v, n, uv, colors, world, normalMatrix));
            }
        }

        int Remapped(int source, Vector3[] v, Vector3[]? n, Vector2[]? uv, Color[]? colors, in Matrix4x4 world, in Matrix4x4 normalMatrix)
        {
            if (!remap.TryGetValue(source, out int target))
            {
                target = AddVertex(source, v, n, uv, colors, world, normalMatrix);
                remap[source] = target;
            }
            return target;
        }

        int AddVertex(int i, Vector3[] v, Vector3[]? n, Vector2[]? uv, Color[]? colors, in Matrix4x4 world, in Matrix4x4 normalMatrix)
        {
            var normal = n is null ? Vector3.UnitY : Vector3.TransformNormal(n[i], normalMatrix);
            float length = normal.Length();
            normal = length > 1e-12f ? normal / length : Vector3.UnitY;
            return builder.AddVertex(Vector3.Transform(v[i], world), normal, uv is null ? Vector2.Zero : uv[i], colors is null ? Color.White : colors[i]);
        }

        void Seal()
        {
            if (builder.IndexCount > 0)
            {
                var facing = builder.SortByFacing();
                var piece = builder.Upload(dynamic: false);
                piece.Facing = facing;
                pieces.Add(piece);
            }
            builder.Clear();
        }

        public List<GpuGeometry> Finish()
        {
            Seal();
            return pieces;
        }
    }
}

/// <summary>
/// One merged piece: world-space geometry drawn with one material. The pieces of a cell whose
/// members have far meshes share a <see cref="FarSwitch"/>: those merged from the far meshes
/// (<see cref="Far"/>) are drawn in the picture instead of the others while it says so, and
/// never in the sun's map.
/// </summary>
internal sealed record StaticBatch(Material Material, ShadowCasting Casting, GpuGeometry Geometry, int LayerMask, FarSwitch? Switch = null, bool Far = false)
{
    /// <summary>Whether the picture seen from <paramref name="eye"/> draws this piece (rather than its far or near twin).</summary>
    public bool DrawnFrom(Vector3 eye) => Switch is not { } farSwitch || farSwitch.FarFrom(eye) == Far;
}

/// <summary>Where a cell's far pieces take over: beyond <paramref name="Distance"/> from every point of <paramref name="Bounds"/> (its near pieces).</summary>
internal sealed record FarSwitch(Aabb Bounds, float Distance)
{
    public bool FarFrom(Vector3 eye) => Vector3.DistanceSquared(Vector3.Clamp(eye, Bounds.Min, Bounds.Max), eye) > Distance * Distance;
}
