namespace Sundeck.Game;

/// <summary>
/// A tutorial step or a free hint: what it points at, whether the camera flies there, the money to save up before
/// it is shown, its text and whether the purchase guide retires when it is next. Built in the scene for the steps
/// and the end hint, and in code by the purchase guide.
/// </summary>
public sealed class TutorialContent
{
    /// <summary>The name the step's analytics event sends when the step becomes current.</summary>
    public const string NoEvent = "tutorialName";

    /// <summary>Analytics name of the step; the default sends no event.</summary>
    public string eventName = NoEvent;

    /// <summary>What the step points at and what completes it.</summary>
    public GameObject? targetObject;

    /// <summary>When shown, the camera focuses on the target.</summary>
    public bool focus = true;

    /// <summary>The balance to reach before this step is shown; 0 or less: afford this step's purchase area.</summary>
    public int cost;

    /// <summary>The hint text; empty hides the text panel.</summary>
    public string context = "";

    /// <summary>When this is the step after the current one, the purchase guide is retired for good.</summary>
    public bool end;
}
