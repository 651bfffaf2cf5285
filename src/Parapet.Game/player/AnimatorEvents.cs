using Parapet.Engine;

/// <summary>Receives the clip events of the skin model (it sits next to the model's animator).</summary>
public sealed class AnimatorEvents : Component
{
    /// <summary>Called by the "Footstep" events of the run clips.</summary>
    public void Footstep() => PlayerController.Instance?.animationController?.Footstep();
}
