namespace Platform;

/// <summary>
/// Marks data that instances share instead of copying: meshes, materials, curves, clips, settings assets.
/// Instantiating a template keeps references to these as they are.
/// </summary>
public interface ISharedAsset { }

/// <summary>A private field the template cloner copies; public fields are copied anyway.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
