namespace Vexa;

/// <summary>Placeholder: the player controller lands with player binding.</summary>
public class PlayerController : Behaviour { }
