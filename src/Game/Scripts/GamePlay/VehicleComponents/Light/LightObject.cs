using Platform.Rendering;

namespace Vexa;

/// <summary>
/// A lamp: a pane that swaps in its lit material, or with <see cref="IsSoftSwitch"/> takes the lit material and
/// fades its glow. At rest a soft lamp shows a lit or dark copy of that material which every alike lamp shares,
/// without an override, so alike lamps of all cars still draw together. It can drive a light source and an
/// animator, and once broken it never lights again.
/// </summary>
public class LightObject : GlassDO
{
    const string EmissionColorProperty = "_EmissionColor";
    const string LightIsOnParameter = "LightIsOn";
    const string IsBrokenParameter = "IsBroken";
    static readonly Color DarkEmission = new(0f, 0f, 0f, 1f);

    /// <summary>The resting copies of each lit material at each brightness.</summary>
    static readonly Dictionary<(Material Lit, float Intensity), (Material Lit, Material Dark)> Resting = new();

    static LightObject() => Runtime.OnReset(static () => Resting.Clear());

    public CarLightType CarLightType = CarLightType.Main;
    /// <summary>A real light on a child object, active exactly while the lamp is lit.</summary>
    public Light? LightGO;
    public Material? OnLightMaterial;

    [Foldout("Soft Switch settings")] public bool IsSoftSwitch;
    /// <summary>Fade-in speed per second: the fade takes 1 / speed seconds.</summary>
    public float OnSwitchSpeed = 10f;
    public float OffSwitchSpeed = 2f;
    /// <summary>Emission brightness when lit.</summary>
    public float Intensity = 2f;

    [Foldout("Main settings")] public bool EnableOnStart;

    // Runtime state, made at initialisation and never copied.
    MaterialPropertyBlock? MaterialBlock;
    Material? MaterialForSoftSwitch;
    Animator? LightsAnimator;
    int EmissionColorPropertyID;
    int AnimatorLightIsOnID;
    // The running fade: stepped in Update, since a routine per switch would allocate whenever a brake lamp lights.
    bool fading, fadingLit;
    Color fadeFrom, fadeTo;
    float fadeSpeed, fadeTimer;

    public bool LightIsOn { get; private set; }

    /// <summary>The glass as it shows once a fade is over: lit, dark or broken (null until the lamp is set up).</summary>
    public Material? SteadyGlass => !HasGlassSlot ? null : IsDead || LightIsOn ? Materials[GlassMaterialIndex] : DefaultGlassMaterial;

    /// <summary>Toggles the lamp at once, without a fade.</summary>
    public void Switch() => Switch(!LightIsOn, true);

    public void Switch(bool value, bool forceSwitch)
    {
        bool lit = value && !IsDead;
        if (lit == LightIsOn) return;
        LightIsOn = lit;

        if (Renderer is not null)
        {
            if (IsSoftSwitch)
            {
                StopSoftSwitch();
                if (MaterialForSoftSwitch is not null) StartSoftSwitch(lit, forceSwitch);
            }
            else if (!IsDead && HasGlassSlot && DefaultGlassMaterial is not null)
            {
                SwapGlass(lit && OnLightMaterial is not null ? OnLightMaterial : DefaultGlassMaterial);
            }
        }
        if (LightGO is not null) LightGO.GameObject.SetActive(lit);
        if (LightsAnimator is not null && !IsDead) LightsAnimator.SetBool(AnimatorLightIsOnID, lit);
    }

    public override void InitDamageObject()
    {
        if (IsInited) return;
        base.InitDamageObject();
        LightsAnimator = GetComponent<Animator>();
        EmissionColorPropertyID = Shader.PropertyToID(EmissionColorProperty);
        AnimatorLightIsOnID = Animator.StringToHash(LightIsOnParameter);
        MaterialBlock = new MaterialPropertyBlock();
        if (OnLightMaterial is null) Log.Error("[{0}] LightObject without OnLightMaterial", Name);
    }

    /// <summary>Puts the lit material in place for good, so only its glow changes from now on.</summary>
    public void TryInitSoftSwitch()
    {
        if (!IsSoftSwitch || MaterialForSoftSwitch is not null) return;
        if (!IsInited) InitDamageObject();
        // A lamp broken before it was prepared keeps its broken glass.
        if (IsDead || Renderer is null || OnLightMaterial is null || !HasGlassSlot) return;
        MaterialForSoftSwitch = OnLightMaterial;
        // The lamp may already have taken its start state; the lit material must not glow while it is dark.
        Rest(LightIsOn);
    }

    protected override void Start()
    {
        LightIsOn = !EnableOnStart;
        Switch(EnableOnStart, true);
    }

    public override void DoDeath()
    {
        base.DoDeath();
        StopSoftSwitch();
        LightIsOn = false;
        // A fade's glow would otherwise stay on the broken glass.
        Renderer?.SetPropertyBlock(null);
        if (LightsAnimator is not null) LightsAnimator.SetBool(IsBrokenParameter, true);
        if (LightGO is not null) LightGO.GameObject.SetActive(false);
    }

    bool HasGlassSlot => (uint)GlassMaterialIndex < (uint)Materials.Length;

    Color LitEmission => new(Intensity, Intensity, Intensity, Intensity);

    void StartSoftSwitch(bool value, bool forceSwitch)
    {
        fadeTo = value ? LitEmission : DarkEmission;
        fadingLit = value;
        // An inactive lamp is not updated: it jumps to the end of the fade instead.
        if (forceSwitch || !GameObject.ActiveInHierarchy)
        {
            Rest(value);
            return;
        }
        SwapGlass(MaterialForSoftSwitch!);
        fadeFrom = value ? new Color(0f, 0f, 0f, Intensity) : Color.White;
        fadeSpeed = value ? OnSwitchSpeed : OffSwitchSpeed;
        // A speed that is not positive would never finish the fade.
        fadeTimer = fadeSpeed > 0f ? 0f : 1f;
        fading = true;
        StepFade();
    }

    void StopSoftSwitch() => fading = false;

    protected override void Update()
    {
        if (fading) StepFade();
    }

    void StepFade()
    {
        if (fadeTimer < 1f)
        {
            SetEmission(fadeFrom + (fadeTo - fadeFrom) * fadeTimer.Clamp());
            fadeTimer += fadeSpeed * Time.DeltaTime;
            return;
        }
        fading = false;
        Rest(fadingLit);
    }

    /// <summary>The fade is over: the shared copy of the lit material glowing as the lamp ends, without an override.</summary>
    void Rest(bool lit)
    {
        if (Renderer is null || MaterialForSoftSwitch is null) return;
        var key = (MaterialForSoftSwitch, Intensity);
        if (!Resting.TryGetValue(key, out var resting))
            Resting[key] = resting = (Copy(MaterialForSoftSwitch, LitEmission, "lit"), Copy(MaterialForSoftSwitch, DarkEmission, "dark"));
        Renderer.SetPropertyBlock(null);
        SwapGlass(lit ? resting.Lit : resting.Dark);
    }

    static Material Copy(Material source, Color emission, string state)
        => new(source) { Name = $"{source.Name} ({state})", EmissionColor = emission };

    void SetEmission(Color color)
    {
        if (Renderer is null || MaterialBlock is null) return;
        MaterialBlock.SetColor(EmissionColorPropertyID, color);
        Renderer.SetPropertyBlock(MaterialBlock);
    }
}
