namespace Vexa.GameBalance;

/// <summary>The root settings asset, loaded by name "Settings".</summary>
public sealed class Settings : ISharedAsset
{
    public GameSettings GameSettings = new();
    public ResourcesSettings ResourcesSettings = new();
}
