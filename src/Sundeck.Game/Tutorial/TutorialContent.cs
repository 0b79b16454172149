namespace Sundeck.Game.Tutorial;

// A tutorial step or hint; filled in by the tutorial work.
public sealed class TutorialContent
{
    /// <summary>Analytics name of the step; the default sends no event.</summary>
    public string eventName = "tutorialName";

    /// <summary>What the step points at and what completes it.</summary>
    public GameObject? targetObject;

    /// <summary>When shown, the camera focuses on the target.</summary>
    public bool focus = true;
}
