using Sundeck.Engine.Scenes.Fields;

namespace Sundeck.Engine.Scenes.Plans;

/// <summary>One checked field value of a component or data record.</summary>
internal sealed record FieldBinding(SceneMember Member, ValuePlan Plan, SourceMark Mark);
