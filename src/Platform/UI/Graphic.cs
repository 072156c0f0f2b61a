namespace Platform.UI;

/// <summary>Something a canvas draws in its rectangle; also what the pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit it (and so stop reaching what lies behind it).</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplied into <see cref="Color"/> when drawn: the colour tint of a button's states.</summary>
    internal Color Tint = Color.White;

    public Color DrawColor => Color * Tint;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;
}
