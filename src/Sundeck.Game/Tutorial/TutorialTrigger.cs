namespace Sundeck.Game.Tutorial;

// Reports that the object it sits on was used; filled in by the tutorial work.
public sealed class TutorialTrigger : Component
{
    /// <summary>Reports a use; <paramref name="isAuto"/> when a purchase is restored at start.</summary>
    public void Execute(bool isAuto) => _ = isAuto;
}
