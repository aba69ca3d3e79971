namespace Engine.Templating;

/// <summary>Keeps a public field or property of a component out of templates and clones.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateIgnoreAttribute : Attribute { }
