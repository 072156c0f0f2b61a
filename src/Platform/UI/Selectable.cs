namespace Platform.UI;

/// <summary>Tints for a widget's states, multiplied into its target graphic's colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A widget that reacts to the pointer: hovered, pressed (from a press on it until that pointer is released,
/// even after sliding off) and interactable or not, shown as a colour tint of <see cref="TargetGraphic"/>.
/// The keyboard or gamepad focus (see <see cref="EventSystem.Focused"/>) shows as hovered.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Every enabled selectable, for the keyboard and gamepad navigation.</summary>
    internal static readonly List<Selectable> AllEnabled = new();

    public ColorBlock Colors = ColorBlock.Default;
    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic;
    /// <summary>Whether the navigation keys can focus it; controls used while driving opt out.</summary>
    public bool Navigable = true;
    /// <summary>Takes the focus when its panel opens, rather than the panel's top-left widget: the panel's usual choice.</summary>
    public bool FocusFirst;

    [SerializeField] bool interactable = true;
    bool pointerDown;
    bool pointerInside;
    bool focused;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pointerDown = false;
            RefreshTint();
        }
    }

    /// <summary>Enabled, interactable and held by a pointer that went down on it.</summary>
    public bool IsPressed => IsActiveAndEnabled && interactable && pointerDown;

    /// <summary>A pointer is over it.</summary>
    protected bool IsHovered => pointerInside;

    public bool IsFocused => focused;

    /// <summary>A pointer came over an interactable one, or keys, a gamepad or a mouse press moved the focus onto it (hover sounds).</summary>
    public static event Action<Selectable>? Highlighted;

    /// <param name="quietly">A panel's own choice as it opens: the opening already sounded.</param>
    internal void SetFocused(bool value, bool quietly = false)
    {
        if (value && !focused && interactable && !quietly) Highlighted?.Invoke(this);
        focused = value;
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        pointerDown = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (!pointerInside && interactable) Highlighted?.Invoke(this);
        pointerInside = true;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        RefreshTint();
    }

    protected override void OnEnable()
    {
        AllEnabled.Add(this);
        RefreshTint();
    }

    protected override void OnDisable()
    {
        AllEnabled.Remove(this);
        pointerDown = false;
        pointerInside = false;
        focused = false;
        RefreshTint();
    }

    void RefreshTint()
    {
        var target = TargetGraphic ?? GetComponent<Graphic>();
        if (target is null) return;
        target.Tint = !interactable ? Colors.Disabled : pointerDown ? Colors.Pressed : pointerInside || focused ? Colors.Highlighted : Colors.Normal;
    }
}
