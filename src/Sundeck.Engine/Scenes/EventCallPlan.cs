namespace Sundeck.Engine.Scenes;

/// <summary>One checked call of an editor event.</summary>
internal sealed record EventCallPlan(ComponentNode Target, string Method, ValuePlan? Arg);
