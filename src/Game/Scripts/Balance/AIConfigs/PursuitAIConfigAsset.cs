namespace Vexa.GameBalance;

/// <summary>Settings asset of the pursuit driver: the general settings plus its own.</summary>
public class PursuitAIConfigAsset : BaseAIConfigAsset
{
    public PursuitAIConfig PursuitAIConfig = new();
}
