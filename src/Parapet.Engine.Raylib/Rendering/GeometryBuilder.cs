using System.Numerics;

namespace Parapet.Engine.Raylib;

/// <summary>Growable vertex and index lists, reused between builds, that upload as one piece.</summary>
internal sealed class GeometryBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<Color> colors = [];
    readonly List<int> indices = [];

    public int VertexCount => positions.Count;

    public int IndexCount => indices.Count;

    /// <summary>Whether any vertex added so far has a colour other than white.</summary>
    public bool HasColors { get; private set; }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        HasColors |= color != Color.White;
        return positions.Count - 1;
    }

    public void AddIndex(int index) => indices.Add(index);

    /// <summary>Sorts the triangles added so far by the way they face (see <see cref="FacingRanges"/>).</summary>
    public FacingRanges SortByFacing() => FacingRanges.Sort(
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));

    public GpuGeometry Upload(bool dynamic) => GpuGeometry.Upload(
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs),
        HasColors ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors) : [],
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices),
        dynamic);

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        HasColors = false;
    }
}
