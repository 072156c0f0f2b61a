namespace Vexa;

/// <summary>Shows a field in editing tools only while the named bool field is set (a feature switch).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ShowInInspectorIf(string propertyToCheck) : HideInInspectorIf(propertyToCheck, false);
