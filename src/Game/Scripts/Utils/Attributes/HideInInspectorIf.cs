namespace Vexa;

/// <summary>Hides a field in editing tools when the named bool field of the same record matches.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class HideInInspectorIf(string propertyToCheck, bool hideInInspector = true) : Attribute
{
    public string PropertyToCheck { get; } = propertyToCheck;
    public bool HideInInspector { get; } = hideInInspector;
}
