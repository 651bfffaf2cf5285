namespace Parapet.Engine.Rendering;

public enum ShadowCasting
{
    Off,
    On,

    /// <summary>Invisible to the camera but casting its shadow (a stand-in shadow for a part drawn differently).</summary>
    ShadowsOnly,
}

/// <summary>
/// Draws a mesh at its object's transform: sub-mesh i with material i; materials beyond the
/// sub-mesh count draw the last sub-mesh again on top. Mark pieces that never move as
/// <see cref="IsStatic"/>: the renderer merges them by material into a few large meshes.
/// </summary>
public sealed class MeshRenderer : Component, IEnabled, IDisabled, IRegistered
{
    Mesh? mesh;
    Mesh? farMesh;
    float farDistance = float.PositiveInfinity;
    Material[] materials = [];
    bool isStatic;
    ShadowCasting shadowCasting = ShadowCasting.On;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Changed();
        }
    }

    /// <summary>
    /// A simpler stand-in for <see cref="Mesh"/> (the same shape with fewer triangles, and the
    /// same sub-meshes) drawn wherever the renderer is farther than <see cref="FarDistance"/>
    /// from the camera. A renderer drawn at its own transform draws it in the picture and the
    /// sun's shadow map; a static one merged into a piece draws it in the picture once the whole
    /// piece lies beyond the distance, and keeps its full mesh in the sun's map.
    /// </summary>
    public Mesh? FarMesh
    {
        get => farMesh;
        set
        {
            farMesh = value;
            Changed();
        }
    }

    /// <summary>How far from the camera, in world units, <see cref="FarMesh"/> takes over.</summary>
    public float FarDistance
    {
        get => farDistance;
        set
        {
            farDistance = value;
            Changed();
        }
    }

    /// <summary>The mesh to draw seen from <paramref name="distanceSquared"/> (the squared distance from the camera).</summary>
    public Mesh? MeshSeenFrom(float distanceSquared) =>
        FarMesh is { } far && distanceSquared > FarDistance * FarDistance ? far : mesh;

    /// <summary>The materials, in sub-mesh order; shared with every other renderer that uses them.</summary>
    public IReadOnlyList<Material> Materials => materials;

    /// <summary>The first material; setting it replaces the first and keeps the others.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null)
            {
                materials = [];
            }
            else if (materials.Length == 0)
            {
                materials = [value];
            }
            else
            {
                var copy = (Material[])materials.Clone();
                copy[0] = value;
                materials = copy;
            }
            Changed();
        }
    }

    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic != value)
            {
                // An enabled renderer moves to the other list.
                var registry = ((IRegistered)this).RegistryIndex >= 0 && IsAttached ? RenderRegistry.For(World) : null;
                if (registry is not null)
                {
                    ListOf(registry).Remove(this);
                }
                isStatic = value;
                if (registry is not null)
                {
                    ListOf(registry).Add(this);
                }
                Changed(alwaysStatic: true);
            }
        }
    }

    public ShadowCasting ShadowCasting
    {
        get => shadowCasting;
        set
        {
            shadowCasting = value;
            Changed();
        }
    }

    /// <summary>The mesh bounds in world space, or empty without a mesh.</summary>
    public Aabb WorldBounds => mesh is null ? Aabb.Empty : mesh.Bounds.Transformed(Transform.LocalToWorld);

    /// <summary>Bumped when the mesh, the materials or the switches change.</summary>
    public int Version { get; private set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Slot for the drawing backend's per-renderer bookkeeping.</summary>
    internal object? BackendState { get; set; }

    /// <summary>Replaces the material list; missing entries leave their sub-mesh undrawn.</summary>
    public void SetMaterials(params Material[] list)
    {
        materials = list is null ? [] : (Material[])list.Clone();
        Changed();
    }

    void IEnabled.OnEnabled()
    {
        var registry = RenderRegistry.For(World);
        ListOf(registry).Add(this);
        if (isStatic)
        {
            registry.StaticVersion++;
        }
    }

    void IDisabled.OnDisabled()
    {
        var registry = RenderRegistry.For(World);
        ListOf(registry).Remove(this);
        if (isStatic)
        {
            registry.StaticVersion++;
        }
    }

    RegisteredList<MeshRenderer> ListOf(RenderRegistry registry) => isStatic ? registry.StaticRenderers : registry.MovingRenderers;

    void Changed(bool alwaysStatic = false)
    {
        Version++;
        if ((isStatic || alwaysStatic) && IsAttached && ((IRegistered)this).RegistryIndex >= 0)
        {
            RenderRegistry.For(World).StaticVersion++;
        }
    }
}
