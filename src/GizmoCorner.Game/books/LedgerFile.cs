using System.Globalization;
using System.Text;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Game.Books;

/// <summary>The books on disk: one key per day in the keyed save store, and the CSV export beside it.</summary>
public static class LedgerFile
{
    public const string CsvFileName = "Ledger.csv";

    public static string KeyFor(int day) => ShopLedger.DayKeyPrefix + day.ToString(CultureInfo.InvariantCulture);

    public static void Save(string path, DayRecord record) => SaveFiles.Save(KeyFor(record.day), record, path);

    /// <summary>
    /// Every usable day in the file, oldest first. A damaged file reads as empty (the store has moved it
    /// aside); a record that cannot be used is skipped with a warning and left on disk.
    /// </summary>
    public static List<DayRecord> Load(string path)
    {
        var days = new Dictionary<int, DayRecord>();
        foreach (var key in SaveFiles.GetKeys(path))
        {
            if (!key.StartsWith(ShopLedger.DayKeyPrefix, StringComparison.Ordinal)) continue;
            var record = SaveFiles.Load<DayRecord?>(key, path, null);
            if (record == null || !record.Sanitize())
            {
                Log.Warning($"The books' entry '{key}' in '{path}' is not a usable day; skipped.");
                continue;
            }
            days[record.day] = record;
        }
        return days.Values.OrderBy(d => d.day).ToList();
    }

    // ---- CSV ----

    public static readonly string[] CsvHeader =
    {
        "day", "product", "items_sold", "product_income", "product_profit", "left_at_empty_shelf",
        "customers_served", "left_no_standing_point", "left_shelf_empty", "left_queue_full",
        "income", "other_costs", "profit", "spent_stock", "spent_furniture", "spent_licences", "spent_sections",
        "video_rewards", "balance_open", "balance_close",
    };

    /// <summary>
    /// One row per day and product (a day with no product lines gets one row with an empty product), the
    /// day's own figures repeated on each of its rows. Invariant culture, amounts to the cent.
    /// </summary>
    public static string ToCsv(IEnumerable<DayRecord> days, Func<string, string> productName)
    {
        var sb = new StringBuilder();
        sb.AppendJoin(',', CsvHeader).Append("\r\n");
        foreach (var d in days)
        {
            if (d.products.Count == 0) Row(sb, d, null, productName);
            foreach (var p in d.products) Row(sb, d, p, productName);
        }
        return sb.ToString();
    }

    private static void Row(StringBuilder sb, DayRecord d, ProductRecord? p, Func<string, string> productName)
    {
        var cells = new[]
        {
            Int(d.day), p == null ? "" : Quote(productName(p.itemID)), Int(p?.sold ?? 0), Money(p?.income ?? 0f),
            Money(p?.profit ?? 0f), Int(p?.leftEmpty ?? 0),
            Int(d.customersServed), Int(d.leftNoStandingPoint), Int(d.leftShelfEmpty), Int(d.leftQueueFull),
            Money(d.income), Money(d.otherCosts), Money(d.profit), Money(d.spentStock), Money(d.spentFurniture),
            Money(d.spentLicences), Money(d.spentSections), Money(d.videoRewards), Money(d.balanceOpen), Money(d.balanceClose),
        };
        sb.AppendJoin(',', cells).Append("\r\n");
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Money(float value) =>
        Math.Round((double)value, 2, MidpointRounding.ToEven).ToString("0.00", CultureInfo.InvariantCulture);

    private static string Quote(string text) =>
        text.IndexOfAny(new[] { ',', '"', '\r', '\n' }) < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";

    /// <summary>Writes the CSV beside the saves (temp file, then rename) and returns its full path.</summary>
    public static string ExportCsv(IEnumerable<DayRecord> days, Func<string, string> productName)
    {
        string path = Path.GetFullPath(Path.Combine(DataFolder.PersistentDataPath, CsvFileName));
        string temp = path + ".tmp";
        File.WriteAllText(temp, ToCsv(days, productName), new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
        return path;
    }
}
