namespace Vexa.GameBalance;

/// <summary>Settings asset with the general driving settings of computer drivers.</summary>
public class BaseAIConfigAsset : ISharedAsset
{
    public BaseAIConfig AIConfig = new();
}
