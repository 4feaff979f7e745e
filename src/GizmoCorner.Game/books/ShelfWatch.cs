using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Books;

/// <summary>
/// A small note on the heads-up display when a shelf runs empty while the shop is open ("Phone shelf is
/// empty"): once per emptying, so a shelf has to hold stock again before it can be announced again. A shelf
/// that is empty when first seen (a new one, or one left empty overnight) has not run empty.
/// </summary>
public class ShelfWatch : Behaviour
{
    public const float CheckInterval = 0.25f;

    public SceneObject? panel_note;
    public Label? text_note;
    public List<BookProduct> products = new();

    private readonly Dictionary<ShelfInteractable, bool> _wasEmpty = new();
    private readonly List<ShelfInteractable> _gone = new();
    private readonly List<ShelfInteractable> _shelves = new();
    private float _next;

    /// <summary>How many notes have been shown (the tests count them).</summary>
    public int NotesShown { get; private set; }

    protected override void Update()
    {
        _next -= Engine.Time.Clock.DeltaTime;
        if (_next > 0f) return;
        _next = CheckInterval;
        Check();
    }

    public void Check()
    {
        // The shelves' own list, not a walk of the whole store: this runs four times a second.
        _shelves.Clear();
        _shelves.AddRange(ShelfInteractable.Live);
        foreach (var shelf in _shelves)
        {
            if (!shelf.IsAlive) continue;
            bool empty = shelf.totalItems <= 0;
            if (_wasEmpty.TryGetValue(shelf, out bool was) && !was && empty && MyHelper.IsShopOpen) Show(shelf);
            _wasEmpty[shelf] = empty;
        }
        _gone.Clear();
        foreach (var shelf in _wasEmpty.Keys)
            if (!shelf.IsAlive) _gone.Add(shelf);
        foreach (var shelf in _gone) _wasEmpty.Remove(shelf);
    }

    private void Show(ShelfInteractable shelf)
    {
        NotesShown++;
        if (text_note != null) text_note.Text = BooksReport.NameOf(products, shelf._itemType.ToString()) + " shelf is empty";
        if (panel_note == null) return;
        // Showing again restarts the note's own closing timer.
        panel_note.SetActive(false);
        panel_note.SetActive(true);
    }
}
