using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>The standard press feedback of a button: the click sound and a short bounce of its scale.</summary>
public sealed class ButtonFeedback : Component, IPointerClick
{
    public const float DefaultBounce = 0.1f;
    public const float DefaultBounceDuration = 0.25f;

    /// <summary>Share of the resting scale the bounce adds; 0 switches the feedback off.</summary>
    public float bounce = DefaultBounce;

    public float bounceDuration = DefaultBounceDuration;

    public void OnPointerClick(in PointerClick click) => Play();

    /// <summary>What a click does; for code that presses the button itself.</summary>
    public void Play()
    {
        if (bounce == 0f)
        {
            return;
        }
        SoundsManager.Instance?.PlayButtonClickSound();
        // Back to the resting scale first, so quick taps don't make the button grow.
        Tweens.Complete(Transform, withCallbacks: false);
        Transform.PunchLocalScale(Transform.LocalScale * bounce, bounceDuration, vibrato: 1, elasticity: 0f);
    }
}
