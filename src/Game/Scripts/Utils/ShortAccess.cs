using Vexa.GameBalance;

namespace Vexa;

/// <summary>Short access to the settings asset, loaded on first use.</summary>
public static class B
{
    static Settings? _Settings;

    // A new runtime registers its own templates, so the settings listing the last one's are dropped.
    static B() => Runtime.OnReset(static () => _Settings = null);

    // Stand-ins while the asset is missing, so a build without it shows km/h and spawns nothing instead of crashing.
    static readonly GameSettings MissingGameSettings = new();
    static readonly ResourcesSettings MissingResourcesSettings = new();

    /// <summary>The root "Settings" asset; null, and looked up again on every access, while it is missing.</summary>
    public static Settings? Settings
    {
        get
        {
            _Settings ??= Resources.Load<Settings>("Settings");
            return _Settings;
        }
    }

    public static GameSettings GameSettings => Settings?.GameSettings ?? MissingGameSettings;
    public static ResourcesSettings ResourcesSettings => Settings?.ResourcesSettings ?? MissingResourcesSettings;
}

/// <summary>Unit conversion constants.</summary>
public static class C
{
    /// <summary>Metres per second to miles per hour.</summary>
    public const float MPHMult = 2.23693633f;
    /// <summary>Metres per second to kilometres per hour.</summary>
    public const float KPHMult = 3.6f;
}
