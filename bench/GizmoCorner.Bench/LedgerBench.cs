using BenchmarkDotNet.Attributes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Books;

namespace GizmoCorner.Bench;

/// <summary>
/// The books after a hundred business days, each with twelve products sold: what one save point costs
/// (today's page written into the file, which is rewritten whole, atomically) and what loading every page
/// at start costs. The file's size is printed at setup.
/// Goal: a save point well under a frame (16 ms) on an ordinary disk. Measured: 217 KB for the hundred days
/// (about 2 KB a day), a save point 1.5 ms, loading all 2.6 ms.
/// </summary>
[MemoryDiagnoser]
public class LedgerBench
{
    public const int Days = 100;
    public const int ProductsPerDay = 12;

    private string _folder = "";
    private string _path = "";
    private DayRecord _today = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gizmo-ledger-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        DataFolder.PersistentDataPath = _folder;
        SaveFiles.Current = new SaveFileStore();
        _path = ShopLedger.FilePath;
        var random = new Random(100);
        for (int d = 1; d <= Days; d++)
        {
            _today = Day(d, random);
            LedgerFile.Save(_path, _today);
        }
        Console.WriteLine($"// {Days} days of {ProductsPerDay} products: {new FileInfo(_path).Length} bytes in '{_path}'");
    }

    private static DayRecord Day(int day, Random random)
    {
        var d = new DayRecord(day, 4000f + day * 137.25f)
        {
            customersServed = random.Next(20, 60), leftShelfEmpty = random.Next(0, 5), leftNoStandingPoint = random.Next(0, 3),
            income = 1234.56f + day, otherCosts = random.Next(0, 4), profit = 345.67f, spentStock = 864f, spentFurniture = day % 5 == 0 ? 300f : 0f,
            balanceClose = 4700.12f + day * 137.25f, ended = true,
        };
        for (int p = 0; p < ProductsPerDay; p++)
            d.products.Add(new ProductRecord { itemID = "Product_" + p, sold = random.Next(1, 30), income = 123.45f + p, profit = 33.21f + p,
                leftEmpty = random.Next(0, 2) });
        return d;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void SavePoint()
    {
        _today.customersServed++;
        LedgerFile.Save(_path, _today);
    }

    [Benchmark]
    public int LoadAll()
    {
        SaveFiles.Current.ClearCache();
        return LedgerFile.Load(_path).Count;
    }
}
