namespace Vexa.GameBalance;

/// <summary>Settings asset of the race driver: the general settings plus its own.</summary>
public class RaceAIConfigAsset : BaseAIConfigAsset
{
    public RaceAIConfig RaceAIConfig = new();
}
