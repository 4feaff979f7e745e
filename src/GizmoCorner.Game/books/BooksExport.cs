using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Books;

/// <summary>The Bank's Export CSV button: writes the books beside the saves and says where.</summary>
public class BooksExport : Behaviour
{
    public ShopLedger? _ledger;
    public Label? text_status;
    public List<BookProduct> products = new();

    /// <summary>Where the last export went, or null.</summary>
    public string? LastPath { get; private set; }

    public void Export()
    {
        var ledger = SceneObject.FindFirstCached(ref _ledger);
        if (ledger == null) return;
        Presentation.AudioManager.a_OnPlayButtonClick?.Invoke();
        try
        {
            LastPath = LedgerFile.ExportCsv(ledger.Days, id => BooksReport.NameOf(products, id));
            if (text_status != null) text_status.Text = "Saved " + ledger.Days.Count + " days to " + LastPath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not export the books: " + ex.Message);
            if (text_status != null) text_status.Text = "Could not save: " + ex.Message;
        }
    }

    // The message belongs to the visit it answered.
    protected override void OnDisable()
    {
        if (text_status != null) text_status.Text = "";
    }
}

/// <summary>Hides the Bank's history views whenever the Bank is left, so it opens on today's figures.</summary>
public class BankViewReset : Behaviour
{
    public List<SceneObject> views = new();

    protected override void OnDisable()
    {
        foreach (var v in views)
            if (v.IsAlive) v.SetActive(false);
    }
}
