using Platform.UI;

namespace Vexa;

/// <summary>The results panel: heading, summary, the table and a new-record line; its buttons are bound by the builder.</summary>
public class ResultsView : Behaviour
{
    public Text? Heading;
    public Text? Summary;
    public Text? Record;
    /// <summary>Per row: position, name, time, best lap.</summary>
    public Text[][] Rows = [];
    /// <summary>The table's column headings, named by each result.</summary>
    public Text[] Columns = [];
    public Color PlayerColor = Color.White;
    public Color OthersColor = Color.White;

    public void Show(EventResult result)
    {
        if (Heading is not null) Heading.Value = result.Heading;
        if (Summary is not null) Summary.Value = result.Summary;
        if (Record is not null) Record.Value = result.RecordLine;
        for (int k = 0; k < Columns.Length; k++) Columns[k].Value = k < result.Columns.Count ? result.Columns[k] : "";
        for (int i = 0; i < Rows.Length; i++)
        {
            bool used = i < result.Rows.Count;
            var row = used ? result.Rows[i] : default;
            string[] cells = used ? [row.Position, row.Name, row.Time, row.BestLap] : ["", "", "", ""];
            for (int c = 0; c < Rows[i].Length; c++)
            {
                Rows[i][c].Value = cells[c];
                Rows[i][c].Color = row.IsPlayer ? PlayerColor : OthersColor;
            }
        }
        GameObject.SetActive(true);
    }
}
