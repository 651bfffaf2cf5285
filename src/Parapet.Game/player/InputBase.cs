using System.Numerics;

/// <summary>Where the runner's steering comes from: one provider serves every level of the process.</summary>
public abstract class InputBase
{
    /// <summary>The input of the current frame.</summary>
    public abstract Vector3 GetInput();

    /// <summary>Frame number of the provider's last update.</summary>
    public abstract int LastUpdateFrame { get; set; }

    /// <summary>Reads the device for the current frame; further calls in the same frame do nothing.</summary>
    public abstract void Update();
}
