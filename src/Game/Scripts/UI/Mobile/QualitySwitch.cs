using Platform.UI;

namespace Vexa;

/// <summary>A label that steps the graphics quality level on each click and remembers it under "Quality".</summary>
public class QualitySwitch : Behaviour, IPointerClickHandler
{
    const string QualityKey = "Quality";

    public Text? CurrentFpsText;

    /// <summary>The stored level, or the running one while nothing is stored.</summary>
    int QualityIndex
    {
        get => Preferences.GetInt(QualityKey, QualitySettings.GetQualityLevel());
        set => Preferences.SetInt(QualityKey, value);
    }

    protected override void Start() => Apply(QualityIndex);

    public void OnPointerClick(PointerEventData eventData)
    {
        int next = (QualityIndex + 1).Repeat(0, QualitySettings.Count - 1);
        QualityIndex = next;
        Apply(next);
    }

    void Apply(int level)
    {
        QualitySettings.SetQualityLevel(level);
        if (CurrentFpsText is not null) CurrentFpsText.Value = $"Quality: {QualitySettings.CurrentName}";
    }
}
