using System.Globalization;
using Platform.Audio;
using Platform.UI;

namespace Vexa;

/// <summary>
/// The saved replays that F9 lists over the paused game: date, level, car and length of each, newest first, a page
/// of rows at a time. The arrow keys or the mouse choose one, Enter or a click plays it; Escape or BACK returns to
/// the game as it was.
/// </summary>
public sealed class ReplayPicker : Behaviour
{
    /// <summary>One row's button and its four columns.</summary>
    public sealed class Row
    {
        public Button Button = null!;
        public Text Date = null!, Level = null!, Car = null!, Length = null!;
    }

    public ReplayDirector? Director;
    public GameObject? Panel;
    public Row[] Rows = [];
    public Text? EmptyText;
    public Text? PageText;
    public Button? Newer, Older;
    public Button? Back;

    List<StoredReplay> replays = new();
    int page;
    float savedTimeScale = 1f;
    bool savedAudioPause;

    public bool IsOpen => Panel is { ActiveSelf: true };
    public IReadOnlyList<StoredReplay> Replays => replays;
    public int Page => page;
    int Pages => Math.Max(1, (replays.Count + Rows.Length - 1) / Math.Max(1, Rows.Length));

    protected override void Start()
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            int row = i;
            Rows[i].Button.OnClick += () => Pick(row);
        }
        if (Newer is not null) Newer.OnClick += () => Turn(-1);
        if (Older is not null) Older.OnClick += () => Turn(1);
        if (Back is not null) Back.OnClick += Close;
    }

    /// <summary>Lists the saved replays with the game held still behind the list.</summary>
    public void Open()
    {
        if (IsOpen || Panel is null) return;
        replays = ReplayStorage.List();
        page = 0;
        savedTimeScale = Time.TimeScale;
        savedAudioPause = AudioListener.Pause;
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
        Panel.SetActive(true);
        Fill();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Panel!.SetActive(false);
        Time.TimeScale = savedTimeScale;
        AudioListener.Pause = savedAudioPause;
    }

    /// <summary>Plays the replay of a row on the page shown; the list closes first.</summary>
    public void Pick(int row)
    {
        int index = page * Rows.Length + row;
        if (!IsOpen || (uint)index >= (uint)replays.Count) return;
        Close();
        Director?.LoadReplay(replays[index].Path);
    }

    public void Turn(int direction)
    {
        int next = Math.Clamp(page + Math.Sign(direction), 0, Pages - 1);
        if (next == page) return;
        page = next;
        Fill();
    }

    void Fill()
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            int index = page * Rows.Length + i;
            var row = Rows[i];
            bool shown = index < replays.Count;
            row.Button.GameObject.SetActive(shown);
            if (!shown) continue;
            var header = replays[index].Header;
            row.Date.Value = header.SavedUtc.ToLocalTime().ToString("d MMM yyyy  HH:mm:ss", CultureInfo.InvariantCulture);
            row.Level.Value = header.Level.Length > 0 ? header.Level : header.Scene;
            row.Car.Value = header.Subject;
            row.Length.Value = Length(header.Seconds);
        }
        if (EmptyText is not null)
        {
            EmptyText.GameObject.SetActive(replays.Count == 0);
            EmptyText.Value = $"No saved replays yet: {BindingNames.KeyOf("SaveReplay")} saves the last minutes of driving";
        }
        Newer?.GameObject.SetActive(page > 0);
        Older?.GameObject.SetActive(page < Pages - 1);
        if (PageText is not null) PageText.Value = Pages > 1 ? $"{page + 1} / {Pages}" : "";
        EventSystem.Focus(replays.Count > 0 ? Rows[0].Button : Back);
    }

    static string Length(float seconds)
    {
        if (!(seconds > 0f)) return "";
        int whole = (int)MathF.Round(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}
