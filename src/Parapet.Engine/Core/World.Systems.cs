namespace Parapet.Engine;

// The registry of systems and services that backends and subsystems add to the world.
public sealed partial class World
{
    /// <summary>Adds a system run in step 1 right after <see cref="InputPhase"/> (input model, then UI clicks), in order added.</summary>
    public void AddInputSystem(IInputSystem system) => inputSystems.Add(system);

    public void AddFixedSystem(IFixedStepSystem system) => fixedSystems.Add(system);

    /// <summary>
    /// Adds a system advanced in step 4; lower orders run first (equal orders in the order
    /// added), so the order never depends on which system happened to be used first.
    /// </summary>
    public void AddFrameSystem(IFrameSystem system, int order = FrameSystemOrder.Default)
    {
        int i = frameSystems.Count;
        while (i > 0 && frameSystems[i - 1].Order > order)
        {
            i--;
        }
        frameSystems.Insert(i, (system, order));
    }

    public void RemoveFrameSystem(IFrameSystem system) => frameSystems.RemoveAll(entry => ReferenceEquals(entry.System, system));

    /// <summary>A world-wide service (physics, tweens, input...) of type <typeparamref name="T"/>, created on first use.</summary>
    public T Service<T>(Func<World, T> create)
        where T : class
    {
        if (!services.TryGetValue(typeof(T), out var service))
        {
            service = create(this);
            services[typeof(T)] = service;
        }
        return (T)service;
    }

    public T? FindService<T>()
        where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;
}
