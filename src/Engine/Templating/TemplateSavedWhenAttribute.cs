namespace Engine.Templating;

/// <summary>
/// Saves a public field or property in templates and clones only while the named bool property of
/// its owner (public or not) is true: for a value that, until set, is taken from elsewhere (a
/// widget's sorting from its canvas), so a copy made elsewhere takes it from its new place.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateSavedWhenAttribute(string condition) : Attribute
{
    public string Condition { get; } = condition;
}
