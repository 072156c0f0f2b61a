using System.Globalization;
using Platform.UI;

namespace Vexa;

/// <summary>
/// The replay's controls at the bottom of the screen: state, speed and time, the scrub bar (click or drag to
/// jump), the camera and the keys; while rewinding only a "REWIND" banner. Texts change only when what they
/// say changes.
/// </summary>
public sealed class ReplayBar : Behaviour
{
    public GameObject? Panel;
    public GameObject? RewindBanner;
    public Text? StatusText;
    public Text? TimeText;
    public Text? CarText;
    /// <summary>The key hints, with the keys bound now.</summary>
    public Text? KeysText;
    public Image? Fill;
    public RectTransform? Track;
    /// <summary>A short note (saved, not loaded...) shown for a few seconds, in or out of a replay.</summary>
    public Text? Message;

    const float MessageSeconds = 3.5f;
    float messageUntil;

    ReplayDirector? director;
    int shownStep = int.MinValue, shownLive, shownSpeed = -1, shownCamera = -1;
    bool shownPlaying;

    public void Show(ReplayDirector replay)
    {
        director = replay;
        Panel?.SetActive(replay.State == ReplayState.Replay);
        RewindBanner?.SetActive(replay.State == ReplayState.Rewind);
        shownStep = int.MinValue;
        if (KeysText is not null)
            KeysText.Value = $"Space play · Left/Right frame · Up/Down speed · Home/End · C camera · {BindingNames.KeyOf("Telemetry")} data · {BindingNames.KeyOf("Replay")} exit";
    }

    public void Hide()
    {
        Panel?.SetActive(false);
        RewindBanner?.SetActive(false);
        director = null;
    }

    public void Say(string message)
    {
        if (Message is null) return;
        Message.Value = message;
        Message.GameObject.SetActive(true);
        messageUntil = Time.UnscaledTime + MessageSeconds;
    }

    /// <summary>Where along the recording a screen point lies on the scrub bar, or null off it.</summary>
    public float? ProgressAt(Vector2 screenPoint)
    {
        if (Track is null || Panel is not { ActiveInHierarchy: true } || !Track.ContainsScreenPoint(screenPoint)) return null;
        if (!Track.ScreenToLocal(screenPoint, out var local)) return null;
        var rect = Track.Rect;
        return rect.Width > 0f ? Math.Clamp((local.X - rect.X) / rect.Width, 0f, 1f) : null;
    }

    protected override void LateUpdate()
    {
        if (Message is { } message && message.GameObject.ActiveSelf && Time.UnscaledTime > messageUntil) message.GameObject.SetActive(false);
        if (director is not { State: ReplayState.Replay } replay) return;
        if (Fill is not null) Fill.FillAmount = replay.Progress;
        int speed = (int)(replay.Speed * 1000f), camera = (int)replay.View.Mode;
        if (replay.CursorStep == shownStep && replay.LiveStep == shownLive && speed == shownSpeed
            && camera == shownCamera && replay.Playing == shownPlaying) return;
        shownStep = replay.CursorStep; shownLive = replay.LiveStep; shownSpeed = speed; shownCamera = camera;
        shownPlaying = replay.Playing;

        if (StatusText is not null)
            StatusText.Value = $"REPLAY  {(replay.Playing ? "PLAYING" : "PAUSED")}  {SpeedLabel(replay.Speed)}  ·  camera: {replay.View.Mode}";
        int first = replay.Recorder.Bodies.FirstSeekableStep;
        if (TimeText is not null)
            TimeText.Value = $"{Clock((replay.CursorStep - first) * Time.FixedDeltaTime)} / {Clock((replay.LiveStep - first) * Time.FixedDeltaTime)}";
        if (CarText is not null && replay.Recorder.HasSample(0, replay.CursorStep))
        {
            ref readonly var s = ref replay.Recorder.Sample(0, replay.CursorStep);
            string gear = s.Gear < 0 ? "R" : s.Gear == 0 ? "N" : s.Gear.ToString(CultureInfo.InvariantCulture);
            CarText.Value = string.Create(CultureInfo.InvariantCulture, $"{s.Speed * 3.6f:0} km/h   gear {gear}   {s.EngineRpm:0} rpm");
        }
    }

    static string SpeedLabel(float speed) => speed >= 1f
        ? string.Create(CultureInfo.InvariantCulture, $"{speed:0}×")
        : string.Create(CultureInfo.InvariantCulture, $"1/{1f / speed:0}×");

    static string Clock(float seconds)
    {
        seconds = MathF.Max(seconds, 0f);
        int minutes = (int)(seconds / 60f);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds - minutes * 60f:00.00}");
    }
}
