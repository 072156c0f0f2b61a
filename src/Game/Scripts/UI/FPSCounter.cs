using Platform;
using Platform.UI;
using Vexa;

/// <summary>Shows the frames per second measured over each <see cref="UpdateTime"/> seconds.</summary>
public class FPSCounter : Behaviour
{
    /// <summary>Readings up to this many frames per second reuse their label text.</summary>
    const int CachedReadings = 1000;
    static readonly string?[] ReadingTexts = new string?[CachedReadings + 1];

    /// <summary>Seconds over which frames are counted before the label is refreshed.</summary>
    public float UpdateTime = 0.3f;

    public Text? Text { get; private set; }
    public int FpsCount { get; private set; }
    public float Timer { get; private set; }

    protected override void Start()
    {
        Text = GetComponent<Text>();
        if (Text is null) Log.Error("[{0}] FPSCounter without Text", Name);
    }

    protected override void LateUpdate()
    {
        if (Timer < UpdateTime)
        {
            Timer += Time.DeltaTime;
            FpsCount++;
            return;
        }
        // A zero-length interval (an UpdateTime of 0 on the first frame) has no rate to show.
        if (Text is not null && Timer > 0f) Text.Value = ReadingText((FpsCount / Timer).ToInt());
        FpsCount = 0;
        Timer = 0f;
    }

    static string ReadingText(int fps)
    {
        if ((uint)fps > CachedReadings) return fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return ReadingTexts[fps] ??= fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
