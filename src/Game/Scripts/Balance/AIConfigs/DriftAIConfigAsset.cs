namespace Vexa.GameBalance;

/// <summary>Settings asset of the drift driver: the general settings plus its own.</summary>
public class DriftAIConfigAsset : BaseAIConfigAsset
{
    public DriftAIConfig DriftAIConfig = new();
}
