namespace Parapet.Engine.Animation;

public enum AnimatorParameterKind
{
    Bool,
    Int,
    Float,

    /// <summary>A bool that a transition clears when it fires because of it.</summary>
    Trigger,
}

/// <summary>A named input of an animator graph with its value when an animator starts.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, float DefaultValue);
