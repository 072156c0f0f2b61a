using Platform.UI;

namespace Vexa;

/// <summary>A panel of further buttons that slides up and down between two heights.</summary>
public class MobileButtonsPanel : Behaviour
{
    /// <summary>Anchored height of the closed panel, interface units.</summary>
    public float CloseY;
    public float OpenY;
    /// <summary>Interface units per second.</summary>
    public float OpenCloseSpeed = 1000f;
    /// <summary>Shown while the panel is closed.</summary>
    public Button? OpenButton;
    /// <summary>Shown while the panel is open.</summary>
    public Button? CloseButton;

    RectTransform? RectTR;
    float TargetY;

    protected override void Start()
    {
        OpenButton?.SetActive(true);
        CloseButton?.SetActive(false);
        RectTR = GetComponent<RectTransform>();
        if (RectTR is null)
        {
            Log.Error("[{0}] MobileButtonsPanel without RectTransform", Name);
            Enabled = false;
            return;
        }
        RectTR.SetAnchoredY(CloseY);
        TargetY = CloseY;
        if (OpenButton is not null) OpenButton.OnClick += Open;
        if (CloseButton is not null) CloseButton.OnClick += Close;
    }

    protected override void Update()
    {
        if (RectTR is null) return;
        float y = RectTR.AnchoredPosition.Y;
        if (y != TargetY) RectTR.SetAnchoredY(Mathf.MoveTowards(y, TargetY, OpenCloseSpeed * Time.DeltaTime));
    }

    protected override void OnDestroy()
    {
        if (OpenButton is not null) OpenButton.OnClick -= Open;
        if (CloseButton is not null) CloseButton.OnClick -= Close;
    }

    void Open()
    {
        TargetY = OpenY;
        OpenButton?.SetActive(false);
        CloseButton?.SetActive(true);
    }

    void Close()
    {
        TargetY = CloseY;
        OpenButton?.SetActive(true);
        CloseButton?.SetActive(false);
    }
}
