namespace KestroTools;

/// <summary>A component that wants to know when the pool adds it to an object or hands that object out again.</summary>
public interface IPooledObject
{
    /// <summary>The component has just been added to a pooled object.</summary>
    void Initialize();

    /// <summary>The pooled object carrying this component is handed out again.</summary>
    void OnRespawned();
}
