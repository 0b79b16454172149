namespace Sundeck.Engine.Scenes.Plans;

/// <summary>One checked call of an editor event.</summary>
internal sealed record EventCallPlan(ComponentNode Target, string Method, ValuePlan? Arg);
