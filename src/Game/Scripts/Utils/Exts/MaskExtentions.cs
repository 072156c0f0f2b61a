namespace Vexa;

public static class MaskExtentions
{
    /// <summary>True when bit (layer mod 32) of the mask is set.</summary>
    public static bool LayerInMask(this int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
