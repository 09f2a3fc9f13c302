using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;
using TidalCatch.Game.UI;

namespace TidalCatch.Game;

/// <summary>
/// The odds of the prizes of the screen that opened it: one or more sheets, scrolled when long.
/// Sheets the game draws itself come from the tables; the server's prizes show what the server
/// publishes, or that the server decides.
/// </summary>
public sealed class OddsPanel : MonoSingleton<OddsPanel>
{
    public const int Layer = 6;
    public const float RowWidth = 880;
    /// <summary>The size of every line of a sheet: still readable in the narrowest window.</summary>
    private const float LineSize = 36;
    /// <summary>Room between a row's rounded rim and its texts.</summary>
    private const float Inset = 26;

    public Button? _closeBtn;
    public SceneObject? _frame;
    public SceneObject? _content;
    public string[] keys = [];
    private bool _wired;

    /// <summary>Opens the pop-up with the sheets of <paramref name="sheetKeys"/> (see <see cref="OddsSheets"/>).</summary>
    public static OddsPanel? Open(params string[] sheetKeys)
    {
        AudioManager.Click();
        return UIManager.Show<OddsPanel>(Layer, [sheetKeys]);
    }

    public override void Init(object?[] args)
    {
        keys = args.Length > 0 && args[0] is string[] k ? k : args.OfType<string>().ToArray();
        // Opened with no sheet named (to look at it): every sheet the game draws itself.
        if (keys.Length == 0) keys = OddsSheets.ClientKeys;
        Fill();
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    protected override void Start()
    {
        if (_wired) return;
        _wired = true;
        _closeBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
    }

    /// <summary>The sheets as they stand now (the server's may arrive later).</summary>
    public List<OddsSheet?> Sheets()
    {
        var ctx = OddsContext.FromPlayer();
        var list = new List<OddsSheet?>();
        foreach (var key in keys)
            list.Add(OddsSheets.ServerKeys.Contains(key) ? ServerOdds.Sheet(key) : OddsSheets.Build(key, ctx));
        return list;
    }

    /// <summary>Builds the rows; called again when the server's odds arrive.</summary>
    public void Fill()
    {
        if (_content == null) return;
        for (int i = _content.ChildCount - 1; i >= 0; i--) _content.GetChild(i).Destroy();
        var sheets = Sheets();
        for (int s = 0; s < sheets.Count; s++)
        {
            var sheet = sheets[s];
            if (sheet == null)
            {
                Heading(ServerOdds.Title(keys[s]));
                Para(OddsSheets.ServerDecides, ArtStyle.InkSoft);
                continue;
            }
            Heading(sheet.Title);
            if (sheet.Intro != null) Para(sheet.Intro, ArtStyle.InkSoft);
            foreach (var table in sheet.Tables)
            {
                Para(table.Caption, ArtStyle.TextDark, bold: true);
                foreach (var row in table.Rows) Row(row);
            }
            foreach (var rule in sheet.Rules) Para("• " + rule, ArtStyle.TextDark);
        }
        if (keys.Any(k => OddsSheets.ServerKeys.Contains(k))) ServerOdds.Request(this);
    }

    private void Heading(string title)
    {
        var t = UiKit.Label(_content!, "h", title, new Vector2(RowWidth, 70), Vector2.Zero, 46, ArtStyle.HeaderBottom, TextAnchor.MiddleLeft, bold: true);
        t.BestFit = false;
    }

    /// <summary>The width the list stretches its rows to; a paragraph is measured at it, or its height is that of other line breaks.</summary>
    private float InnerWidth()
    {
        var layout = _content!.GetComponent<VerticalLayout>();
        return layout == null ? RowWidth : _content.Width - layout.Padding.Left - layout.Padding.Right;
    }

    private Text Para(string text, Color color, bool bold = false, float size = LineSize)
    {
        float w = InnerWidth();
        var t = UiKit.Label(_content!, "p", text, new Vector2(w, 40), Vector2.Zero, size, color, TextAnchor.UpperLeft, bold);
        t.BestFit = false;
        t.Wrap = true;
        t.Object.SizeDelta = new Vector2(w, MathF.Max(size + 10, t.PreferredHeight + 6));
        return t;
    }

    private void Row(OddsRow row)
    {
        float w = InnerWidth();
        var line = UiKit.Image(_content!, "row", ArtPaths.Ui("panel"), new Vector2(w, 66), Vector2.Zero, sliced: true).Object;
        // A long outcome wraps onto more lines and the row grows, rather than shrinking to a size nobody reads.
        var name = UiKit.Label(line, "outcome", row.Outcome, new Vector2(w * 0.6f, 60), new Vector2(-w / 2 + Inset + w * 0.3f, 0), LineSize, ArtStyle.TextDark, TextAnchor.MiddleLeft);
        name.BestFit = false;
        name.Wrap = true;
        float h = MathF.Max(66, name.PreferredHeight + 12);
        line.SizeDelta = new Vector2(w, h);
        name.Object.SizeDelta = new Vector2(w * 0.6f, h - 6);
        var chance = UiKit.Label(line, "chance", OddsSheet.ChanceText(row), new Vector2(w * 0.34f, 60), new Vector2(w / 2 - Inset - w * 0.17f, 0), LineSize,
            row.Never ? ArtStyle.InkSoft : ArtStyle.GoldDark, TextAnchor.MiddleRight, bold: !row.Never);
        chance.BestFit = true;
        if (row.Note != null) Para("   " + row.Note, ArtStyle.InkSoft);
    }
}
