using System.Numerics;

namespace Parapet.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// cached and recomputed lazily; <see cref="Version"/> changes whenever the world matrix may have
/// changed, so renderers and the physics broad phase can skip objects that stayed still.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = [];
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool dirty = true;
    TransformWatch? watches;
    static int versionSeed;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>Set once the UI layout has visited this transform's object: its changes count for the layout.</summary>
    internal bool InLayout { get; set; }

    /// <summary>Whether a change to this object's activity, components or children can change the UI layout.</summary>
    internal bool AffectsLayout => InLayout || (Parent?.InLayout ?? false);

    /// <summary>Changes whenever this transform's world matrix may have changed.</summary>
    public int Version { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? SceneObject.RootIndex;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (!Space.IsFinite(value))
            {
                Log.Error($"Refused a non-finite position for \"{SceneObject.Name}\".");
                return;
            }
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = SafeRotation(value);
            MarkDirty(originMoves: false);
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!Space.IsFinite(value))
            {
                return;
            }
            localScale = value;
            MarkDirty(originMoves: false);
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Space.ToEuler(localRotation);
        set => LocalRotation = Space.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            if (!Space.IsFinite(value))
            {
                Log.Error($"Refused a non-finite position for \"{SceneObject.Name}\".");
                return;
            }
            LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            var r = SafeRotation(value);
            LocalRotation = Parent is null ? r : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * r);
        }
    }

    public Vector3 EulerAngles
    {
        get => Space.ToEuler(Rotation);
        set => Rotation = Space.Euler(value);
    }

    /// <summary>The world scale, ignoring any shear that rotated parents may introduce.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Space.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Space.IsFinite(position))
        {
            localPosition = position;
        }
        localRotation = SafeRotation(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, not position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(localRotation * Space.Euler(eulerDegrees));

    public void LookAt(Vector3 worldPoint) => Rotation = Space.LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>A child by a slash-separated path of names, such as "Rig/Hips/Spine".</summary>
    public Transform? FindPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null)
            {
                return null;
            }
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error($"Refused to parent \"{SceneObject.Name}\" under its own descendant \"{parent.SceneObject.Name}\".");
            return;
        }
        if (AffectsLayout || (parent?.InLayout ?? false))
        {
            UI.LayoutRevision.Touch();
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (Parent is null)
        {
            SceneObject.LeaveRoots();
        }
        else
        {
            Parent.children.Remove(this);
        }
        Parent = parent;
        if (parent is null)
        {
            SceneObject.JoinRoots(null);
        }
        else
        {
            parent.children.Add(this);
        }

        if (keepWorldPosition)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            MarkDirty();
            Position = worldPosition;
            Rotation = worldRotation;
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>From now on <paramref name="watch"/> is told whenever this transform's world matrix may change.</summary>
    internal void AddWatch(TransformWatch watch)
    {
        watch.Next = watches;
        watches = watch;
        // A transform left dirty is not told of its parents' moves until it is read (see
        // MarkDirty); reading it now makes the promise hold from the first move on.
        Refresh();
    }

    internal void RemoveWatch(TransformWatch watch)
    {
        if (ReferenceEquals(watches, watch))
        {
            watches = watch.Next;
            watch.Next = null;
            return;
        }
        for (var w = watches; w is not null; w = w.Next)
        {
            if (ReferenceEquals(w.Next, watch))
            {
                w.Next = watch.Next;
                watch.Next = null;
                return;
            }
        }
    }

    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    internal void ClearParentForDestroy() => Parent = null;

    /// <summary>The world matrix may have changed; <paramref name="originMoves"/> is false when only this transform's own turn or scale did, which leaves its origin in place.</summary>
    void MarkDirty(bool originMoves = true)
    {
        Version = Interlocked.Increment(ref versionSeed);
        if (InLayout)
        {
            UI.LayoutRevision.Touch();
        }
        for (var w = watches; w is not null; w = w.Next)
        {
            if (originMoves || !w.OriginOnly)
            {
                w.Watcher.TransformMoved(w.Token);
            }
        }
        if (dirty)
        {
            // A dirty transform's descendants are dirty too: none of them can have been read
            // since, because reading a child refreshes its parent first.
            return;
        }
        dirty = true;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    void Refresh()
    {
        if (!dirty)
        {
            return;
        }
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * Parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        dirty = false;
    }

    static Quaternion SafeRotation(Quaternion q)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        return Quaternion.Normalize(q);
    }
}
