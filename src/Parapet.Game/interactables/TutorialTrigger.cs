using Parapet.Engine;

/// <summary>A volume that shows a hint the first time the runner (and only the runner) enters it.</summary>
public sealed class TutorialTrigger : Component, ITriggerEnter
{
    public TutorialType tutorialType;

    public void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.GetComponent<PlayerController>() is null)
        {
            return;
        }
        TutorialUI.Instance?.ShowTutorial(tutorialType);
    }
}
