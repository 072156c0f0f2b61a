namespace Vexa;

/// <summary>Groups the following fields under a title in editing tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FoldoutAttribute(string name, bool foldout = false) : Attribute
{
    public string Name { get; } = name;
    public bool Foldout { get; } = foldout;
}
