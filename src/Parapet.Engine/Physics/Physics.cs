/*
 * Forwards static calls to whichever PhysicsWorld is current, so callers can query and configure
 * physics without holding a world. Each member passes its arguments straight through and returns
 * the world's answer unchanged, with no checks and no state of its own. The optional arguments are
 * filled in here and always passed on explicitly, so for these calls the defaults in these
 * signatures are the ones that count. Rays and casts default to a mask of ~(1 << 1), which is -3
 * and leaves out layer 1, while the sphere overlap and check methods default to -1, which covers
 * all 32 layers.
 */
using System.Numerics;

namespace Parapet.Engine;

/// <summary>Shorthand for the current world's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>
    /// Read afresh on every use and not cached, so two calls in a row reach different worlds if the
    /// current one changes between them.
    /// </summary>
    static PhysicsWorld Current => PhysicsWorld.Current;

    /// <inheritdoc cref="PhysicsWorld.QueriesHitTriggers"/>
    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        // Writes only to the world current at this moment; nothing here keeps the value or applies
        // it again to another world.
        set => Current.QueriesHitTriggers = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Gravity"/>
    public static Vector3 Gravity
    {
        // Vector3 is a struct, so this hands back a copy: to change one component, build a new
        // vector and assign the whole property.
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, out RayHit, float, int, TriggerQuery)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = Layers.DefaultRaycastMask, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Current.Raycast(origin, direction, out hit, maxDistance, mask, triggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, float, int, TriggerQuery)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int mask = Layers.DefaultRaycastMask, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Current.Raycast(origin, direction, maxDistance, mask, triggers);

    /// <inheritdoc cref="PhysicsWorld.SphereOverlap(Vector3, float, Span{Collider}, int, TriggerQuery)"/>
    public static int SphereOverlap(Vector3 center, float radius, Span<Collider> results, int mask = Layers.AllMask,
        TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Current.SphereOverlap(center, radius, results, mask, triggers);

    /// <inheritdoc cref="PhysicsWorld.SphereOverlap(Vector3, float, List{Collider}, int, TriggerQuery)"/>
    public static void SphereOverlap(Vector3 center, float radius, List<Collider> results, int mask = Layers.AllMask,
        TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Current.SphereOverlap(center, radius, results, mask, triggers);

    /// <inheritdoc cref="PhysicsWorld.CheckSphere"/>
    public static bool CheckSphere(Vector3 center, float radius, int mask = Layers.AllMask, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Current.CheckSphere(center, radius, mask, triggers);

    /// <inheritdoc cref="PhysicsWorld.CapsuleCast"/>
    public static bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int mask = Layers.DefaultRaycastMask, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Current.CapsuleCast(point0, point1, radius, direction, out hit, maxDistance, mask, triggers);

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = Layers.DefaultRaycastMask, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Current.SphereCast(origin, radius, direction, out hit, maxDistance, mask, triggers);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => Current.SyncTransforms();
}
