namespace Sundeck.Game.Tutorial;

/// <summary>
/// Reports to the tutorial that the object it sits on was used. Three kinds: a step trigger (no content, an order
/// of 0 or more) that the tutorial attaches to each step's target; a dismiss trigger (no content, order −1) put on
/// a hint's target so that using it clears the guide; a content trigger placed in the scene that shows its own
/// hint once. Interaction points, shelves and purchase areas call <see cref="Execute"/> on the first trigger they carry.
/// </summary>
public sealed class TutorialTrigger : Component, IUseReport
{
    /// <summary>The step this trigger completes; −1 means none.</summary>
    public int order = -1;

    /// <summary>The trigger shows its own hint instead of completing a step.</summary>
    public bool hasContent;

    /// <summary>The hint of a content trigger.</summary>
    public TutorialContent? _content;

    /// <summary>
    /// Reports a use. <paramref name="isAuto"/> is a purchase restored at start: that completes steps but never
    /// shows a content trigger's hint.
    /// </summary>
    public void Execute(bool isAuto)
    {
        if (hasContent && isAuto) return;
        TutorialManager? tutorial = TutorialManager.For(this);
        if (tutorial == null) return;
        if (hasContent) tutorial.HintUsed(this, _content);
        else if (order >= 0) tutorial.StepDone(order, this);
        else tutorial.Dismissed(this);
    }
}
