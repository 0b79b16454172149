using Sundeck.Game.Money;
using Sundeck.Game.Products;

namespace Sundeck.Game.Tutorial;

/// <summary>
/// Faults of a level's tutorial that would only show while playing, and then as a stage that never completes or a
/// hint that never shows. A step is done when its target reports a use, and only purchase areas, interaction points
/// and shelves report one, to the first <see cref="TutorialTrigger"/> they carry: so a step needs a target of those
/// kinds, not shared with another step of its stage and carrying no trigger of its own (the step's trigger, added at
/// start, would come second and never hear a use). A content trigger needs its hint and such a place to sit on.
/// Such a level is refused.
/// </summary>
public sealed class TutorialWiringRule : ISceneRule
{
    public void Check(SceneCheckContext context)
    {
        foreach (TutorialManager tutorial in context.ComponentsOf<TutorialManager>(includeTemplates: false))
            for (int stage = 0; stage < tutorial.contentStage.Length; stage++)
                CheckStage(context, tutorial, stage, tutorial.contentStage[stage].contentOrder ?? []);
        foreach (TutorialTrigger trigger in context.ComponentsOf<TutorialTrigger>())
        {
            if (!trigger.hasContent) continue;
            if (trigger._content == null) context.Error(trigger, "a content trigger (hasContent: true) needs _content, the hint it shows");
            if (!ReportsUse(trigger.GameObject))
                context.Error(trigger, "a content trigger needs a purchase area, an interaction point or a shelf on its object: nothing else reports a use");
        }
    }

    private static void CheckStage(SceneCheckContext context, TutorialManager tutorial, int stage, TutorialContent[] steps)
    {
        for (int i = 0; i < steps.Length; i++)
        {
            string step = $"contentStage[{stage}] step {i}";
            GameObject? target = steps[i]?.targetObject;
            if (target == null)
            {
                context.Error(tutorial, $"{step} needs targetObject: without one the step is never done and its stage never completes");
                continue;
            }
            if (!ReportsUse(target))
                context.Error(tutorial, $"{step}: '{target.Path}' is not a purchase area, an interaction point or a shelf, so nothing reports its use and the step is never done");
            else if (target.GetComponent<TutorialTrigger>() != null)
                context.Error(tutorial, $"{step}: '{target.Path}' already carries a TutorialTrigger, which would hear its uses instead of the step's");
            for (int j = 0; j < i; j++)
                if (steps[j]?.targetObject == target)
                {
                    context.Error(tutorial, $"{step} has the target of step {j}, '{target.Path}': only one of the two could ever be done");
                    break;
                }
        }
    }

    private static bool ReportsUse(GameObject o) =>
        o.GetComponent<PurchaseArea>() != null || o.GetComponent<InteractArea>() != null || o.GetComponent<StackArea>() != null;
}
