using System.Numerics;

namespace Platform.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the <see cref="CanvasScaler.ReferenceResolution"/> layout on any screen.</summary>
    ScaleWithScreenSize,
    /// <summary>Widgets keep their size in inches: the factor follows the screen's density against a fixed DPI.</summary>
    ConstantPhysicalSize,
}

/// <summary>Sets the <see cref="Canvas.ScaleFactor"/> of the canvas on the same object.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode = ScaleMode.ConstantPixelSize;
    public float ScaleFactor = 1f;
    public Vector2 ReferenceResolution = new(800f, 600f);
    /// <summary>0 follows the width, 1 the height, in between a blend on a logarithmic scale.</summary>
    public float MatchWidthOrHeight;
    /// <summary>Density the layout was made for, in dots per inch.</summary>
    public float ReferenceDpi = 96f;
    /// <summary>Multiplies the scale the mode gives: the player's size for a layer of the interface.</summary>
    public float Zoom = 1f;

    public float ComputeScaleFactor()
    {
        float scale = UiScaleMode switch
        {
            ScaleMode.ScaleWithScreenSize => MatchScreen(),
            ScaleMode.ConstantPhysicalSize => Screen.Dpi / ReferenceDpi,
            _ => ScaleFactor,
        };
        if (float.IsFinite(Zoom) && Zoom > 0f) scale *= Zoom;
        return float.IsFinite(scale) && scale > 1e-4f ? scale : 1f;
    }

    // A logarithmic blend, so a screen twice as wide and half as high as the reference keeps scale 1 at 0.5.
    float MatchScreen()
    {
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(Screen.Width / ReferenceResolution.X);
        float logHeight = MathF.Log2(Screen.Height / ReferenceResolution.Y);
        return MathF.Pow(2f, Mathf.Lerp(logWidth, logHeight, MatchWidthOrHeight));
    }
}
