/*
 * Gives typed access to counters, flags and money in the preference store, keeping no copy here.
 * Each property passes its own name as the key, so renaming one orphans its saved value and reads
 * the default again. Saving flushes the store as the last step of a save point, and holds it back
 * while a save file is failing.
 */
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Game.Persistence;

/// <summary>
/// The preference values by name. Each read goes to the store (the default while the key is absent) and
/// each write goes straight back, so every component sees the same value at once.
/// </summary>
public static class PrefKeys
{
    /// <summary>
    /// An absent key and a stored 0 read the same, so callers cannot tell a new save from a reset
    /// one.
    /// </summary>
    public static int IsTutorialComplete
    {
        get => Prefs.GetInt(nameof(IsTutorialComplete), 0);
        set => Prefs.SetInt(nameof(IsTutorialComplete), value);
    }

    public static int TutorialStep
    {
        get => Prefs.GetInt(nameof(TutorialStep), 0);
        set => Prefs.SetInt(nameof(TutorialStep), value);
    }

    public static int IsFirstCrate
    {
        get => Prefs.GetInt(nameof(IsFirstCrate), 0);
        set => Prefs.SetInt(nameof(IsFirstCrate), value);
    }

    public static int IsFirstShelf
    {
        get => Prefs.GetInt(nameof(IsFirstShelf), 0);
        set => Prefs.SetInt(nameof(IsFirstShelf), value);
    }

    public static int IsFirstCustomer
    {
        get => Prefs.GetInt(nameof(IsFirstCustomer), 0);
        set => Prefs.SetInt(nameof(IsFirstCustomer), value);
    }

    /// <summary>
    /// Reads 0 until first set; SaveChecks.IdFromKey accepts only ids above 0, so a record keyed
    /// with 0 would be refused.
    /// </summary>
    public static int CrateUniqueID
    {
        get => Prefs.GetInt(nameof(CrateUniqueID), 0);
        set => Prefs.SetInt(nameof(CrateUniqueID), value);
    }

    public static int ShelfUniqueID
    {
        get => Prefs.GetInt(nameof(ShelfUniqueID), 0);
        set => Prefs.SetInt(nameof(ShelfUniqueID), value);
    }

    public static int ShelfboxUniqueID
    {
        get => Prefs.GetInt(nameof(ShelfboxUniqueID), 0);
        set => Prefs.SetInt(nameof(ShelfboxUniqueID), value);
    }

    /// <summary>
    /// The only non-zero default: on a new save, Cash -= 50f reads 4000 and stores 3950.
    /// </summary>
    public static float Cash
    {
        get => Prefs.GetFloat(nameof(Cash), 4000f);
        set => Prefs.SetFloat(nameof(Cash), value);
    }

    public static int IsDayEnd
    {
        get => Prefs.GetInt(nameof(IsDayEnd), 0);
        set => Prefs.SetInt(nameof(IsDayEnd), value);
    }

    public static int CheckoutsPerformed
    {
        get => Prefs.GetInt(nameof(CheckoutsPerformed), 0);
        set => Prefs.SetInt(nameof(CheckoutsPerformed), value);
    }

    public static float Income
    {
        get => Prefs.GetFloat(nameof(Income), 0f);
        set => Prefs.SetFloat(nameof(Income), value);
    }

    public static float OtherCosts
    {
        get => Prefs.GetFloat(nameof(OtherCosts), 0f);
        set => Prefs.SetFloat(nameof(OtherCosts), value);
    }

    /// <summary>
    /// Stored separately, not computed: changing Income or OtherCosts leaves it as it was until it
    /// is set too.
    /// </summary>
    public static float TotalProfit
    {
        get => Prefs.GetFloat(nameof(TotalProfit), 0f);
        set => Prefs.SetFloat(nameof(TotalProfit), value);
    }

    public static int IsShopMax
    {
        get => Prefs.GetInt(nameof(IsShopMax), 0);
        set => Prefs.SetInt(nameof(IsShopMax), value);
    }
}
