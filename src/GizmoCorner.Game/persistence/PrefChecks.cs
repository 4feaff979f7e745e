using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Game.Persistence;

/// <summary>
/// The preference values a file can hold badly: money that is not a number or beyond any play, counters
/// and ids below zero, flags that are neither 0 nor 1. Each is replaced by a sane value once, at the game
/// scene's start, with one warning naming the file and the key.
/// </summary>
public static class PrefChecks
{
    public const string File = "prefs.json";

    public static void Run()
    {
        Money(nameof(PrefKeys.Cash), 4000f);
        Money(nameof(PrefKeys.Income), 0f);
        Money(nameof(PrefKeys.OtherCosts), 0f);
        Money(nameof(PrefKeys.TotalProfit), 0f);
        foreach (var key in new[] { nameof(PrefKeys.CrateUniqueID), nameof(PrefKeys.ShelfUniqueID), nameof(PrefKeys.ShelfboxUniqueID),
                     nameof(PrefKeys.CheckoutsPerformed), nameof(PrefKeys.TutorialStep) })
            AtLeastZero(key);
        foreach (var key in new[] { nameof(PrefKeys.IsTutorialComplete), nameof(PrefKeys.IsFirstCrate), nameof(PrefKeys.IsFirstShelf),
                     nameof(PrefKeys.IsFirstCustomer), nameof(PrefKeys.IsDayEnd), nameof(PrefKeys.IsShopMax) })
            Flag(key);
    }

    private static void Money(string key, float fallback)
    {
        if (!Prefs.HasKey(key)) return;
        float value = Prefs.GetFloat(key, fallback);
        if (SaveChecks.IsSaneMoney(value)) return;
        // A number beyond the limit keeps its sign at the limit; one that is no number at all starts afresh.
        float sane = float.IsFinite(value) ? Math.Clamp(value, -SaveChecks.MaxCash, SaveChecks.MaxCash) : fallback;
        Warn(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), sane.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Prefs.SetFloat(key, sane);
    }

    private static void AtLeastZero(string key)
    {
        int value = Prefs.GetInt(key, 0);
        if (value >= 0) return;
        Warn(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), "0");
        Prefs.SetInt(key, 0);
    }

    private static void Flag(string key)
    {
        int value = Prefs.GetInt(key, 0);
        if (value is 0 or 1) return;
        int sane = value > 1 ? 1 : 0;
        Warn(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), sane.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Prefs.SetInt(key, sane);
    }

    private static void Warn(string key, string read, string now) =>
        Log.Warning($"Preferences file '{File}', field '{key}': read {read}, which no game can reach; it is {now} now.");
}
